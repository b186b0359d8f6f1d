using System.Numerics;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;

namespace SirenCity.Platform;

/// <summary>The engine's record of one <see cref="CollisionShape"/>: its Jitter2 parts and where they live.</summary>
internal sealed class ShapeState
{
    public ShapeState(PhysicsModule module, CollisionShape shape, int id)
    {
        Module = module;
        Shape = shape;
        Id = id;
        Layer = shape.Object.Layer;
    }

    public readonly PhysicsModule Module;
    public readonly CollisionShape Shape;
    /// <summary>Small, stable id used in pair keys.</summary>
    public readonly int Id;

    /// <summary>The body this shape is a part of; null for static scenery.</summary>
    public BodyState? Owner;
    /// <summary>The Jitter2 body carrying the parts of a static shape.</summary>
    public RigidBody? StaticBody;
    public readonly List<RigidBodyShape> Parts = new();
    /// <summary>The parts are in the Jitter2 world.</summary>
    public bool Attached;
    /// <summary>Zone flag and layer as the parts were built.</summary>
    public bool IsZone;
    public int Layer;
    /// <summary>Needs re-resolving (owner, activity) and rebuilding (geometry).</summary>
    public bool Dirty;
    public bool NeedsRebuild;
    /// <summary>Pose of a static shape's object when its body was placed.</summary>
    public Vector3 PlacedPosition;
    public Quaternion PlacedRotation;
    /// <summary>Centre in the owner body's frame, and the rotation there (compound parts).</summary>
    public Vector3 LocalPosition;
    public Quaternion LocalRotation = Quaternion.Identity;
    /// <summary>Index in the module's static list, or −1.</summary>
    public int StaticIndex = -1;
    /// <summary>Index in the module's zone list, or −1.</summary>
    public int ZoneIndex = -1;

    public bool IsStatic => Owner == null;

    /// <summary>The Jitter2 body the parts hang on.</summary>
    public RigidBody? Carrier => Owner != null ? Owner.J : StaticBody;

    public void MarkDirty()
    {
        NeedsRebuild = true;
        if (Dirty) return;
        Dirty = true;
        Module.OnShapeDirty(this);
    }

    /// <summary>Activity changed, or the owner may have: re-resolve without rebuilding the geometry.</summary>
    public void MarkUnresolved()
    {
        if (Dirty) return;
        Dirty = true;
        Module.OnShapeDirty(this);
    }
}
