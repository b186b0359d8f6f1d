/*
 * Checks that roads with only far vehicles may move every fourth frame without changing the
 * traffic on them. Two fixtures get the same queue and the same steps: one moves each road every
 * frame and serves as the reference, the other lets far roads take turns. With an interval of 4,
 * road r has its turn when frame number plus r divides by 4, and it then catches up on the frames
 * it missed. Progress, speed and timers are compared for exact equality, so the catch-up has to
 * repeat the single steps and not take one long one.
 */
using System.Numerics;
using SirenCity.Game.Traffic;

namespace SirenCity.Game.Tests.Traffic;

/// <summary>Roads with no near vehicle take turns, moving through the frames they missed one by one.</summary>
public sealed class FarRoadTests : IDisposable
{
    const float Dt = 1f / 60f;
    readonly TrafficFixture _every = new(m => m.FarRoadInterval = 1);
    readonly TrafficFixture _turns = new(m =>
    {
        m.FarRoadInterval = 4;
        // A threshold of 0 lets even the three vehicles of a small queue take turns.
        m.FarRoadTurnsFrom = 0;
    });

    public void Dispose()
    {
        _every.Dispose();
        _turns.Dispose();
    }

    /// <summary>A 100 m dead-end lane on road 0 with a queue of far vehicles, the player far away.</summary>
    static List<AIVehicleLaneData> Queue(TrafficFixture f, int mode)
    {
        TrafficLaneData lane = f.Straight(f.Road(), 0f, 100f);
        f.Activate();
        f.Player(new Vector3(0f, 0f, 5000f));
        return new List<AIVehicleLaneData>
        {
            f.Vehicle(lane, 0.7f, speed: 1f, mode: 3),
            f.Vehicle(lane, 0.62f, speed: 0f, mode: mode),
            f.Vehicle(lane, 0.2f, speed: 0.5f, mode: 3),
        };
    }

    [Fact]
    public void A_far_road_moves_on_its_turn_through_each_frame_it_missed_and_stands_still_between()
    {
        List<AIVehicleLaneData> every = Queue(_every, mode: 3);
        List<AIVehicleLaneData> turns = Queue(_turns, mode: 3);
        // Holds each vehicle's progress after its road's last turn, the value it must keep on the
        // three frames in between.
        float[] before = turns.Select(e => e.VehicleProgress).ToArray();

        for (int frame = 1; frame <= 600; frame++)
        {
            _every.Manager.RunFrame(Dt);
            _turns.Manager.RunFrame(Dt);
            for (int i = 0; i < turns.Count; i++)
            {
                if (frame % 4 == 0)
                {
                    // Road 0's turn: the same queue, to the last bit, as when it moves every frame.
                    Assert.Equal(every[i].VehicleProgress, turns[i].VehicleProgress);
                    Assert.Equal(every[i].VehicleSpeed, turns[i].VehicleSpeed);
                    // The timer must match too, or the next progress check would come on a
                    // different frame than in the reference and the queues would drift apart
                    // later.
                    Assert.Equal(every[i].TimeUntilNextProgressCheck, turns[i].TimeUntilNextProgressCheck);
                    before[i] = turns[i].VehicleProgress;
                }
                else
                {
                    Assert.Equal(before[i], turns[i].VehicleProgress);
                }
            }
        }
        // By then the queue has closed up at the dead end.
        Assert.Equal(1f, turns[0].VehicleProgress);
        Assert.True(turns[2].VehicleProgress > 0.75f);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(2)]
    public void A_road_with_a_near_vehicle_moves_all_its_vehicles_every_frame(int mode)
    {
        List<AIVehicleLaneData> every = Queue(_every, mode);
        List<AIVehicleLaneData> turns = Queue(_turns, mode);

        for (int frame = 1; frame <= 240; frame++)
        {
            _every.Manager.RunFrame(Dt);
            _turns.Manager.RunFrame(Dt);
            for (int i = 0; i < turns.Count; i++)
            {
                // Compared on every frame and not just each fourth: if the road took turns, its
                // two far vehicles would lag behind on the frames in between.
                Assert.Equal(every[i].VehicleProgress, turns[i].VehicleProgress);
                Assert.Equal(every[i].VehicleSpeed, turns[i].VehicleSpeed);
            }
        }
    }

    [Fact]
    public void Each_frame_moves_a_quarter_of_the_far_roads_and_four_frames_move_every_one()
    {
        var cars = new List<AIVehicleLaneData>();
        for (int r = 0; r < 8; r++)
        {
            // One vehicle per road, so counting the vehicles that moved counts the roads that had
            // their turn.
            cars.Add(_turns.Vehicle(_turns.Straight(_turns.Road(), 0f, 200f, r * 20f), 0.1f, speed: 1f, mode: 3));
        }
        _turns.Activate();
        _turns.Player(new Vector3(0f, 0f, 5000f));

        _turns.Manager.RunFrame(Dt);
        Assert.Equal(2, cars.Count(e => e.VehicleProgress > 0.1f));
        for (int frame = 2; frame <= 4; frame++)
        {
            _turns.Manager.RunFrame(Dt);
            // Two more roads join each frame: 4 after the second, 6 after the third and all 8
            // after the fourth.
            Assert.Equal(2 * frame, cars.Count(e => e.VehicleProgress > 0.1f));
        }
        // Roads whose turns fall on the same frame have moved through the same frames.
        for (int r = 0; r < 4; r++)
        {
            // Roads 3 and 7 moved on frame 1 through a single frame, roads 0 and 4 on frame 4
            // through four. Partners are therefore equal, while neighbours differ by at least one
            // frame of driving.
            Assert.Equal(cars[r].VehicleProgress, cars[r + 4].VehicleProgress);
            Assert.NotEqual(cars[r].VehicleProgress, cars[(r + 1) % 4].VehicleProgress);
        }
    }

    [Fact]
    public void A_vehicle_not_yet_sorted_into_a_mode_is_sorted_at_the_next_frame_off_its_road_turn()
    {
        // This empty lane takes road number 0, so that the vehicle's road becomes number 1 and the
        // first frame is not its turn.
        _turns.Straight(_turns.Road(), 0f, 100f, 0f);
        TrafficLaneData lane = _turns.Straight(_turns.Road(), 0f, 100f, 20f);
        _turns.Activate();
        _turns.Player(new Vector3(0f, 0f, 5000f));
        AIVehicleLaneData fresh = _turns.Vehicle(lane, 0.5f, mode: 4, modeCheckIn: 0f);

        // Road 1's turn falls on frames 3, 7, …
        _turns.Manager.RunFrame(Dt);

        Assert.Equal(3, fresh.CalculationMode);
        // It also drives in that same frame, so sorting a new vehicle does not leave it standing
        // until its road's turn.
        Assert.True(fresh.VehicleProgress > 0.5f);
    }

    [Theory]
    [InlineData(2, true)]
    [InlineData(3, true)]
    [InlineData(4, false)]
    public void Far_roads_take_turns_only_once_as_many_vehicles_are_far_as_the_setting_says(int turnsFrom, bool turns)
    {
        List<AIVehicleLaneData> every = Queue(_every, mode: 3);
        List<AIVehicleLaneData> few = Queue(_turns, mode: 3);
        // Replaces the fixture's 0. With three far vehicles, thresholds 2 and 3 are reached and
        // the road waits, while 4 is not and it moves each frame.
        _turns.Manager.FarRoadTurnsFrom = turnsFrom;

        _every.Manager.RunFrame(Dt);
        _turns.Manager.RunFrame(Dt);

        // Three far vehicles; road 0's turn falls on frames 4, 8, …
        Assert.Equal(turns, few[0].VehicleProgress == 0.7f);
        if (!turns)
        {
            for (int frame = 2; frame <= 240; frame++)
            {
                _every.Manager.RunFrame(Dt);
                _turns.Manager.RunFrame(Dt);
                Assert.Equal(every[2].VehicleProgress, few[2].VehicleProgress);
            }
        }
    }
}
