using System.Numerics;

namespace SirenCity.Platform;

/// <summary>One point of a contact, in world space. <see cref="Normal"/> points from the other shape towards this one.</summary>
public readonly record struct ContactPoint(Vector3 Point, Vector3 Normal, float Separation);

/// <summary>The data of one collision as the components of each body hear it.</summary>
public sealed class Contact
{
    /// <summary>The other object (the one that owns the other body, or the other shape's object when static).</summary>
    public SceneObject Other = null!;
    public CollisionShape? OtherShape;
    public CollisionShape? ThisShape;
    /// <summary>The layer of <see cref="Other"/>.</summary>
    public int OtherLayer;
    /// <summary>The other body, or null when the other shape is static.</summary>
    public PhysicsBody? OtherBody;
    /// <summary>Velocity of the other body relative to this one at the first contact point, metres per second,
    /// as it was when the contact began (before the solver pushed them apart).</summary>
    public Vector3 RelativeVelocity;
    public readonly List<ContactPoint> Points = new();
}
