using System.Numerics;

namespace SirenCity.Game.VehicleAi;

/// <summary>Rejoin path state of a traffic vehicle knocked off its lane.</summary>
public sealed class AICarVehicleData
{
    public List<Vector3> GeneratedPath = new();
    public int CurPathId;
    public int CornerId;
    public bool HasReachedDestination;
    public bool HasPathGenerated;
    /// <summary>Metres at which a path corner counts as reached.</summary>
    public float DistanceToReachWaypoint = 15f;
}
