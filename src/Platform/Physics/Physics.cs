using System.Numerics;

namespace SirenCity.Platform;

/// <summary>Scene queries and world settings of the physics engine. Metres; masks have one bit per layer.</summary>
public static class Physics
{
    /// <summary>Every layer but "Ignore Raycast".</summary>
    public const int DefaultRaycastLayers = ~(1 << Layers.IgnoreRaycast);
    public const int AllLayers = -1;

    /// <summary>Metres per second squared.</summary>
    public static Vector3 gravity { get => World.Here.PhysicsSettings.gravity; set => World.Here.PhysicsSettings.gravity = value; }

    /// <summary>Whether ray and sphere casts and overlaps see zones (trigger shapes). Off: invisible zones never block a query.</summary>
    public static bool QueriesHitZones { get => World.Here.PhysicsSettings.QueriesHitZones; set => World.Here.PhysicsSettings.QueriesHitZones = value; }

    /// <summary>Solver sub-steps per physics step in worlds made from now on.</summary>
    public static int SubstepCount { get => World.Here.PhysicsSettings.SubstepCount; set => World.Here.PhysicsSettings.SubstepCount = value; }

    /// <summary>The nearest shape on a layer of <paramref name="layerMask"/> along the ray, within <paramref name="maxDistance"/> metres.
    /// A shape the ray starts inside is not hit.</summary>
    public static bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hit, float maxDistance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers)
    {
        var m = PhysicsModule.Current;
        if (m == null)
        {
            hit = default;
            return false;
        }
        return m.Raycast(origin, direction, maxDistance, layerMask, out hit);
    }

    public static bool Raycast(Vector3 origin, Vector3 direction, float maxDistance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers) =>
        Raycast(origin, direction, out _, maxDistance, layerMask);

    /// <summary>Sweeps a sphere along the ray; the nearest shape it touches. Shapes it starts in are not hit.</summary>
    public static bool SphereCast(Vector3 origin, float radius, Vector3 direction, out RaycastHit hit, float maxDistance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers)
    {
        var m = PhysicsModule.Current;
        if (m == null)
        {
            hit = default;
            return false;
        }
        return m.SphereCast(origin, radius, direction, maxDistance, layerMask, out hit);
    }

    public static bool SphereCast(Vector3 origin, float radius, Vector3 direction, float maxDistance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers) =>
        SphereCast(origin, radius, direction, out _, maxDistance, layerMask);

    /// <summary>Adds the shapes overlapping a sphere to <paramref name="results"/>; returns how many were added.</summary>
    public static int OverlapSphere(Vector3 center, float radius, List<CollisionShape> results, int layerMask = AllLayers)
    {
        var m = PhysicsModule.Current;
        return m == null ? 0 : m.OverlapSphere(center, radius, results, layerMask);
    }
}

/// <summary>One world's physics settings (what <see cref="Physics"/> shows while it is current).</summary>
internal sealed class PhysicsSettings
{
    internal Vector3 gravity = new(0f, -9.81f, 0f);
    internal bool QueriesHitZones;
    internal int SubstepCount = 1;
}
