using System.Numerics;

namespace SirenCity.Game.Traffic;

// Lane occupancy: whether a stretch of lane is free, and whether a vehicle may join a lane.
public sealed partial class TrafficLaneManager
{
    const int LaneAccuracy = 10;
    const float ZeroDirectionLength = 0.00001f;

    /// <summary>Whether another traffic vehicle stands strictly between the two progress values.</summary>
    public BlockageType GetTrafficBlockState(TrafficLaneData SelectedLane, float MinProgress, float MaxProgress)
    {
        List<AIVehicleLaneData> vehicles = SelectedLane.ActiveAIVehicles;
        for (int i = 0; i < SelectedLane.TotalActiveAIVehicles; i++)
        {
            AIVehicleLaneData other = vehicles[i];
            float progress = other.VehicleProgress;
            if (progress <= MinProgress || progress >= MaxProgress)
            {
                continue;
            }
            // With StopForOffRoadCars a knocked-off vehicle still holds its place on the lane.
            if (!StopForOffRoadCars && !CarObjects[other.VehicleID].IsOnRoad)
            {
                continue;
            }
            // A queue behind a car waiting for the player, or making way for the siren, waits for the same.
            return other.LastBlockageReason is BlockageType.Player or BlockageType.PlayerSiren ? other.LastBlockageReason : BlockageType.AI;
        }
        return BlockageType.None;
    }

    /// <summary>
    /// Whether a vehicle or the player is on the stretch from MinProgress to D metres (times the multiplier) ahead,
    /// or, for modes 0 and 1, a vehicle at the start of the next lanes when the stretch reaches the lane's end.
    /// </summary>
    public BlockageType IsVehicleInProgress(TrafficLaneData SelectedLane, float MinProgress, int CalculationMode, float DistanceMultiplier)
    {
        float distance = DistanceBetweenVehicles;
        float maxProgress = MinProgress + distance / SelectedLane.Bezier.GetLength(LaneAccuracy, false) * DistanceMultiplier;
        BlockageType result = GetTrafficBlockState(SelectedLane, MinProgress, maxProgress);
        if (result != BlockageType.None)
        {
            return result;
        }
        if (CalculationMode > 1)
        {
            return BlockageType.None;
        }
        if (PedestriansOnCrossings.Count > 0 && PedestrianInProgress(SelectedLane.Bezier, MinProgress, MathF.Min(maxProgress, 1f)))
        {
            return BlockageType.AI;
        }
        int monitored = TrafficMonitoredTransforms.Count;
        if (monitored == 0)
        {
            return BlockageType.None;
        }
        // PERF: the next lanes are looked at once, not once for each watched point: what stands on them does not
        // depend on the point (and a blocked next lane answers before any point's box is asked, as it always did).
        if (maxProgress >= 1f)
        {
            for (int j = 0; j < SelectedLane.JointLaneCount; j++)
            {
                TrafficLaneData joint = GetLane(SelectedLane.JointLanes[j]);
                BlockageType ahead = GetTrafficBlockState(joint, -1f, distance / joint.Bezier.GetLength(LaneAccuracy, false));
                if (ahead != BlockageType.None)
                {
                    return ahead;
                }
            }
        }
        if (CalculationMode == 1)
        {
            return BlockageType.None;
        }
        for (int m = 0; m < monitored; m++)
        {
            if (IsInLaneBox(SelectedLane.Bezier, MinProgress, maxProgress, TrafficMonitoredTransforms[m].Transform.Position))
            {
                return BlockageType.Player;
            }
        }
        return BlockageType.None;
    }

    /// <summary>Whether a vehicle may enter a lane; road changes follow the closed-road and intersection rules.</summary>
    public bool CanJoinLane(TrafficLaneData NewLane, AIVehicleLaneData CurVehicleLaneData, float CarDistance, bool IsRoadChange)
    {
        if (!IsRoadChange)
        {
            return IsVehicleInProgress(NewLane, CurVehicleLaneData.VehicleProgress - 2f * CarDistance,
                CurVehicleLaneData.CalculationMode, 1f) == BlockageType.None;
        }
        TrafficRoadData road = ActiveMapTrafficData!.RoadData[NewLane.RoadID];
        if (road.RoadClosed)
        {
            return false;
        }
        if (road.IntersectionID < 0)
        {
            BlockageType state = IsVehicleInProgress(NewLane, 0f, 0, 1f);
            return state != BlockageType.Player && state != BlockageType.AI;
        }
        List<TrafficLaneData> lanes = road.Lanes;
        if (!NewLane.WaitForClearIntersection)
        {
            if (NewLane.DontWaitForThisLane)
            {
                return true;
            }
            for (int i = 0; i < road.LaneCount; i++)
            {
                if (lanes[i].WaitForClearIntersection && lanes[i].TotalActiveAIVehicles > 0)
                {
                    return false;
                }
            }
            return true;
        }
        for (int i = 0; i < road.LaneCount; i++)
        {
            TrafficLaneData other = lanes[i];
            if (other != NewLane && !other.DontWaitForThisLane && other.TotalActiveAIVehicles > 0)
            {
                return false;
            }
        }
        return true;
    }

    public static Vector2 GetVec2NoY(Vector3 Input) => new(Input.X, Input.Z);

    public static Vector3 GetVec3CustomY(Vector2 Input, float CustomY) => new(Input.X, CustomY, Input.Y);

    /// <summary>
    /// Whether a point lies in the box of the stretch m0 … m1: not behind its start, not beyond its end, and within
    /// LaneWidth of the centre line through the start or through the end. Horizontal components only.
    /// Each centre line counts only as far as the stretch reaches (its chord): on a curve the two lines part, and
    /// unbounded they would put a player standing on the pavement opposite a turning lane on that lane, holding
    /// its traffic for good. On straight stretches the bound changes nothing.
    /// </summary>
    bool IsInLaneBox(LaneBezierHandler lane, float m0, float m1, Vector3 position)
    {
        Vector2 p = GetVec2NoY(position);
        Vector2 a = GetVec2NoY(lane.GetPosition(m0, true));
        Quaternion dirA = lane.GetDirection(m0);
        Vector2 fA = GetVec2NoY(Vector3.Transform(Vector3.UnitZ, dirA));
        if (Vector2.Dot(fA, DirectionTo(a, p)) < 0f)
        {
            return false;
        }
        Vector2 b = GetVec2NoY(lane.GetPosition(m1, true));
        Quaternion dirB = lane.GetDirection(m1);
        Vector2 fB = GetVec2NoY(Vector3.Transform(Vector3.UnitZ, dirB));
        if (Vector2.Dot(fB, DirectionTo(b, p)) > 0f)
        {
            return false;
        }
        float chord = Vector2.Distance(a, b);
        Vector2 rA = GetVec2NoY(Vector3.Transform(Vector3.UnitX, dirA));
        if (Vector2.Dot(fA, p - a) <= chord && BetweenEdges(a, rA, p))
        {
            return true;
        }
        Vector2 rB = GetVec2NoY(Vector3.Transform(Vector3.UnitX, dirB));
        return Vector2.Dot(fB, p - b) >= -chord && BetweenEdges(b, rB, p);
    }

    bool BetweenEdges(Vector2 centre, Vector2 right, Vector2 p)
    {
        float w = LaneWidth;
        return Vector2.Dot(DirectionTo(centre - w * right, p), right) >= 0f
            && Vector2.Dot(DirectionTo(centre + w * right, p), right) <= 0f;
    }

    static Vector2 DirectionTo(Vector2 from, Vector2 to)
    {
        Vector2 d = to - from;
        float length = d.Length();
        return length > ZeroDirectionLength ? d / length : Vector2.Zero;
    }
}
