using System.Globalization;
using System.Numerics;
using SirenCity.Game.Roads;
using SirenCity.Game.Traffic;
using SirenCity.Platform;

namespace SirenCity.Game.Scene.Traffic;

/// <summary>
/// Bakes the road graph into a traffic map: one intersection road per junction (road ID = junction id, so
/// vehicles leaving a junction reach an ordinary road that is handled later in the same pass), then one
/// ordinary road per road stretch. Every lane gets a curve object with its cached points, length and headings.
/// </summary>
public static class TrafficNetworkBaker
{
    /// <summary>Closest spacing of stopped vehicles the lane lists are sized for, metres.</summary>
    const float QueueSpacing = 8f;

    /// <summary>
    /// Builds the map and, under a detached root named "TrafficNetwork", the lane objects it references. Add the
    /// root to the world (its curves refresh their caches from the same positions).
    /// </summary>
    public static MapTrafficData Bake(RoadGraph graph, out SceneObject networkRoot)
    {
        networkRoot = new SceneObject("TrafficNetwork");
        var map = new MapTrafficData();
        var where = new (int Road, int Lane)[graph.Lanes.Count];
        var handlers = new LaneBezierHandler[graph.Lanes.Count];

        for (int j = 0; j < graph.Junctions.Count; j++)
        {
            RoadJunction junction = graph.Junctions[j];
            var road = new TrafficRoadData { IntersectionID = junction.Id };
            road.RoadObj = networkRoot.AddChild(new SceneObject("Junction " + Number(junction.Id)));
            for (int k = 0; k < junction.Lanes.Count; k++)
            {
                AddLane(graph.Lanes[junction.Lanes[k]], road, map.RoadData.Count, where, handlers);
            }
            map.RoadData.Add(road);
        }
        for (int s = 0; s < graph.Segments.Count; s++)
        {
            RoadSegment segment = graph.Segments[s];
            var road = new TrafficRoadData { IntersectionID = -1 };
            road.RoadObj = networkRoot.AddChild(new SceneObject("Road " + Number(segment.Id)));
            for (int k = 0; k < segment.Lanes.Length; k++)
            {
                AddLane(graph.Lanes[segment.Lanes[k]], road, map.RoadData.Count, where, handlers);
            }
            map.RoadData.Add(road);
        }
        map.RoadCount = map.RoadData.Count;

        for (int id = 0; id < graph.Lanes.Count; id++)
        {
            LaneCurve curve = graph.Lanes[id];
            TrafficLaneData lane = map.RoadData[where[id].Road].Lanes[where[id].Lane];
            for (int n = 0; n < curve.Next.Count; n++)
            {
                (int road, int laneId) = where[curve.Next[n]];
                lane.JointLanes.Add(new JointLaneData(road, laneId));
                handlers[id].JointLanes.Add(handlers[curve.Next[n]].Object);
            }
            lane.JointLaneCount = lane.JointLanes.Count;
        }
        for (int j = 0; j < graph.Junctions.Count; j++)
        {
            AssignRightOfWay(graph, graph.Junctions[j], map.RoadData[j]);
        }
        return map;
    }

    static void AddLane(LaneCurve curve, TrafficRoadData road, int roadId, (int, int)[] where, LaneBezierHandler[] handlers)
    {
        var start = new SceneObject("Lane " + Number(curve.Id));
        start.Transform.Position = curve.P0;
        var handler = new LaneBezierHandler { IsStartPoint = true, IsIntersection = curve.JunctionId >= 0 };
        start.AddComponent(handler);
        var end = new SceneObject("End");
        start.AddChild(end);
        end.Transform.Position = curve.P3;
        handler.EndPoint = end;
        if (curve.ControlPointCount == 2)
        {
            var first = new SceneObject("Bezier 0");
            var second = new SceneObject("Bezier 1");
            start.AddChild(first);
            start.AddChild(second);
            first.Transform.Position = curve.P1;
            second.Transform.Position = curve.P2;
            handler.BezierPoints = new[] { first, second };
        }
        road.RoadObj!.AddChild(start);
        handler.UpdateCachedPoints();
        FillCachedDir(handler);
        handler.GetLength(10, true);

        var lane = new TrafficLaneData
        {
            StartLane = start,
            EndLane = end,
            Bezier = handler,
            RoadID = roadId,
            // PERF: room for a full queue from the start, so vehicles entering a lane never grow its list.
            ActiveAIVehicles = new List<AIVehicleLaneData>((int)(handler.CachedLength / QueueSpacing) + 2),
        };
        where[curve.Id] = (roadId, road.Lanes.Count);
        handlers[curve.Id] = handler;
        road.Lanes.Add(lane);
        road.LaneCount = road.Lanes.Count;
    }

    /// <summary>Entry k faces along the curve's derivative at t = k / 5, upright.</summary>
    public static void FillCachedDir(LaneBezierHandler handler)
    {
        for (int k = 0; k < handler.CachedDir.Length; k++)
        {
            Vector3 tangent = handler.GetVelocity(k / 5f);
            handler.CachedDir[k] = tangent.LengthSquared() > 1e-8f
                ? Rotations.LookRotation(Vector3.Normalize(tangent), Vector3.UnitY)
                : Quaternion.Identity;
        }
    }

    /// <summary>
    /// Junction lanes that cross or merge with no other lane flow freely (right turns); a largest set of lanes
    /// that do not cross one another (through traffic of one axis) may run together; every other lane waits
    /// for the junction to clear.
    /// </summary>
    static void AssignRightOfWay(RoadGraph graph, RoadJunction junction, TrafficRoadData road)
    {
        int count = junction.Lanes.Count;
        var conflict = new bool[count, count];
        var free = new bool[count];
        for (int a = 0; a < count; a++)
        {
            free[a] = true;
        }
        for (int a = 0; a < count; a++)
        {
            for (int b = a + 1; b < count; b++)
            {
                bool clash = LaneCurve.Conflict(graph.Lanes[junction.Lanes[a]], graph.Lanes[junction.Lanes[b]], RoadGraph.ConflictClearance);
                conflict[a, b] = clash;
                conflict[b, a] = clash;
                if (clash)
                {
                    free[a] = false;
                    free[b] = false;
                }
            }
        }

        var together = new List<int>();
        for (int pass = 0; pass < 3; pass++)
        {
            for (int a = 0; a < count; a++)
            {
                LaneCurve curve = graph.Lanes[junction.Lanes[a]];
                if (free[a] || Priority(curve) != pass)
                {
                    continue;
                }
                bool fits = true;
                for (int t = 0; t < together.Count && fits; t++)
                {
                    fits = !conflict[a, together[t]];
                }
                if (fits)
                {
                    together.Add(a);
                }
            }
        }

        // A vehicle enters a junction lane only when every way out of its approach lane agrees. A junction lane
        // whose sibling must wait for it is never entered twice at once; so an approach lane with several ways
        // out gets no free lane among them and at least one waiting lane.
        for (int a = 0; a < count; a++)
        {
            LaneCurve curve = graph.Lanes[junction.Lanes[a]];
            int siblings = 0;
            bool waits = false;
            for (int b = 0; b < count; b++)
            {
                LaneCurve other = graph.Lanes[junction.Lanes[b]];
                if (other.FromArm == curve.FromArm && other.LaneIndex == curve.LaneIndex)
                {
                    siblings++;
                    waits |= !free[b] && !together.Contains(b);
                }
            }
            if (siblings > 1 && (free[a] || !waits))
            {
                free[a] = false;
                together.Remove(a);
            }
        }

        for (int a = 0; a < count; a++)
        {
            TrafficLaneData lane = road.Lanes[a];
            lane.DontWaitForThisLane = free[a];
            lane.WaitForClearIntersection = !free[a] && !together.Contains(a);
            lane.Bezier.DontWaitForThisLane = lane.DontWaitForThisLane;
            lane.Bezier.WaitForClearIntersection = lane.WaitForClearIntersection;
        }
    }

    /// <summary>North-south through lanes first, then east-west ones, then turns.</summary>
    static int Priority(LaneCurve curve)
    {
        if (curve.Turn != RoadTurn.Straight)
        {
            return 2;
        }
        return curve.FromArm is Compass.North or Compass.South ? 0 : 1;
    }

    static string Number(int value) => value.ToString(CultureInfo.InvariantCulture);
}
