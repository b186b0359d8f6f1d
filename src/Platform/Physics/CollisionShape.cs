using System.Numerics;

namespace SirenCity.Platform;

/// <summary>
/// Base of the collision shapes. A shape belongs to the nearest <see cref="PhysicsBody"/> on its object or above it
/// (a shape on a child is a compound part of that body); with none it is static scenery. A shape with
/// <see cref="IsZone"/> is a trigger: it reports zone events and pushes nothing.
/// </summary>
public abstract class CollisionShape : Component
{
    /// <summary>A trigger zone: reports enter and exit, pushes nothing.</summary>
    public bool IsZone;

    Vector3 _center;

    /// <summary>Offset of the shape in its object's local space (scaled with the object).</summary>
    public Vector3 Center { get => _center; set { _center = value; Changed(); } }

    /// <summary>The body this shape is part of: the nearest <see cref="PhysicsBody"/> up the hierarchy; null for static.</summary>
    public PhysicsBody? Body => Object?.GetComponentInParent<PhysicsBody>();

    /// <summary>The physics engine's record of this shape while it is in a world.</summary>
    internal ShapeState? State;

    /// <summary>A size or offset changed: rebuilt before the next step or query.</summary>
    protected void Changed() => State?.MarkDirty();
}
