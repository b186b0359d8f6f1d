/*
 * Checks route planning on a small road grid without a world or a vehicle. The helpers turn a
 * junction, a lane slot and a distance into positions and headings, and Plan runs the planner with
 * fixed driving limits and insists on a route. The tests then compare two results: the lane ids
 * left in LastLanes, which show the choices made, and the DrivePath, which holds the geometry, the
 * stopping distance and the speed plan. The road graph is shared, while each test makes its own
 * planner because LastLanes describes that planner's latest plan.
 */
using System.Numerics;
using SirenCity.Game;
using SirenCity.Game.Pilot;
using SirenCity.Game.Roads;

namespace SirenCity.Game.Tests.Pilot;
public sealed class RoutePlannerTests
{
    // Three by three junctions; blocks 110 m apart (seed jitter within ±9 %).
    static readonly RoadGraph Roads = RoadGraph.BuildGrid(2, 2, 110f, 3);

    /// <summary>
    /// The north arm of a junction is the stretch leading to the next row. Its slots 0 (inner) and
    /// 1 (kerb) run north, 2 (inner) and 3 (kerb) run south.
    /// </summary>
    static RoadSegment NorthSouth(int column, int row) => Roads.Segments[Roads.JunctionAt(column, row).Arms[(int)Compass.North]];
    static RoadSegment EastWest(int column, int row) => Roads.Segments[Roads.JunctionAt(column, row).Arms[(int)Compass.East]];

    /// <summary>A point on a lane of a stretch, <paramref name="along"/> metres from its start.</summary>
    static Vector3 OnLane(RoadSegment segment, int slot, float along)
    {
        var lane = Roads.Lanes[segment.Lanes[slot]];
        // Measures along the straight line from P0 to P3, so it suits the straight lanes of a
        // stretch and not turning curves. The distance is not clamped to the lane's length.
        return lane.P0 + Vector3.Normalize(lane.P3 - lane.P0) * along;
    }

    static Vector3 HeadingOf(RoadSegment segment, int slot)
    {
        var lane = Roads.Lanes[segment.Lanes[slot]];
        return Vector3.Normalize(lane.P3 - lane.P0);
    }

    static DrivePath Plan(RoutePlanner planner, Vector3 from, Vector3 heading, Vector3 target, Vector3 targetHeading, float lateral = 3.6f)
    {
        var path = new DrivePath();
        // The last three numbers are the cruising speed, the lateral acceleration and the braking,
        // in the order the pilot's own values are passed. A failed plan fails the test here, so a
        // case that expects no route has to call the planner itself.
        Assert.True(planner.Plan(from, heading, target, lateral, targetHeading, path, 15f, 3.2f, 3.5f), "no route found");
        return path;
    }

    static float DistanceToRoad(Vector3 p)
    {
        // Uses each polygon's bounding box in the ground plane, which matches the polygon when its
        // sides follow the axes. Inside a box both differences clamp to 0, so the distance is 0;
        // height is ignored.
        float best = float.MaxValue;
        foreach (var poly in Roads.Polygons)
        {
            var min = Vector3.Min(Vector3.Min(poly.Corners[0], poly.Corners[1]), Vector3.Min(poly.Corners[2], poly.Corners[3]));
            var max = Vector3.Max(Vector3.Max(poly.Corners[0], poly.Corners[1]), Vector3.Max(poly.Corners[2], poly.Corners[3]));
            float dx = MathF.Max(0f, MathF.Max(min.X - p.X, p.X - max.X));
            float dz = MathF.Max(0f, MathF.Max(min.Z - p.Z, p.Z - max.Z));
            best = MathF.Min(best, MathF.Sqrt(dx * dx + dz * dz));
        }
        return best;
    }

    [Fact]
    public void Locate_finds_the_lane_running_the_vehicles_way_not_the_nearer_one_against_it()
    {
        var planner = new RoutePlanner(Roads);
        var seg = NorthSouth(0, 0);
        // Just east of the centre line: the northbound inner lane is nearest, the southbound inner lane 3.5 m off.
        var p = OnLane(seg, 0, 30f) - new Vector3(1.2f, 0f, 0f);

        Assert.True(planner.Locate(p, Vector3.UnitZ, out var north));
        // The same point with the heading reversed must give slot 2, although slot 0 is closer:
        // direction decides before distance.
        Assert.True(planner.Locate(p, -Vector3.UnitZ, out var south));

        Assert.Equal(seg.Lanes[0], north.LaneId);
        Assert.Equal(seg.Lanes[2], south.LaneId);
        Assert.InRange(north.Offset, 1.1f, 1.3f);
    }

    [Fact]
    public void A_target_ahead_on_the_same_lane_is_driven_to_directly_and_the_path_stops_there()
    {
        var planner = new RoutePlanner(Roads);
        var seg = NorthSouth(1, 0);
        var from = OnLane(seg, 1, 5f);
        var target = OnLane(seg, 1, 60f);

        var path = Plan(planner, from, Vector3.UnitZ, target, Vector3.UnitZ);

        Assert.Single(planner.LastLanes);
        // From 5 m to 60 m along one lane is 55 m of path, give or take a metre.
        Assert.InRange(path.StopAt, 54f, 56f);
        Assert.True(Vector3.Distance(path.PointAt(path.StopAt), target) < 0.5f);
        // The path runs on past the stop for the steering, but the speed plan is zero from the stop on.
        Assert.True(path.Length > path.StopAt + 10f);
        Assert.Equal(0f, path.SpeedAt(path.StopAt + 1f));
        // At 20 m there are 35 m left to the stop. Braking at 3.5 m/s² allows √(2 × 3.5 × 35) ≈
        // 15.7 m/s there, above the cruising speed of 15, so the plan should not have slowed much
        // yet.
        Assert.InRange(path.SpeedAt(20f), 10f, 15f);
    }

    [Fact]
    public void A_right_turn_uses_the_kerb_lane_and_its_turning_curve_and_slows_for_the_corner()
    {
        var planner = new RoutePlanner(Roads);
        var north = NorthSouth(1, 0);
        var east = EastWest(1, 1);
        var from = OnLane(north, 1, 10f);
        var target = OnLane(east, 1, 40f);

        var path = Plan(planner, from, Vector3.UnitZ, target, HeadingOf(east, 1));

        // The expected order is start lane, turning curve, then the two eastbound lanes, so the
        // indices below depend on no lane change being made before the corner.
        Assert.Equal(north.Lanes[1], planner.LastLanes[0]);
        var turn = Roads.Lanes[planner.LastLanes[1]];
        Assert.Equal(RoadTurn.Right, turn.Turn);
        Assert.Equal(1, turn.LaneIndex);
        // Out on the inner lane, then back to the kerb lane where the target is.
        Assert.Equal(new[] { east.Lanes[0], east.Lanes[1] }, planner.LastLanes.GetRange(2, 2));
        Assert.True(Vector3.Distance(path.PointAt(path.StopAt), target) < 0.5f);
        float slowest = float.MaxValue;
        for (int i = 0; i < path.Count; i++)
        {
            Assert.True(DistanceToRoad(path.Points[i]) < 0.01f, $"point {i} {path.Points[i]} leaves the road");
            // Curvature above 0.1 means a radius under 10 m, which picks out the corner and skips
            // the straights. If no point were that tight, slowest would stay at float.MaxValue and
            // the range check would fail.
            if (MathF.Abs(path.Curvature[i]) > 0.1f) slowest = MathF.Min(slowest, path.SpeedLimit[i]);
        }
        // A circle of about 8 m at 3.2 m/s²: near 5 m/s through the corner.
        Assert.InRange(slowest, 4f, 6f);
    }

    [Fact]
    public void A_left_turn_from_the_kerb_lane_changes_to_the_inner_lane_before_the_junction()
    {
        var planner = new RoutePlanner(Roads);
        var north = NorthSouth(1, 0);
        var west = Roads.Segments[Roads.JunctionAt(1, 1).Arms[(int)Compass.West]];
        var from = OnLane(north, 1, 5f);
        // The westbound carriageway is the stretch's B→A direction: slots 2 (inner) and 3 (kerb).
        var target = OnLane(west, 2, 40f);

        // A lateral of 1 replaces the helper's default of 3.6 for this target on the inner lane.
        var path = Plan(planner, from, Vector3.UnitZ, target, HeadingOf(west, 2), lateral: 1f);

        Assert.Equal(north.Lanes[1], planner.LastLanes[0]);
        // A lane change shows up as two neighbouring lanes of the same stretch in a row, here kerb
        // then inner, before the turning curve.
        Assert.Equal(north.Lanes[0], planner.LastLanes[1]);
        var turn = Roads.Lanes[planner.LastLanes[2]];
        Assert.Equal(RoadTurn.Left, turn.Turn);
        // The change is over before the stop line: the last straight point before the curve lies on the inner lane.
        var inner = Roads.Lanes[north.Lanes[0]];
        // Nearest gives the distance s along the path where the curve begins, and the check looks
        // 3 m before it. If nothing is found the start of the path is used, which lies on the kerb
        // lane and so fails the assertion.
        var before = path.PointAt(path.Nearest(turn.P0, 0, 1000f, out float s, out _) >= 0 ? s - 3f : 0f);
        Assert.True(MathF.Abs(before.X - inner.P0.X) < 0.2f, $"{before} is not on the inner lane at x {inner.P0.X}");
    }

    [Fact]
    public void A_target_just_behind_on_the_same_lane_is_reached_by_going_round_the_block()
    {
        var planner = new RoutePlanner(Roads);
        var seg = NorthSouth(1, 0);
        var from = OnLane(seg, 1, 50f);
        // The target is 10 m behind the start, and the path has to come back to it driving
        // forwards.
        var target = OnLane(seg, 1, 40f);

        var path = Plan(planner, from, Vector3.UnitZ, target, Vector3.UnitZ);

        // Round one block: four stretches and four corners, roughly 4 × 110 m.
        Assert.InRange(path.StopAt, 300f, 520f);
        Assert.True(Vector3.Distance(path.PointAt(path.StopAt), target) < 0.5f);
        // Ending on the starting lane shows the route came round in the same direction and did not
        // settle for the opposite carriageway.
        Assert.Equal(seg.Lanes[1], planner.LastLanes[^1]);
    }

    [Theory]
    [InlineData(1f, 0)]
    [InlineData(-1f, 2)]
    public void A_heading_for_the_target_picks_the_carriageway_running_that_way(float sign, int slot)
    {
        var planner = new RoutePlanner(Roads);
        var seg = NorthSouth(2, 1);
        // Lies 55 m north of the junction's centre, on the road's middle line, so position alone
        // does not favour a carriageway and the heading has to decide.
        var target = seg.Direction * 0f + Roads.Junctions[seg.JunctionA].Position + new Vector3(0f, 0f, 55f);
        var from = OnLane(NorthSouth(0, 0), 1, 10f);

        Plan(planner, from, Vector3.UnitZ, target, new Vector3(0f, 0f, sign));

        var last = Roads.Lanes[planner.LastLanes[^1]];
        Assert.Equal(seg.Id, last.SegmentId);
        // Slots 0 and 1 are the forward lanes, so this checks the carriageway and leaves the
        // choice between inner and kerb lane open.
        Assert.Equal(slot < 2, last.Forward);
    }

    [Fact]
    public void No_lane_near_the_target_means_no_route()
    {
        var planner = new RoutePlanner(Roads);
        var path = new DrivePath();

        // The point (55, 55) is in the middle of a block, tens of metres from a lane and far
        // beyond the 3.6 m allowed. The planner reports this by returning false, not by throwing.
        bool found = planner.Plan(OnLane(NorthSouth(0, 0), 1, 10f), Vector3.UnitZ, new Vector3(55f, 0f, 55f), 3.6f, Vector3.Zero, path, 15f, 3.2f, 3.5f);

        Assert.False(found);
    }

    [Fact]
    public void A_start_inside_a_junction_finishes_its_turning_lane_first()
    {
        var planner = new RoutePlanner(Roads);
        var junction = Roads.JunctionAt(1, 1);
        LaneCurve? turn = null;
        // Entering from the south arm and turning right leads east. If several lanes match, the
        // last one is kept, and the assertion below expects it to lead into the eastbound kerb
        // lane.
        foreach (int id in junction.Lanes)
            if (Roads.Lanes[id].Turn == RoadTurn.Right && Roads.Lanes[id].FromArm == Compass.South) turn = Roads.Lanes[id];
        Assert.NotNull(turn);
        var from = turn!.Evaluate(0.5f);
        var heading = Vector3.Normalize(turn.Tangent(0.5f));
        var east = EastWest(1, 1);

        var path = Plan(planner, from, heading, OnLane(east, 1, 50f), HeadingOf(east, 1));

        Assert.Equal(turn.Id, planner.LastLanes[0]);
        Assert.Equal(east.Lanes[1], planner.LastLanes[1]);
        // Half of a quarter circle of about 8 m radius is some 6 m, and the target adds 50 m of
        // the eastbound lane, so the stop comes at roughly 56 m.
        Assert.InRange(path.StopAt, 55f, 70f);
    }
}
