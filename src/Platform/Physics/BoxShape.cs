using System.Numerics;

namespace SirenCity.Platform;

/// <summary>A box of <see cref="Size"/> (full extents, metres) centred on <see cref="CollisionShape.Center"/>.</summary>
public sealed class BoxShape : CollisionShape
{
    Vector3 _size = Vector3.One;

    public Vector3 Size { get => _size; set { _size = value; Changed(); } }
}
