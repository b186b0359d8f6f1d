// TEMPORARY: stands in for src/Platform/Physics until it lands; delete this file then.
using System.Numerics;
using SirenCity.Platform;

namespace SirenCity.Game;

/// <summary>
/// Holds values only; setting Velocity here moves nothing by itself.
/// </summary>
public sealed class PhysicsBody : Component
{
    public float Mass = 1f;
    public bool UseGravity = true;
    public bool IsKinematic;
    public bool DetectCollisions = true;
    public bool Interpolate;
    public Vector3 Velocity;
    public Vector3 AngularVelocity;
    public Vector3 CenterOfMass;
}

public sealed class PhysicsWheel : Component
{
}

public struct RaycastHit
{
    public Vector3 Point;
    public Vector3 Normal;
    public float Distance;
}

public static class Physics
{
    /// <summary>
    /// Takes origin, direction, maximum distance and layer mask, in that order, and returns null
    /// for a miss. While unset, every ray cast misses.
    /// </summary>
    public static Func<Vector3, Vector3, float, int, RaycastHit?>? Probe;

    /// <summary>
    /// On a miss, hit is all defaults, so test the return value before reading it.
    /// </summary>
    public static bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hit, float maxDistance, int mask)
    {
        RaycastHit? result = Probe?.Invoke(origin, direction, maxDistance, mask);
        hit = result ?? default;
        return result.HasValue;
    }
}
