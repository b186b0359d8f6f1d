using System.Numerics;

namespace SirenCity.Platform;

/// <summary>One point of a contact, in world space.</summary>
public readonly record struct ContactPoint(Vector3 Point, Vector3 Normal, float Separation);

/// <summary>The data of one collision as the components of each body hear it.</summary>
public sealed class Contact
{
    /// <summary>The other object (the one that owns the other body, or the other shape's object when static).</summary>
    public SceneObject Other = null!;
    public CollisionShape? OtherShape;
    public CollisionShape? ThisShape;
    public int OtherLayer;
    /// <summary>Velocity of the other body relative to this one at the first contact point, metres per second.</summary>
    public Vector3 RelativeVelocity;
    public readonly List<ContactPoint> Points = new();
}
