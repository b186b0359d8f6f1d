using System.Numerics;
using SirenCity.Platform;

namespace SirenCity.Game.VehicleAi;

/// <summary>Rejoin path state of a traffic vehicle knocked off its lane.</summary>
public sealed class AICarVehicleData
{
    /// <summary>The navigation path from the vehicle to the current waypoint; null when it must be computed.</summary>
    public NavMeshPath? Path { get; set; }
    public List<Vector3> GeneratedPath = new();
    public int CurPathId;
    public int CornerId;
    public bool HasReachedDestination;
    public bool HasPathGenerated;
    /// <summary>Metres at which a path corner counts as reached.</summary>
    public float DistanceToReachWaypoint = 15f;
}
