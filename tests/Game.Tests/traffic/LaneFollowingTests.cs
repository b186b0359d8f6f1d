/*
 * Runs vehicles along lanes in simulated time and checks where they end up, how fast they go and
 * which lane list holds them. A test lays its roads and lanes first, calls Activate, places the
 * player and vehicles, then lets Follow advance the traffic and reads the same AIVehicleLaneData
 * objects again. Progress is a fraction of lane length, so 0.1 is 10 m on a 100 m lane but 15 m on
 * a 150 m one. Speed is a fraction of cruising speed, which the 150 m in 10 s puts at 15 m/s.
 */
using System.Numerics;
using SirenCity.Game;
using SirenCity.Game.Traffic;
using SirenCity.Platform;
using static SirenCity.Game.Traffic.TrafficLaneManager;

namespace SirenCity.Game.Tests.Traffic;

public sealed class LaneFollowingTests : IDisposable
{
    readonly TrafficFixture _f = new();

    public void Dispose() => _f.Dispose();

    [Fact]
    public void At_cruising_speed_a_150_m_lane_takes_10_s()
    {
        TrafficLaneData lane = _f.Straight(_f.Road(), 0f, 150f);
        _f.Activate();
        AIVehicleLaneData car = _f.Vehicle(lane, 0f, speed: 1f, mode: 3);

        // 9.9 s at 15 m/s is 148.5 m, or 0.99 of the lane, the middle of the accepted range.
        _f.Follow(9.9f);
        Assert.InRange(car.VehicleProgress, 0.985f, 0.995f);
        // The extra 0.02 s keeps float rounding from leaving the car just short. The exact 1 that
        // follows shows that progress is held at the lane end and does not run past it.
        _f.Follow(0.1f + 0.02f);
        Assert.Equal(1f, car.VehicleProgress);
    }

    [Fact]
    public void A_stopped_vehicle_reaches_cruising_speed_in_about_a_second_and_no_more()
    {
        TrafficLaneData lane = _f.Straight(_f.Road(), 0f, 1000f);
        _f.Activate();
        AIVehicleLaneData car = _f.Vehicle(lane, 0f, speed: 0f, mode: 3);

        _f.Follow(0.9f);
        Assert.InRange(car.VehicleSpeed, 0.85f, 0.95f);
        // Speed grows by about 1 per second, so 1.02 s in total brings it to 1 or at most a step's
        // gain above.
        _f.Follow(0.12f);
        Assert.InRange(car.VehicleSpeed, 1f, 1.02f);
        float cruising = car.VehicleSpeed;
        _f.Follow(3f);
        // Exact equality holds because a speed that has reached 1 is left where it landed, not
        // pulled back to 1.
        Assert.Equal(cruising, car.VehicleSpeed);
    }

    [Fact]
    public void A_vehicle_5_m_behind_another_stops_in_the_step_it_checks()
    {
        TrafficLaneData lane = _f.Straight(_f.Road(), 0f, 100f);
        _f.Activate();
        AIVehicleLaneData ahead = _f.Vehicle(lane, 0.5f, speed: 0f, mode: 3);
        AIVehicleLaneData behind = _f.Vehicle(lane, 0.45f, speed: 1f, mode: 3);
        // A wait longer than the simulated time keeps the vehicle in front from checking its way
        // and driving off.
        ahead.TimeUntilNextProgressCheck = 1000f;

        _f.Follow(0.02f);

        Assert.Equal(0f, behind.VehicleSpeed);
        // Progress is untouched because the check stops the car before it moves; a step at full
        // speed would have added 0.3 m, or 0.003.
        Assert.Equal(0.45f, behind.VehicleProgress);
        Assert.Equal(BlockageType.AI, behind.LastBlockageReason);
    }

    [Theory]
    [InlineData(0, true)]
    [InlineData(1, true)]
    [InlineData(2, false)]
    [InlineData(3, false)]
    public void Only_modes_0_and_1_honk_at_a_queue_held_up_by_the_player(int mode, bool honks)
    {
        TrafficLaneData lane = _f.Straight(_f.Road(), 0f, 100f);
        _f.Activate();
        // The player is 6 m ahead of the front car, which stops for it in mode 0. The back car is
        // 8 m behind the front one, and its own 10 m stretch ends at 52 m, short of the player, so
        // it can learn of the player only through the car ahead.
        _f.Player(new Vector3(56f, 0f, 0f));
        AIVehicleLaneData front = _f.Vehicle(lane, 0.5f, speed: 1f, mode: 0);
        AIVehicleLaneData back = _f.Vehicle(lane, 0.42f, speed: 1f, mode: mode);
        SoundEmitter horn = _f.Car(back).HornAudio!;
        // Pitch doubles as a honk marker: a honk sets it near 1, and clearing it after each count
        // makes the next one visible.
        horn.pitch = 0f;
        int honks0 = 0;

        for (int step = 0; step < 500; step++)
        {
            _f.Follow(0.02f);
            if (horn.pitch != 0f)
            {
                Assert.InRange(horn.pitch, 0.9f, 1.1f);
                honks0++;
                horn.pitch = 0f;
            }
        }

        Assert.Equal(BlockageType.Player, front.LastBlockageReason);
        Assert.Equal(BlockageType.Player, back.LastBlockageReason);
        if (honks)
        {
            // 10 s with a cool-down of 1 to 5 s between honks.
            Assert.InRange(honks0, 2, 10);
        }
        else
        {
            Assert.Equal(0, honks0);
        }
    }

    [Fact]
    public void A_dead_end_collects_vehicles_for_good()
    {
        TrafficLaneData lane = _f.Straight(_f.Road(), 0f, 100f);
        _f.Activate();
        AIVehicleLaneData first = _f.Vehicle(lane, 0.6f, mode: 3);
        AIVehicleLaneData second = _f.Vehicle(lane, 0.3f, mode: 3);
        AIVehicleLaneData third = _f.Vehicle(lane, 0f, mode: 3);

        _f.Follow(60f);

        Assert.Equal(3, lane.TotalActiveAIVehicles);
        Assert.Equal(1f, first.VehicleProgress);
        Assert.Equal(0f, first.VehicleSpeed);
        Assert.InRange(first.TimeUntilNextProgressCheck, 0f, 10f);
        // Each stopped within one step of travel (0.3 m) inside D of the vehicle ahead.
        Assert.InRange(second.VehicleProgress, 0.9f, 0.9031f);
        // The gap is 10 m less up to 0.3 m of travel, so 0.097 to 0.1; 0.0969 leaves a centimetre
        // for rounding.
        Assert.InRange(third.VehicleProgress, second.VehicleProgress - 0.1f, second.VehicleProgress - 0.0969f);
    }

    [Fact]
    public void A_vehicle_at_a_lane_end_moves_on_only_when_every_next_lane_is_free()
    {
        TrafficLaneData lane = _f.Straight(_f.Road(), 0f, 100f);
        TrafficRoadData next = _f.Road();
        TrafficLaneData a = _f.Straight(next, 100f, 200f, 0f);
        TrafficLaneData b = _f.Lane(next, new Vector3(100f, 0f, 0f), new Vector3(100f, 0f, 100f));
        _f.Join(lane, a);
        _f.Join(lane, b);
        _f.Activate();
        AIVehicleLaneData waiting = _f.Vehicle(lane, 1f, speed: 0f, mode: 2);
        // The holder stands 5 m into A while B is empty, so a car that needed just one free lane
        // would leave by B.
        AIVehicleLaneData holder = _f.Vehicle(a, 0.05f, speed: 0f, mode: 3);
        holder.TimeUntilNextProgressCheck = 1000f;

        _f.Follow(3f);
        Assert.Single(lane.ActiveAIVehicles);
        Assert.Equal(0f, waiting.VehicleSpeed);

        // A vehicle standing exactly at the start of A does not hold it back.
        holder.VehicleProgress = 0f;
        _f.Follow(0.6f);
        Assert.Empty(lane.ActiveAIVehicles);
        // The choice between A and B is random, so the sum is checked: the holder plus the car
        // that moved on.
        Assert.Equal(2, a.TotalActiveAIVehicles + b.TotalActiveAIVehicles);
    }

    [Fact]
    public void Vehicles_wander_at_random_over_the_next_lanes_and_lists_keep_their_counts()
    {
        TrafficLaneData lane = _f.Straight(_f.Road(), 0f, 100f);
        TrafficRoadData next = _f.Road();
        TrafficLaneData a = _f.Straight(next, 100f, 200f, 0f);
        TrafficLaneData b = _f.Lane(next, new Vector3(100f, 0f, 0f), new Vector3(100f, 0f, 100f));
        _f.Join(lane, a);
        _f.Join(lane, b);
        _f.Activate();
        for (int i = 0; i < 10; i++)
        {
            _f.Vehicle(lane, i * 0.1f, mode: 3);
        }

        _f.Follow(120f);

        Assert.Equal(0, lane.TotalActiveAIVehicles);
        Assert.InRange(a.TotalActiveAIVehicles, 1, 9);
        Assert.Equal(10, a.TotalActiveAIVehicles + b.TotalActiveAIVehicles);
        Assert.Null(TrafficNetworkCheck.FirstBroken(_f.Map));
        // Sorted IDs that match 0 to 9 show that no vehicle was lost or listed twice while
        // changing lanes.
        var ids = a.ActiveAIVehicles.Concat(b.ActiveAIVehicles).Select(e => e.VehicleID).Order();
        Assert.Equal(Enumerable.Range(0, 10), ids);
    }

    [Fact]
    public void A_knocked_off_vehicle_stays_frozen_at_its_progress()
    {
        TrafficLaneData lane = _f.Straight(_f.Road(), 0f, 100f);
        _f.Activate();
        _f.Manager.TrafficActionWhenHit = ActionWhenHit.StopBecomePhysical;
        _f.Player(new Vector3(40f, 0f, 5f));
        AIVehicleLaneData hit = _f.Vehicle(lane, 0.4f, speed: 1f, mode: 0, onRoad: false, modeCheckIn: 0f);
        // The car object is moved on its own; the lane entry still says 40 m, and 2 s of driving
        // would have taken it to about 70 m.
        _f.Car(hit).VehicleObj!.Transform.Position = new Vector3(42f, 0f, 3f);

        _f.Follow(2f);

        Assert.Equal(0.4f, hit.VehicleProgress);
        Assert.False(_f.Car(hit).IsOnRoad);
        Assert.InRange(hit.TimeUntilNextDistanceCheck, 3f, 5f);
    }
}
