using System.Numerics;

namespace SirenCity.Game.Traffic;

// Pedestrians on the zebra crossings: traffic near the player waits for them.
public sealed partial class TrafficLaneManager
{
    /// <summary>Where pedestrians are on a crossing now; refilled by the crowd every fixed step.</summary>
    public readonly List<Vector3> PedestriansOnCrossings = new();

    /// <summary>Metres per second of a vehicle at full lane speed.</summary>
    public static float CruiseMetresPerSecond => CruisingSpeed;

    /// <summary>Whether a pedestrian on a crossing stands on the stretch MinProgress … MaxProgress of the lane.</summary>
    bool PedestrianInProgress(LaneBezierHandler lane, float MinProgress, float MaxProgress)
    {
        for (int i = 0; i < PedestriansOnCrossings.Count; i++)
        {
            if (IsInLaneBox(lane, MinProgress, MaxProgress, PedestriansOnCrossings[i])) return true;
        }
        return false;
    }
}
