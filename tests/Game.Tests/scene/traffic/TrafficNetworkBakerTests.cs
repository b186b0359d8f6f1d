/*
 * Bakes a road grid into traffic data and compares the result with the graph, with
 * TrafficNetworkCheck and with the joining rule of TrafficLaneManager. The baked roads list the
 * junctions first and the segments after them, so segment s is road Junctions.Count + s, and lanes
 * keep the graph's order within a road. Tests share the graph but bake their own map, so they may
 * set vehicle counts or break fields in it.
 */
using System.Numerics;
using SirenCity.Game;
using SirenCity.Game.Roads;
using SirenCity.Game.Scene.Traffic;
using SirenCity.Game.Traffic;
using SirenCity.Platform;

namespace SirenCity.Game.Tests.Scene.Traffic;

public sealed class TrafficNetworkBakerTests : IDisposable
{
    static readonly RoadGraph City = RoadGraph.BuildGrid(6, 6, 110f, 7);
    /// <summary>
    /// xUnit makes a new instance for each test, so each has its own world and Dispose closes it.
    /// </summary>
    readonly World _world = World.Create();

    public void Dispose() => _world.Close();

    MapTrafficData Bake()
    {
        MapTrafficData map = TrafficNetworkBaker.Bake(City, out SceneObject root);
        _world.Add(root);
        return map;
    }

    [Fact]
    public void The_baked_city_keeps_every_invariant()
    {
        MapTrafficData map = Bake();

        // Null means that no invariant is broken.
        Assert.Null(TrafficNetworkCheck.FirstBroken(map));
        Assert.Equal(City.Junctions.Count + City.Segments.Count, map.RoadCount);
        for (int r = 0; r < map.RoadCount; r++)
        {
            TrafficRoadData road = map.RoadData[r];
            // A junction's road carries its own index as IntersectionID; a segment's road carries
            // -1.
            Assert.Equal(r < City.Junctions.Count ? r : -1, road.IntersectionID);
            // A lane with no joint would be a dead end for its traffic.
            Assert.All(road.Lanes, lane => Assert.NotEqual(0, lane.JointLaneCount));
        }
    }

    [Fact]
    public void Curves_of_the_baked_lanes_follow_the_graph()
    {
        MapTrafficData map = Bake();
        // The same lane is reached in two ways: as road Junctions.Count + 5, lane 1, in the map,
        // and through the lane id kept by segment 5 in the graph.
        TrafficLaneData lane = map.RoadData[City.Junctions.Count + 5].Lanes[1];
        LaneCurve curve = City.Lanes[City.Segments[5].Lanes[1]];

        Assert.Equal(curve.P0, lane.Bezier.GetPosition(0f, true));
        Assert.Equal(curve.P3, lane.Bezier.GetPosition(1f, true));
        // A segment's lane is straight, so its length equals the distance between its ends, here
        // to three decimals.
        Assert.Equal(Vector3.Distance(curve.P0, curve.P3), lane.Bezier.CachedLength, 3);

        TrafficLaneData turn = map.RoadData[8].Lanes[1];
        LaneCurve turnCurve = City.Lanes[City.Junctions[8].Lanes[1]];
        // A point inside the turn is compared, since two different curves can still share their
        // ends.
        Assert.Equal(turnCurve.Evaluate(0.37f), turn.Bezier.GetPosition(0.37f, true));
        Assert.Equal(2, turn.Bezier.BezierPoints.Length);
    }

    [Fact]
    public void Right_turns_flow_and_streams_that_cross_or_merge_never_share_the_junction()
    {
        MapTrafficData map = Bake();
        var obj = new SceneObject("Traffic");
        var manager = obj.AddComponent(new TrafficLaneManager());
        manager.TrafficData.Add(map);
        // The map is added to TrafficData before this point, as SetActiveMap picks it by its index
        // there.
        _world.Add(obj);
        manager.SetActiveMap(0);
        var asking = new AIVehicleLaneData(0, 1f, 0f, 3);

        foreach (RoadJunction junction in City.Junctions)
        {
            TrafficRoadData road = map.RoadData[junction.Id];
            for (int a = 0; a < junction.Lanes.Count; a++)
            {
                LaneCurve ca = City.Lanes[junction.Lanes[a]];
                // The lane itself is left out, because a curve always meets itself.
                bool crossesNothing = junction.Lanes.All(other => other == ca.Id
                    || !LaneCurve.Conflict(ca, City.Lanes[other], RoadGraph.ConflictClearance));
                // Reads as: a lane may go without waiting only if it conflicts with no other lane
                // in the junction.
                Assert.True(crossesNothing || !road.Lanes[a].DontWaitForThisLane);
                // This goes the other way for one case: at a junction with four arms, a right turn
                // must be free.
                if (junction.ArmCount == 4 && ca.Turn == RoadTurn.Right)
                {
                    Assert.True(road.Lanes[a].DontWaitForThisLane);
                }
                for (int b = 0; b < junction.Lanes.Count; b++)
                {
                    if (a == b || !LaneCurve.Conflict(ca, City.Lanes[junction.Lanes[b]], RoadGraph.ConflictClearance))
                    {
                        continue;
                    }
                    // With a vehicle on lane a, no vehicle may enter lane b.
                    road.Lanes[a].TotalActiveAIVehicles = 1;
                    Assert.False(manager.CanJoinLane(road.Lanes[b], asking, 0.1f, true), $"junction {junction.Id}: lanes {a} and {b}");
                    // Set back to 0 so that the next pair sees one occupied lane and not those of
                    // earlier pairs.
                    road.Lanes[a].TotalActiveAIVehicles = 0;
                }
            }
        }
    }

    [Fact]
    public void A_vehicle_never_follows_another_into_a_junction_lane_that_waits()
    {
        MapTrafficData map = Bake();
        var obj = new SceneObject("Traffic");
        var manager = obj.AddComponent(new TrafficLaneManager());
        manager.TrafficData.Add(map);
        _world.Add(obj);
        manager.SetActiveMap(0);
        var asking = new AIVehicleLaneData(0, 1f, 0f, 3);

        // Starting after the junctions leaves only the segments, whose lanes lead into a junction.
        for (int r = City.Junctions.Count; r < map.RoadCount; r++)
        {
            foreach (TrafficLaneData approach in map.RoadData[r].Lanes)
            {
                foreach (JointLaneData joint in approach.JointLanes)
                {
                    TrafficLaneData taken = manager.GetLane(joint);
                    if (taken.DontWaitForThisLane)
                    {
                        // A free lane is the only way out of its approach lane, and longer than the stopping distance.
                        Assert.Equal(1, approach.JointLaneCount);
                        Assert.True(taken.Bezier.GetLength(10, false) > manager.DistanceBetweenVehicles);
                        continue;
                    }
                    taken.TotalActiveAIVehicles = 1;
                    // The follower asks every lane its approach leads to, and a single refusal is
                    // enough. With three lanes ahead and one of them taken, two may still agree as
                    // long as the third does not.
                    bool allAgree = approach.JointLanes.All(j => manager.CanJoinLane(manager.GetLane(j), asking, 0.1f, true));
                    taken.TotalActiveAIVehicles = 0;
                    Assert.False(allAgree, $"road {r}: a second vehicle may enter junction {joint.RoadID} lane {joint.LaneID}");
                }
            }
        }
    }

    [Fact]
    public void Through_traffic_of_one_axis_runs_together_and_left_turns_wait_for_a_clear_junction()
    {
        MapTrafficData map = Bake();
        RoadJunction junction = City.JunctionAt(3, 2);
        TrafficRoadData road = map.RoadData[junction.Id];
        for (int a = 0; a < junction.Lanes.Count; a++)
        {
            LaneCurve curve = City.Lanes[junction.Lanes[a]];
            TrafficLaneData lane = road.Lanes[a];
            switch (curve.Turn)
            {
                // Straight lanes from north and south need no clear junction, but they are not
                // free either, so conflicting traffic is still checked against them.
                case RoadTurn.Straight when curve.FromArm is Compass.North or Compass.South:
                    Assert.False(lane.WaitForClearIntersection);
                    Assert.False(lane.DontWaitForThisLane);
                    break;
                // Reached only by straight lanes from the other arms, as the case above has taken
                // north and south; the order of the cases matters. Right turns match no case and
                // get only the two checks after the switch.
                case RoadTurn.Straight:
                case RoadTurn.Left:
                    Assert.True(lane.WaitForClearIntersection);
                    break;
            }
            // The flag is held by both the lane and its curve, and the two must agree.
            Assert.Equal(lane.WaitForClearIntersection, lane.Bezier.WaitForClearIntersection);
            Assert.True(lane.Bezier.IsIntersection);
        }
    }

    /// <summary>
    /// Each name selects a case in the test below and is also the text expected in the problem's
    /// Invariant, so a renamed invariant has to change in all three places.
    /// </summary>
    public static TheoryData<string> Breakages => new()
    {
        "RoadCount", "LaneCount", "JointLaneCount", "JointLanes", "RoadID", "TotalActiveAIVehicles", "Bezier",
        "IsStartPoint", "EndPoint", "CachedDir", "Length",
    };

    [Theory]
    [MemberData(nameof(Breakages))]
    public void The_check_names_the_first_broken_invariant(string invariant)
    {
        MapTrafficData map = Bake();
        TrafficRoadData road = map.RoadData[60];
        TrafficLaneData lane = road.Lanes[2];
        // The map is valid before this, so the one thing broken here must be the first problem
        // found.
        switch (invariant)
        {
            case "RoadCount": map.RoadCount++; break;
            case "LaneCount": road.LaneCount--; break;
            case "JointLaneCount": lane.JointLaneCount = 0; break;
            case "JointLanes": lane.JointLanes[0].LaneID = 40; break;
            // The lane sits in road 60, so any other number contradicts its place in the map.
            case "RoadID": lane.RoadID = 59; break;
            case "TotalActiveAIVehicles": lane.TotalActiveAIVehicles = 1; break;
            case "Bezier": lane.Bezier = null!; break;
            case "IsStartPoint": lane.Bezier.IsStartPoint = false; break;
            case "EndPoint": lane.Bezier.EndPoint = null; break;
            // Only one cached direction is turned, so the check has to look at the entries between
            // the ends as well.
            case "CachedDir": lane.Bezier.CachedDir[3] = Rotations.Euler(0f, 137f, 0f); break;
            case "Length": lane.Bezier.CachedLength = 0f; lane.Bezier.CachedPoints[3] = lane.Bezier.CachedPoints[0]; break;
        }

        TrafficNetworkProblem? problem = TrafficNetworkCheck.FirstBroken(map);

        Assert.NotNull(problem);
        Assert.Equal(invariant, problem.Invariant);
        // A wrong road count belongs to the whole map, so its message names the map; the other
        // breakages are traced to road 60.
        Assert.Contains(invariant == "RoadCount" ? "map 0" : "road 60", problem.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void A_broken_network_is_logged_at_scene_build()
    {
        MapTrafficData map = Bake();
        map.RoadData[3].Lanes[0].JointLanes[0].RoadID = 999;

        using LogCapture log = Log.Capture();
        // The check both returns false and writes the error. Capture has to begin before it, or
        // the line would be missed.
        Assert.False(TrafficNetworkCheck.CheckAndLog(map));
        // The start of the line pins the level, the invariant and the place: road 3, lane 0, where
        // the joint was changed.
        Assert.Contains(log.Lines, l => l.StartsWith("[error] Traffic data: JointLanes broken: map 0 road 3 lane 0", StringComparison.Ordinal));
    }
}
