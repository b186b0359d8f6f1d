namespace SirenCity.Platform;

/// <summary>A capsule along the object's Y axis: <see cref="Height"/> is the full height including the end caps.</summary>
public sealed class CapsuleShape : CollisionShape
{
    float _radius = 0.5f;
    float _height = 2f;

    public float Radius { get => _radius; set { _radius = value; Changed(); } }
    public float Height { get => _height; set { _height = value; Changed(); } }
}
