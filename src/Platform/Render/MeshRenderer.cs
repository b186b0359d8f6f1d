using System.Numerics;

namespace SirenCity.Platform;

/// <summary>Draws a mesh with its materials (one per sub-mesh; the first is used when there is one mesh part).</summary>
public sealed class MeshRenderer : Component
{
    public Mesh? Mesh;
    public Material[] Materials = { new Material() };
    /// <summary>Static geometry never moves after the scene is built; the renderer may batch it.</summary>
    public bool Static;
    public bool CastShadows = true;

    public Material Material
    {
        get => Materials[0];
        set { if (Materials.Length == 0) Materials = new[] { value }; else Materials[0] = value; }
    }

    /// <summary>Seen by a camera in the last frame.</summary>
    public bool IsVisible { get; internal set; }
    internal bool ListensForVisibility;

    /// <summary>World-space bounds of the mesh (axis-aligned box around the transformed mesh bounds).</summary>
    public void GetWorldBounds(out Vector3 min, out Vector3 max)
    {
        if (Mesh == null) { min = max = Transform.Position; return; }
        var m = Transform.LocalToWorld;
        var c = Vector3.Transform(Mesh.BoundsCenter, m);
        var e = Mesh.BoundsSize * 0.5f;
        // Extent of a transformed box: sum of absolute basis vectors scaled by the half size.
        var ex = new Vector3(
            MathF.Abs(m.M11) * e.X + MathF.Abs(m.M21) * e.Y + MathF.Abs(m.M31) * e.Z,
            MathF.Abs(m.M12) * e.X + MathF.Abs(m.M22) * e.Y + MathF.Abs(m.M32) * e.Z,
            MathF.Abs(m.M13) * e.X + MathF.Abs(m.M23) * e.Y + MathF.Abs(m.M33) * e.Z);
        min = c - ex;
        max = c + ex;
    }
}
