using System.Numerics;

namespace SirenCity.Platform;

/// <summary>The nearest hit of a ray or sphere cast.</summary>
public struct RaycastHit
{
    /// <summary>Hit point in world space (for a sphere cast: where the sphere touches the shape).</summary>
    public Vector3 Point;
    /// <summary>Surface normal at the hit, world space, unit length.</summary>
    public Vector3 Normal;
    /// <summary>Metres along the cast direction from the origin.</summary>
    public float Distance;
    public CollisionShape? Shape;
    /// <summary>The object of the shape that was hit.</summary>
    public SceneObject? Object;
    /// <summary>The body the shape belongs to; null for static shapes.</summary>
    public PhysicsBody? Body;

    /// <summary>The body's transform when there is one, else the shape's.</summary>
    public readonly Transform? Transform => Body?.Transform ?? Shape?.Transform;
}
