namespace SirenCity.Platform;

/// <summary>
/// A triangle mesh for static scenery (ground, roads, buildings). Triangles collide from both sides but ray casts
/// see only their front faces (a triangle faces along cross(b − a, c − a), as <see cref="Mesh"/> says).
/// On a kinematic body it moves with the body; it adds no mass.
/// </summary>
public sealed class MeshShape : CollisionShape
{
    Mesh? _mesh;

    public Mesh? Mesh { get => _mesh; set { _mesh = value; Changed(); } }

    /// <summary>Call after changing the mesh's arrays in place.</summary>
    public void Refresh() => Changed();
}
