namespace SirenCity.Platform;

/// <summary>A sphere of <see cref="Radius"/> metres centred on <see cref="CollisionShape.Center"/>.</summary>
public sealed class SphereShape : CollisionShape
{
    float _radius = 0.5f;

    public float Radius { get => _radius; set { _radius = value; Changed(); } }
}
