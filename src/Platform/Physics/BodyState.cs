using System.Numerics;
using Jitter2.Dynamics;

namespace SirenCity.Platform;

/// <summary>The engine's record of one <see cref="PhysicsBody"/>: its Jitter2 body, shapes, wheels and poses.</summary>
internal sealed class BodyState
{
    public BodyState(PhysicsModule module, PhysicsBody body)
    {
        Module = module;
        Body = body;
    }

    public readonly PhysicsModule Module;
    public readonly PhysicsBody Body;
    /// <summary>The Jitter2 body while the component is active and enabled.</summary>
    public RigidBody? J;
    /// <summary>Shapes whose nearest body is this one (attached or not).</summary>
    public readonly List<ShapeState> Members = new();
    public readonly List<PhysicsWheel> Wheels = new();
    public BodyChange Changes;
    public bool Dirty;
    /// <summary>Index in the module's live list, or −1.</summary>
    public int LiveIndex = -1;

    /// <summary>Centre of mass in use, in the object's frame.</summary>
    public Vector3 Com;
    /// <summary>Motion type as applied to Jitter2.</summary>
    public bool AppliedKinematic;

    // Poses of the object's origin (not the centre of mass).
    public bool HasPose;
    public Vector3 CurrentPosition, PreviousPosition, WrittenPosition;
    public Quaternion CurrentRotation = Quaternion.Identity, PreviousRotation = Quaternion.Identity, WrittenRotation = Quaternion.Identity;
    /// <summary>Set when the transform must be written after the step (kinematic MovePosition).</summary>
    public bool WriteKinematicPose;

    /// <summary>Asleep in the solver, or parked out of it (kinematic and touching nothing).</summary>
    public bool IsSleeping => J != null ? !J.IsActive : Body.IsKinematic && !Body.DetectCollisions && Body.IsActiveAndEnabled;

    public void MarkChanged(BodyChange change)
    {
        Changes |= change;
        if ((change & (BodyChange.Structure | BodyChange.Mass)) != 0) MarkDirty();
        Module.OnBodyChanged(this);
    }

    public void MarkDirty()
    {
        if (Dirty) return;
        Dirty = true;
        Module.OnBodyDirty(this);
    }

    /// <summary>The Jitter2 position (centre of mass) for an object pose.</summary>
    public Vector3 ComPosition(Vector3 objectPosition, Quaternion rotation) => objectPosition + Vector3.Transform(Com, rotation);
}
