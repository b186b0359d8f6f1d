using System.Numerics;

namespace SirenCity.Platform;

/// <summary>Ground contact of a <see cref="PhysicsWheel"/> in its last physics step. World space.</summary>
public struct WheelHit
{
    public Vector3 Point;
    public Vector3 Normal;
    /// <summary>Rolling direction of the tyre on the ground.</summary>
    public Vector3 ForwardDir;
    /// <summary>Sideways direction of the tyre on the ground (to the wheel's right).</summary>
    public Vector3 SidewaysDir;
    /// <summary>Suspension force in newtons.</summary>
    public float Force;
    /// <summary>Longitudinal slip (about the friction curve's extremum slip at the grip limit).</summary>
    public float ForwardSlip;
    /// <summary>Lateral slip: sideways over rolling speed.</summary>
    public float SidewaysSlip;
    public CollisionShape? Shape;
}
