/*
 * Covers how traffic appears and goes away: single random spawns, filling a whole city, and a
 * despawn spread over several frames. A spawn picks its place at random and can be refused without
 * an error, so tests make repeated attempts and then read the manager's totals, its CarObjects and
 * the lane lists. DespawnAllTraffic clears the counts early, while the car objects are destroyed
 * bit by bit as the world steps, so a test must step the world before it expects CarObjects to be
 * empty.
 */
using System.Numerics;
using SirenCity.Game;
using SirenCity.Game.Scene.Traffic;
using SirenCity.Game.Traffic;
using SirenCity.Game.VehicleAi;
using SirenCity.Platform;

namespace SirenCity.Game.Tests.Traffic;

public sealed class SpawningTests : IDisposable
{
    /// <summary>
    /// Spawning draws its cars from CarTemplates, so the fixture's manager is given the real
    /// templates here.
    /// </summary>
    readonly TrafficFixture _f = new(m => m.CarTemplates = TrafficVehicleTemplates.AsCarTemplates());

    public void Dispose() => _f.Dispose();

    /// <summary>
    /// Makes a number of tries, not a number of vehicles, since a refused try leaves nothing
    /// behind.
    /// </summary>
    void Attempt(int road, int lane, int times)
    {
        for (int i = 0; i < times; i++)
        {
            _f.Manager.SpawnRandomTrafficVehicle(road, lane);
        }
    }

    [Fact]
    public void Intersection_roads_are_never_spawned_on()
    {
        // Zero is already an intersection; a road is an ordinary one only when its ID is negative.
        TrafficRoadData junction = _f.Road(intersectionId: 0);
        _f.Straight(junction, 0f, 500f);
        _f.Activate();

        Attempt(0, 0, 50);

        Assert.Equal(0, _f.Manager.TotalAIVehicles);
        Assert.Empty(_f.Manager.CarObjects);
    }

    /// <summary>
    /// Only the lane start is measured. At 99 m nothing spawns, although the lane runs on to 901 m
    /// beyond the player; at 101 m spawning is allowed, although the lane passes 3 m from the
    /// player.
    /// </summary>
    [Theory]
    [InlineData(99f, 0f, false)]
    [InlineData(101f, 3f, true)]
    public void The_lane_start_must_be_100_m_from_the_player_wherever_the_spawn_point_is(float startX, float sideways, bool spawns)
    {
        // The lane runs from startX back past the player, 3 m to the side in the second case.
        _f.Lane(_f.Road(), new Vector3(startX, 0f, sideways), new Vector3(startX - 1000f, 0f, sideways));
        _f.Ground(-1000f, 200f);
        _f.Activate();
        _f.Player(Vector3.Zero);

        Attempt(0, 0, 20);

        Assert.Equal(spawns, _f.Manager.TotalAIVehicles > 0);
    }

    [Fact]
    public void A_spawn_within_the_stopping_distance_of_a_vehicle_on_either_side_is_refused()
    {
        // 20 m long: every spot is within 10 m of the vehicle in the middle.
        TrafficLaneData lane = _f.Straight(_f.Road(), 0f, 20f);
        _f.Activate();
        _f.Vehicle(lane, 0.5f, mode: 3);

        Attempt(0, 0, 30);

        // The vehicle placed by hand is in the total too, so 1 means that all 30 attempts were
        // refused.
        Assert.Equal(1, _f.Manager.TotalAIVehicles);
        Assert.Single(lane.ActiveAIVehicles);
    }

    [Fact]
    public void A_spawned_vehicle_is_set_up_light_and_sorted_into_one_mode()
    {
        TrafficLaneData lane = _f.Straight(_f.Road(), 0f, 1000f);
        _f.Ground();
        // With a single template the random pick is certain, which the expected mass below relies
        // on.
        _f.Manager.CarTemplates = new List<VehicleTrafficData> { new(TrafficVehicleTemplates.All[2]) };
        _f.Activate();
        // The lane starts 120 m from the player, beyond the 100 m limit, so the single spawn below
        // is not refused for distance.
        _f.Player(new Vector3(-120f, 0f, 0f));

        _f.Manager.SpawnRandomTrafficVehicle(0, 0);

        Assert.Equal(1, _f.Manager.TotalAIVehicles);
        AIVehicleLaneData entry = Assert.Single(lane.ActiveAIVehicles);
        VehicleTrafficData car = _f.Manager.CarObjects[0];
        Assert.Equal(0, entry.VehicleID);
        Assert.Equal(1f, entry.VehicleSpeed);
        Assert.InRange(entry.CalculationMode, 0, 3);
        int[] counters = { _f.Manager.CalcMode0Count, _f.Manager.CalcMode1Count, _f.Manager.CalcMode2Count, _f.Manager.CalcMode3Count };
        // The counters are ordered by mode, so the vehicle's mode indexes its own; with the sum of
        // 1 this shows it was counted once and in the right place.
        Assert.Equal(1, counters[entry.CalculationMode]);
        Assert.Equal(1, counters.Sum());
        Assert.Equal(0f, entry.TimeUntilNextDistanceCheck);
        // The taxi weighs 1500 kg; traffic is scaled by AveragePlayerMass / 6000.
        Assert.Equal(250f, car.VehicleBody!.Mass, 2);
        // The handler must refer to the same record and body as the manager's list, or the two
        // would act on different cars.
        AICarHandler ai = AICarHandler.Of(car)!;
        Assert.Same(car, ai.SelfVehicleData);
        Assert.Same(car.VehicleBody, ai.SelfBody);
        Assert.True(car.IsOnRoad);
        Assert.Equal(4, car.Wheels.Count);
        Assert.NotNull(car.HornAudio);
    }

    [Fact]
    public void Starting_traffic_fills_the_city_with_25_vehicles_on_ordinary_roads_away_from_the_player()
    {
        TrafficSandbox city = TrafficSandbox.Create(seed: 21);
        try
        {
            Assert.Equal(25, city.Manager.StartTraffic(city.Player));
            // A second start must neither pile up vehicles nor register the player twice, hence
            // the same 25 and a single monitored object.
            Assert.Equal(25, city.Manager.StartTraffic(city.Player));
            Assert.Single(city.Manager.TrafficMonitoredTransforms);
            MapTrafficData map = city.Manager.ActiveMapTrafficData!;
            for (int r = 0; r < map.RoadCount; r++)
            {
                foreach (TrafficLaneData lane in map.RoadData[r].Lanes)
                {
                    if (map.RoadData[r].IntersectionID >= 0)
                    {
                        Assert.Empty(lane.ActiveAIVehicles);
                    }
                    else if (lane.TotalActiveAIVehicles > 0)
                    {
                        Assert.True(Vector3.Distance(lane.Bezier.GetPosition(0f, true), city.Player.Transform.Position) >= 100f);
                    }
                }
            }
            Assert.Null(TrafficNetworkCheck.FirstBrokenLive(city.Manager));
        }
        finally
        {
            // This city has a world of its own that the fixture does not dispose of, so it is
            // closed here even when an assertion fails.
            city.World.Close();
        }
    }

    /// <summary>
    /// Starts the despawn from inside a frame, so that its first destruction falls in that frame.
    /// Since the frame number is compared for equality, it fires once.
    /// </summary>
    sealed class DespawnOnFrame : Component
    {
        public TrafficLaneManager? Manager;
        public int Frame;

        public override void onFrame()
        {
            if (Time.frameCount == Frame)
            {
                Manager!.DespawnAllTraffic();
            }
        }
    }

    [Fact]
    public void Despawning_45_vehicles_destroys_one_then_twenty_a_frame_and_ends_in_the_fourth_frame()
    {
        TrafficLaneData lane = _f.Straight(_f.Road(), 0f, 1000f);
        _f.Activate();
        _f.Player(new Vector3(-500f, 0f, 0f));
        for (int i = 0; i < 45; i++)
        {
            _f.Vehicle(lane, i / 50f, mode: 3);
        }
        // The objects are collected beforehand because CarObjects is emptied when the despawn
        // ends, and their WasDestroyed flags are read after each frame.
        var cars = _f.Manager.CarObjects.Select(c => c.VehicleObj!).ToList();
        var trigger = new SceneObject("Trigger");
        trigger.AddComponent(new DespawnOnFrame { Manager = _f.Manager, Frame = Time.frameCount + 1 });
        _f.World.Add(trigger);
        var destroyedAfterFrame = new List<int>();

        for (int frame = 1; frame <= 4; frame++)
        {
            _f.World.Step(0.02);
            destroyedAfterFrame.Add(cars.Count(c => c.WasDestroyed));
            if (frame == 1)
            {
                // The total falls to 0 in the first frame, while CarObjects keeps its 45 entries
                // until the last car is gone.
                Assert.Equal(0, _f.Manager.TotalAIVehicles);
            }
            if (frame < 4)
            {
                Assert.Equal(45, _f.Manager.CarObjects.Count);
            }
        }

        // One car goes in the first frame and twenty in each of the next two, which makes 21 and
        // 41; the last four go in the fourth.
        Assert.Equal(new[] { 1, 21, 41, 45 }, destroyedAfterFrame);
        Assert.Empty(_f.Manager.CarObjects);
        Assert.Equal(0, lane.TotalActiveAIVehicles);
        Assert.Empty(lane.ActiveAIVehicles);
        Assert.Equal(0, _f.Manager.CalcMode3Count);
        Assert.Equal(0, _f.World.SequenceCount);
    }

    [Fact]
    public void Despawning_nothing_starts_nothing_and_spawning_again_counts_from_zero()
    {
        TrafficLaneData lane = _f.Straight(_f.Road(), 0f, 1000f);
        _f.Ground();
        _f.Activate();
        _f.Player(new Vector3(-150f, 0f, 0f));
        _f.Manager.DespawnAllTraffic();
        Assert.Equal(0, _f.World.SequenceCount);

        Attempt(0, 0, 10);
        int first = _f.Manager.TotalAIVehicles;
        // More than one vehicle is needed so that the numbering has moved past 0 before it is
        // tested for starting over.
        Assert.True(first > 1);
        _f.Manager.DespawnAllTraffic();
        // At most 10 cars exist, so one and then up to twenty a frame are gone well within three
        // frames.
        _f.World.Run(3, 0.02);
        Assert.Empty(_f.Manager.CarObjects);

        _f.Manager.SpawnRandomTrafficVehicle(0, 0);

        Assert.Equal(1, _f.Manager.TotalAIVehicles);
        Assert.Equal(0, Assert.Single(lane.ActiveAIVehicles).VehicleID);
        // A sum of 1 shows that the despawned vehicles also gave back their places in the mode
        // counters.
        Assert.Equal(1, _f.Manager.CalcMode0Count + _f.Manager.CalcMode1Count + _f.Manager.CalcMode2Count + _f.Manager.CalcMode3Count);
    }

    [Fact]
    public void Spawning_while_a_despawn_is_still_running_finishes_it_first()
    {
        TrafficLaneData lane = _f.Straight(_f.Road(), 0f, 1000f);
        _f.Ground();
        _f.Activate();
        _f.Player(new Vector3(-150f, 0f, 0f));
        Attempt(0, 0, 10);
        List<SceneObject> old = _f.Manager.CarObjects.Select(c => c.VehicleObj!).ToList();

        _f.Manager.DespawnAllTraffic();
        // No frame runs between the two calls, so the despawn still has cars left when the spawn
        // is asked for.
        _f.Manager.SpawnRandomTrafficVehicle(0, 0);
        // Four more frames give any despawn still running the time to hit the new car, which the
        // checks below would show.
        _f.World.Run(4, 0.02);

        Assert.All(old, o => Assert.True(o.WasDestroyed));
        AIVehicleLaneData entry = Assert.Single(lane.ActiveAIVehicles);
        Assert.Equal(0, entry.VehicleID);
        Assert.False(_f.Manager.CarObjects[0].VehicleObj!.WasDestroyed);
        Assert.Null(TrafficNetworkCheck.FirstBrokenLive(_f.Manager));
    }
}
