/*
 * Checks the traffic data and reports the first rule it finds broken as a TrafficNetworkProblem,
 * with null meaning that nothing was found. FirstBroken walks the roads of one map in index order
 * and hands each lane to CheckLane. FirstBrokenLive runs that walk on the manager's active map
 * first, then compares the manager's vehicle list with the lane entries and mode counters.
 * CheckAndLog wraps FirstBroken for callers that want a log line and a bool. Nothing is repaired
 * or changed; the checks only read the map and the manager.
 */
using System.Globalization;
using System.Numerics;
using SirenCity.Platform;

namespace SirenCity.Game.Traffic;

/// <summary>One broken invariant of the traffic data: its name and where it broke.</summary>
public sealed record TrafficNetworkProblem(string Invariant, string Message)
{
    /// <summary>
    /// Replaces the property listing a record prints by default; CheckAndLog logs this text.
    /// </summary>
    public override string ToString() => "Traffic data: " + Invariant + " broken: " + Message;
}

/// <summary>
/// Proves the invariants lane following relies on: counts equal their lists, joint lanes name lanes of the
/// same map, RoadID is the road's index, and every lane is a lane start with an end point, a positive length and
/// headings that follow the curve's derivative.
/// </summary>
public static class TrafficNetworkCheck
{
    /// <summary>
    /// Smallest accepted cosine between a cached heading and the curve's tangent; 0.999 allows
    /// about 2.6 degrees.
    /// </summary>
    const float HeadingTolerance = 0.999f;

    /// <summary>The first broken invariant of a map, or null when all hold.</summary>
    public static TrafficNetworkProblem? FirstBroken(MapTrafficData map, int mapId = 0)
    {
        // Spawning draws a road index below RoadCount and uses it on RoadData, so a count above
        // the list's length would index past its end. LaneCount is used the same way on Lanes.
        if (map.RoadCount != map.RoadData.Count)
        {
            return new("RoadCount", "map " + N(mapId) + " has RoadCount " + N(map.RoadCount) + " but " + N(map.RoadData.Count) + " roads");
        }
        for (int r = 0; r < map.RoadData.Count; r++)
        {
            TrafficRoadData road = map.RoadData[r];
            string roadName = "map " + N(mapId) + " road " + N(r);
            if (road.LaneCount != road.Lanes.Count)
            {
                return new("LaneCount", roadName + " has LaneCount " + N(road.LaneCount) + " but " + N(road.Lanes.Count) + " lanes");
            }
            for (int l = 0; l < road.Lanes.Count; l++)
            {
                TrafficNetworkProblem? problem = CheckLane(map, road.Lanes[l], r, roadName + " lane " + N(l));
                if (problem != null)
                {
                    return problem;
                }
            }
        }
        return null;
    }

    static TrafficNetworkProblem? CheckLane(MapTrafficData map, TrafficLaneData lane, int roadId, string name)
    {
        if (lane.RoadID != roadId)
        {
            return new("RoadID", name + " has RoadID " + N(lane.RoadID));
        }
        if (lane.JointLaneCount != lane.JointLanes.Count)
        {
            return new("JointLaneCount", name + " has JointLaneCount " + N(lane.JointLaneCount) + " but " + N(lane.JointLanes.Count) + " joint lanes");
        }
        // Live state, unlike the authored counts above: spawning raises the counter along with the
        // list, and clearing the traffic resets both.
        if (lane.TotalActiveAIVehicles != lane.ActiveAIVehicles.Count)
        {
            return new("TotalActiveAIVehicles", name + " counts " + N(lane.TotalActiveAIVehicles) + " vehicles but lists " + N(lane.ActiveAIVehicles.Count));
        }
        for (int j = 0; j < lane.JointLanes.Count; j++)
        {
            JointLaneData joint = lane.JointLanes[j];
            // Bounds are taken from the lists rather than from the stored counts, because a joint
            // may name a later road whose LaneCount has not been checked yet. The road test must
            // come first, as the lane test indexes RoadData with it.
            bool exists = joint.RoadID >= 0 && joint.RoadID < map.RoadData.Count
                && joint.LaneID >= 0 && joint.LaneID < map.RoadData[joint.RoadID].Lanes.Count;
            if (!exists)
            {
                return new("JointLanes", name + " joint " + N(j) + " names road " + N(joint.RoadID) + " lane " + N(joint.LaneID) + ", which does not exist");
            }
        }
        // The curve is checked for presence, start and end point before its length and tangents
        // are asked for.
        LaneBezierHandler? curve = lane.Bezier;
        if (curve == null)
        {
            return new("Bezier", name + " has no curve");
        }
        if (!curve.IsStartPoint)
        {
            return new("IsStartPoint", name + "'s curve is not a lane start");
        }
        if (curve.EndPoint == null)
        {
            return new("EndPoint", name + "'s curve has no end point");
        }
        // Written as a negated comparison so that a NaN length is rejected too; a plain test for
        // zero or less would let it through.
        if (!(curve.GetLength(10, false) > 0f))
        {
            return new("Length", name + " has no length");
        }
        if (curve.CachedDir == null || curve.CachedDir.Length != 6)
        {
            return new("CachedDir", name + " does not have six cached headings");
        }
        // The six headings belong to evenly spaced curve parameters: k = 0 is 0, k = 2 is 0.4 and
        // k = 5 is 1.
        for (int k = 0; k < 6; k++)
        {
            Vector3 tangent = curve.GetVelocity(k / 5f);
            Quaternion heading = curve.CachedDir[k];
            Vector3 forward = Vector3.Transform(Vector3.UnitZ, heading);
            // The two length tests must precede the dot product. A zero tangent would normalise to
            // NaN, and NaN compares false with the tolerance, so the heading would pass. Only the
            // forward axis is compared, so roll about it goes unnoticed.
            if (heading.LengthSquared() < 0.5f || tangent.LengthSquared() < 1e-8f
                || Vector3.Dot(forward, Vector3.Normalize(tangent)) < HeadingTolerance)
            {
                return new("CachedDir", name + " heading " + N(k) + " does not follow the curve");
            }
        }
        return null;
    }

    /// <summary>
    /// The first broken invariant of the running traffic: the map's, then the manager's (every vehicle listed on
    /// exactly one lane, per-mode counters adding up to the vehicles spawned).
    /// </summary>
    public static TrafficNetworkProblem? FirstBrokenLive(TrafficLaneManager manager)
    {
        MapTrafficData? map = manager.ActiveMapTrafficData;
        if (map == null)
        {
            return null;
        }
        TrafficNetworkProblem? problem = FirstBroken(map, manager.CachedActiveMap);
        // A total of zero ends the check here even if CarObjects still holds vehicles, as it does
        // during a despawn sweep, which zeroes the total before it clears the lists.
        if (problem != null || manager.TotalAIVehicles == 0)
        {
            return problem;
        }
        if (manager.TotalAIVehicles != manager.CarObjects.Count)
        {
            return new("TotalAIVehicles", N(manager.TotalAIVehicles) + " vehicles counted but " + N(manager.CarObjects.Count) + " listed");
        }
        // Counts, by VehicleID, how many lane entries name each vehicle.
        var seen = new int[manager.CarObjects.Count];
        for (int r = 0; r < map.RoadData.Count; r++)
        {
            List<TrafficLaneData> lanes = map.RoadData[r].Lanes;
            for (int l = 0; l < lanes.Count; l++)
            {
                List<AIVehicleLaneData> entries = lanes[l].ActiveAIVehicles;
                for (int v = 0; v < entries.Count; v++)
                {
                    int id = entries[v].VehicleID;
                    // The range tests guard the increment, which runs only for a valid index. With
                    // three vehicles and entries 0, 1, 1, the second 1 raises its count to 2 and
                    // is reported.
                    if (id < 0 || id >= seen.Length || ++seen[id] > 1)
                    {
                        return new("VehicleID", "vehicle " + N(id) + " on road " + N(r) + " lane " + N(l) + " is not one listed vehicle");
                    }
                }
            }
        }
        for (int id = 0; id < seen.Length; id++)
        {
            // Duplicates have already returned above, so a count other than 1 can only be 0 here.
            if (seen[id] != 1)
            {
                return new("VehicleID", "vehicle " + N(id) + " is on no lane");
            }
        }
        // Each vehicle should be counted in exactly one mode, so a missed or doubled change of
        // mode shows up in the sum. Two errors that cancel out do not.
        int modes = manager.CalcMode0Count + manager.CalcMode1Count + manager.CalcMode2Count + manager.CalcMode3Count;
        if (modes != manager.CarObjects.Count)
        {
            return new("CalcModeCount", "mode counters add up to " + N(modes) + " for " + N(manager.CarObjects.Count) + " vehicles");
        }
        return null;
    }

    /// <summary>Logs the first broken invariant as an error; true when all hold.</summary>
    public static bool CheckAndLog(MapTrafficData map, int mapId = 0)
    {
        TrafficNetworkProblem? problem = FirstBroken(map, mapId);
        if (problem != null)
        {
            // Only the first problem is logged, so data with several needs another run after each
            // correction.
            Log.Error(problem.ToString());
        }
        return problem == null;
    }

    /// <summary>
    /// Formats independently of the system's culture, so the messages read the same on every
    /// machine.
    /// </summary>
    static string N(int value) => value.ToString(CultureInfo.InvariantCulture);
}
