/*
 * Checks the answers TrafficLaneManager gives before a vehicle drives on: what blocks the stretch
 * ahead (IsVehicleInProgress and GetTrafficBlockState) and whether another lane may be entered
 * (CanJoinLane). The constructor lays one 100 m lane, and tests that need further lanes add and
 * join them before they call Activate. No simulated time passes here: vehicles and the player are
 * put in place and the manager is asked directly, so an answer follows from positions, modes and
 * flags alone.
 */
using System.Numerics;
using SirenCity.Game;
using SirenCity.Game.Traffic;
using static SirenCity.Game.Traffic.TrafficLaneManager;

namespace SirenCity.Game.Tests.Traffic;

public sealed class OccupancyTests : IDisposable
{
    readonly TrafficFixture _f = new();
    /// <summary>
    /// Kept so that a test can lay a second lane on the same road, where joining follows other
    /// rules than between roads.
    /// </summary>
    readonly TrafficRoadData _road;
    /// <summary>Straight, 100 m along +X from the origin; D is 10 m, so 0.1 of progress.</summary>
    readonly TrafficLaneData _lane;

    /// <summary>
    /// xUnit builds a new instance for each test case, so each starts with this lane empty and not
    /// yet activated.
    /// </summary>
    public OccupancyTests()
    {
        _road = _f.Road();
        _lane = _f.Straight(_road, 0f, 100f);
    }

    public void Dispose() => _f.Dispose();

    /// <summary>
    /// The stretch runs from the asking progress to 0.1 beyond it, and the vehicle is at 0.5.
    /// Asking at 0.45 covers 0.45 to 0.55 and finds it; 0.35 ends short at 0.45; 0.55 starts past
    /// it; 0.5 starts right on it, which does not count.
    /// </summary>
    [Theory]
    [InlineData(0.45f, BlockageType.AI)]
    [InlineData(0.41f, BlockageType.AI)]
    [InlineData(0.35f, BlockageType.None)]
    [InlineData(0.5f, BlockageType.None)]
    [InlineData(0.55f, BlockageType.None)]
    public void A_vehicle_counts_only_strictly_inside_the_stretch(float asking, BlockageType expected)
    {
        _f.Activate();
        _f.Vehicle(_lane, 0.5f);

        Assert.Equal(expected, _f.Manager.IsVehicleInProgress(_lane, asking, 0, 1f));
    }

    [Fact]
    public void The_stretch_bounds_themselves_are_free()
    {
        _f.Activate();
        _f.Vehicle(_lane, 0.5f);

        // Leaving out the lower bound matters because a vehicle asks from its own progress and
        // would otherwise block itself.
        Assert.Equal(BlockageType.None, _f.Manager.GetTrafficBlockState(_lane, 0.5f, 0.6f));
        Assert.Equal(BlockageType.None, _f.Manager.GetTrafficBlockState(_lane, 0.4f, 0.5f));
        Assert.Equal(BlockageType.AI, _f.Manager.GetTrafficBlockState(_lane, 0.4999f, 0.6f));
    }

    [Theory]
    [InlineData(true, BlockageType.AI)]
    [InlineData(false, BlockageType.None)]
    public void Knocked_off_vehicles_block_only_with_StopForOffRoadCars(bool stopForOffRoad, BlockageType expected)
    {
        _f.Activate();
        _f.Manager.StopForOffRoadCars = stopForOffRoad;
        // A vehicle off the road keeps its entry in the lane list, so the flag alone decides
        // whether that entry blocks.
        _f.Vehicle(_lane, 0.5f, onRoad: false);

        Assert.Equal(expected, _f.Manager.IsVehicleInProgress(_lane, 0.45f, 2, 1f));
    }

    [Theory]
    [InlineData(BlockageType.Player, BlockageType.Player)]
    [InlineData(BlockageType.AI, BlockageType.AI)]
    [InlineData(BlockageType.None, BlockageType.AI)]
    public void A_queue_inherits_the_reason_of_the_first_vehicle_found(BlockageType ahead, BlockageType expected)
    {
        _f.Activate();
        _f.Vehicle(_lane, 0.5f).LastBlockageReason = ahead;
        // A second vehicle on the stretch with a reason of its own: in the Player case, AI would
        // come back if this one decided the answer.
        _f.Vehicle(_lane, 0.52f).LastBlockageReason = BlockageType.AI;

        Assert.Equal(expected, _f.Manager.IsVehicleInProgress(_lane, 0.45f, 3, 1f));
    }

    /// <summary>
    /// The player is at 54 m, within the 50 to 60 m stretch, so only sideways distance and mode
    /// decide. The cases at 1.9 and 2.1 m put the edge of the lane box about 2 m from the centre
    /// line.
    /// </summary>
    [Theory]
    [InlineData(0, 0f, BlockageType.Player)]
    [InlineData(0, 1.9f, BlockageType.Player)]
    [InlineData(0, 2.1f, BlockageType.None)]
    [InlineData(1, 0f, BlockageType.None)]
    [InlineData(2, 0f, BlockageType.None)]
    [InlineData(3, 0f, BlockageType.None)]
    public void Only_mode_0_sees_the_player_in_its_lane_box(int mode, float sideways, BlockageType expected)
    {
        _f.Activate();
        _f.Player(new Vector3(54f, 0f, sideways));

        Assert.Equal(expected, _f.Manager.IsVehicleInProgress(_lane, 0.5f, mode, 1f));
    }

    /// <summary>
    /// Both spots are 1 m outside the 50 to 60 m stretch. Mode 0 is used because it does see the
    /// player there, so None can come only from the position.
    /// </summary>
    [Theory]
    [InlineData(49f)]
    [InlineData(61f)]
    public void The_player_behind_or_beyond_the_stretch_is_not_on_it(float x)
    {
        _f.Activate();
        _f.Player(new Vector3(x, 0f, 0f));

        Assert.Equal(BlockageType.None, _f.Manager.IsVehicleInProgress(_lane, 0.5f, 0, 1f));
    }

    /// <summary>A right turn from heading north to heading east, about 12 m as measured, with its headings.</summary>
    TrafficLaneData Turn() =>
        _f.Lane(_f.Road(), new Vector3(0f, 0f, 0f), new Vector3(7.75f, 0f, 7.75f), new Vector3(0f, 0f, 7f), new Vector3(0.75f, 0f, 7.75f));

    /// <summary>
    /// The stretch is the first 10 m of the turn, which heads along +Z and bends towards +X. The
    /// first three points lie along it; (9, 9) is past its end and (-3, 3) is 3 m beside its start.
    /// </summary>
    [Theory]
    [InlineData(0.2f, 0.4f, true)]
    [InlineData(1.3f, 6.5f, true)]
    [InlineData(4f, 7.9f, true)]
    [InlineData(9f, 9f, false)]
    [InlineData(-3f, 3f, false)]
    public void On_a_turning_lane_the_player_counts_in_the_box_of_the_stretch(float x, float z, bool on)
    {
        TrafficLaneData turn = Turn();
        _f.Activate();
        _f.Player(new Vector3(x, 0f, z));

        Assert.Equal(on ? BlockageType.Player : BlockageType.None, _f.Manager.IsVehicleInProgress(turn, 0f, 0, 1f));
    }

    [Fact]
    public void The_centre_line_at_the_end_of_a_curved_stretch_reaches_back_only_as_far_as_the_stretch()
    {
        TrafficLaneData turn = Turn();
        _f.Activate();
        // Turns 10 m into progress on this lane: with a length of about 12 m the stretch ends near
        // 0.83.
        float end = 10f / turn.Bezier.GetLength(10, false);
        Vector3 b = turn.Bezier.GetPosition(end, true);
        // Rotating the +Z unit vector by the curve's direction gives the heading at that point.
        Vector3 forward = Vector3.Transform(Vector3.UnitZ, turn.Bezier.GetDirection(end));
        // On the line through the stretch's end, 15 m back: across the corner, nowhere near the lane.
        _f.Player(b - 15f * forward);

        Assert.Equal(BlockageType.None, _f.Manager.IsVehicleInProgress(turn, 0f, 0, 1f));
    }

    /// <summary>
    /// From 0.95 the stretch reaches 1.05, so 5 m of it lie on the next lanes. The vehicle stands
    /// at progress 0 of the second next lane: it is found only if both lanes are searched and their
    /// start is included, unlike the lower bound on the vehicle's own lane.
    /// </summary>
    [Theory]
    [InlineData(0, BlockageType.AI)]
    [InlineData(1, BlockageType.AI)]
    [InlineData(2, BlockageType.None)]
    public void Near_the_end_modes_0_and_1_look_into_the_next_lanes_from_their_very_start(int mode, BlockageType expected)
    {
        TrafficRoadData next = _f.Road();
        TrafficLaneData a = _f.Straight(next, 100f, 200f, 0f);
        TrafficLaneData b = _f.Straight(next, 100f, 200f, 10f);
        _f.Join(_lane, a);
        _f.Join(_lane, b);
        _f.Activate();
        // The player is far off and blocks nothing, but without a monitored object the next lanes
        // would not be looked at.
        _f.Player(new Vector3(500f, 0f, 500f));
        _f.Vehicle(b, 0f);

        Assert.Equal(expected, _f.Manager.IsVehicleInProgress(_lane, 0.95f, mode, 1f));
    }

    [Fact]
    public void A_mode_1_vehicle_at_the_end_is_blind_to_the_player_on_its_own_lane()
    {
        TrafficLaneData next = _f.Straight(_f.Road(), 100f, 200f);
        _f.Join(_lane, next);
        _f.Activate();
        // At 98 m the player is on the asking car's own lane and short of the next one, which
        // starts at 100 m.
        _f.Player(new Vector3(98f, 0f, 0f));

        Assert.Equal(BlockageType.None, _f.Manager.IsVehicleInProgress(_lane, 0.95f, 1, 1f));
        Assert.Equal(BlockageType.Player, _f.Manager.IsVehicleInProgress(_lane, 0.95f, 0, 1f));
    }

    [Fact]
    public void Without_monitored_objects_only_the_lane_itself_is_looked_at()
    {
        TrafficLaneData next = _f.Straight(_f.Road(), 100f, 200f);
        _f.Join(_lane, next);
        _f.Activate();
        // Progress 0 on a next lane blocks modes 0 and 1 once a player is registered; here none
        // is.
        _f.Vehicle(next, 0f);

        Assert.Equal(BlockageType.None, _f.Manager.IsVehicleInProgress(_lane, 0.95f, 0, 1f));
        _f.Vehicle(_lane, 0.97f);
        Assert.Equal(BlockageType.AI, _f.Manager.IsVehicleInProgress(_lane, 0.95f, 0, 1f));
    }

    [Fact]
    public void A_closed_road_refuses_even_when_empty_and_an_open_one_ignores_a_vehicle_exactly_at_its_start()
    {
        TrafficLaneData joining = _f.Straight(_f.Road(), 100f, 200f);
        _f.Activate();
        AIVehicleLaneData asking = _f.Vehicle(_lane, 1f, mode: 3);
        // The car distance is a fraction of the lane to be joined: 10 m of 100 m is 0.1.
        float carDistance = 10f / 100f;

        AIVehicleLaneData standing = _f.Vehicle(joining, 0f);
        Assert.True(_f.Manager.CanJoinLane(joining, asking, carDistance, true));

        standing.VehicleProgress = 0.05f;
        Assert.False(_f.Manager.CanJoinLane(joining, asking, carDistance, true));

        standing.VehicleProgress = 0.5f;
        Assert.True(_f.Manager.CanJoinLane(joining, asking, carDistance, true));
        // The same vehicle at 0.5 was no obstacle a line earlier, so the refusal comes from the
        // closed road alone.
        _f.Manager.CloseRoad(joining.RoadID);
        Assert.False(_f.Manager.CanJoinLane(joining, asking, carDistance, true));
    }

    [Fact]
    public void Joining_an_open_road_tests_the_player_on_its_first_stretch_whatever_the_mode()
    {
        TrafficLaneData joining = _f.Straight(_f.Road(), 100f, 200f);
        _f.Activate();
        _f.Player(new Vector3(105f, 0f, 0.5f));
        // In mode 3 a vehicle does not see the player on its own lane, yet joining refuses here
        // all the same.
        AIVehicleLaneData asking = _f.Vehicle(_lane, 1f, mode: 3);

        Assert.False(_f.Manager.CanJoinLane(joining, asking, 0.1f, true));
    }

    [Fact]
    public void Within_a_road_joining_looks_from_two_car_distances_back()
    {
        TrafficLaneData beside = _f.Straight(_road, 0f, 100f, 3.5f);
        _f.Activate();
        AIVehicleLaneData asking = _f.Vehicle(_lane, 0.5f, mode: 2);
        _f.Vehicle(beside, 0.35f);

        // A car distance of 0.1 starts the look at 0.5 - 0.2 = 0.3, which takes in the vehicle at
        // 0.35. With 0.2 it starts at 0.1 and ends before 0.35, so the larger distance lets the
        // join through.
        Assert.False(_f.Manager.CanJoinLane(beside, asking, 0.1f, false));
        Assert.True(_f.Manager.CanJoinLane(beside, asking, 0.2f, false));
    }

    /// <summary>
    /// The order matters: a value less one is the index into the lanes array, and Nobody must stay
    /// first.
    /// </summary>
    public enum Holder { Nobody, X, Y, Z }

    /// <summary>
    /// X, which waits for a clear intersection, is held up by Y but not by Z, whose flag exempts
    /// it. Y is held up by X, but not by Z or by a vehicle on Y itself. Z is joined whether X or Y
    /// is occupied.
    /// </summary>
    [Theory]
    [InlineData(0, Holder.Nobody, true)]
    [InlineData(0, Holder.Y, false)]
    [InlineData(0, Holder.Z, true)]
    [InlineData(1, Holder.X, false)]
    [InlineData(1, Holder.Z, true)]
    [InlineData(1, Holder.Y, true)]
    [InlineData(2, Holder.X, true)]
    [InlineData(2, Holder.Y, true)]
    public void Intersection_lanes_are_joined_on_their_flags_and_occupancy_alone(int joining, Holder holder, bool allowed)
    {
        TrafficRoadData junction = _f.Road(intersectionId: 5);
        TrafficLaneData x = _f.Straight(junction, 100f, 120f, 0f);
        TrafficLaneData y = _f.Straight(junction, 100f, 120f, 5f);
        TrafficLaneData z = _f.Straight(junction, 100f, 120f, 10f);
        x.WaitForClearIntersection = true;
        z.DontWaitForThisLane = true;
        _f.Activate();
        // The player on the lanes changes nothing here.
        _f.Player(new Vector3(101f, 0f, 0f));
        AIVehicleLaneData asking = _f.Vehicle(_lane, 1f, mode: 0);
        TrafficLaneData[] lanes = { x, y, z };
        if (holder != Holder.Nobody)
        {
            // At 0.9 the holder is well beyond the car distance of 0.5, so a lane counts as
            // occupied over its whole length.
            _f.Vehicle(lanes[(int)holder - 1], 0.9f);
        }

        Assert.Equal(allowed, _f.Manager.CanJoinLane(lanes[joining], asking, 0.5f, true));
    }

    [Fact]
    public void Conversions_drop_and_restore_the_height()
    {
        // The Y of the flat vector carries the world Z. The height is lost, so the way back needs
        // it as an argument.
        Assert.Equal(new Vector2(1f, 3f), GetVec2NoY(new Vector3(1f, 2f, 3f)));
        Assert.Equal(new Vector3(1f, 7f, 3f), GetVec3CustomY(new Vector2(1f, 3f), 7f));
    }
}
