/*
 * Checks how traffic vehicles are sorted into calculation modes by their distance to the player,
 * and what each mode does to body, wheels, position and ray casts. A test lays a lane and mostly
 * activates the map, places the player, then adds vehicles either with a mode set by hand or
 * through Spawn, which sorts them at once, so the player must stand in place before Spawn. It then
 * calls a single manager method, or drives RunFrame, RunPhysicsStep or the whole world. Mode 0 is
 * the nearest and 3 the farthest, while 4 marks a vehicle not sorted yet. The manager's mode
 * counts and ray cast counter are shared by its vehicles, so tests reset or adjust them where
 * exact numbers matter.
 */
using System.Numerics;
using SirenCity.Game;
using SirenCity.Game.Scene.Traffic;
using SirenCity.Game.Traffic;
using SirenCity.Game.VehicleAi;
using SirenCity.Platform;
using static SirenCity.Game.Traffic.TrafficLaneManager;

namespace SirenCity.Game.Tests.Traffic;

public sealed class CalculationModeTests : IDisposable
{
    /// <summary>
    /// xUnit creates the class anew for each test case, so mode counts, budget and tier never carry
    /// over from one case to the next.
    /// </summary>
    readonly TrafficFixture _f = new(m => m.CarTemplates = TrafficVehicleTemplates.AsCarTemplates());

    public void Dispose() => _f.Dispose();

    /// <summary>
    /// The rows show that a higher tier widens the bands: 20 m is mode 1 on tier 0 but mode 0 on
    /// tier 1, and 150 m is mode 3 on tier 0 but mode 2 on tier 1. The pair 199 and 201 brackets
    /// the outer edge on tier 1.
    /// </summary>
    [Theory]
    [InlineData(20f, 1, 0)]
    [InlineData(20f, 0, 1)]
    [InlineData(17f, 0, 0)]
    [InlineData(100f, 1, 1)]
    [InlineData(100f, 0, 2)]
    [InlineData(150f, 1, 2)]
    [InlineData(150f, 0, 3)]
    [InlineData(199f, 1, 2)]
    [InlineData(201f, 1, 3)]
    public void Modes_follow_the_distance_bands_of_the_graphics_tier(float distance, int tier, int mode)
    {
        TrafficLaneData lane = _f.Straight(_f.Road(), 0f, 1000f);
        _f.Activate();
        _f.Manager.CachedGraphicsTier = tier;
        _f.Player(Vector3.Zero);
        // Starting in mode 4 means that each expected mode is a real change. The car sits at 500 m
        // on the lane, yet the distance is measured from the position passed to the call, so the
        // row's value decides the mode.
        AIVehicleLaneData car = _f.Vehicle(lane, 0.5f, mode: 4);

        _f.Manager.UpdateAICalculationMode(car, lane, new Vector3(distance, 0f, 0f));

        Assert.Equal(mode, car.CalculationMode);
    }

    [Fact]
    public void Without_a_monitored_object_every_vehicle_is_far()
    {
        // Player is not called in this test, so there is nothing to measure a distance to. The
        // vehicle then gets mode 3 and its 0.5 s delay although its lane and the passed position
        // are close to the origin.
        TrafficLaneData lane = _f.Straight(_f.Road(), 0f, 1000f);
        _f.Activate();
        AIVehicleLaneData car = _f.Vehicle(lane, 0.5f, mode: 4);

        Assert.Equal(0.5f, _f.Manager.UpdateAICalculationMode(car, lane, Vector3.Zero));
        Assert.Equal(3, car.CalculationMode);
        Assert.Equal(1, _f.Manager.CalcMode3Count);
    }

    /// <summary>
    /// The delay to the next check does not grow steadily with distance: mode 0 waits longest with
    /// 5 s, then mode 1 has the shortest wait and modes 2 and 3 lengthen it again.
    /// </summary>
    public static TheoryData<float, int, bool, bool, bool, float> BodyRows => new()
    {
        // distance, mode, collisions, interpolation, gravity (on the lane: always off), next check
        { 10f, 0, true, true, false, 5f },
        { 60f, 1, true, false, false, 0.05f },
        { 160f, 2, false, false, false, 0.2f },
        { 300f, 3, false, false, false, 0.5f },
    };

    [Theory]
    [MemberData(nameof(BodyRows))]
    public void Each_mode_sets_the_body_of_a_vehicle_on_its_lane(float distance, int mode, bool collisions, bool interpolation,
        bool gravity, float nextCheck)
    {
        TrafficLaneData lane = _f.Straight(_f.Road(), 0f, 1000f);
        _f.Ground();
        _f.Activate();
        // The player starts far off so that Spawn sorts the vehicle into mode 3. The move below
        // then makes the first three rows a true change of mode, while the 300 m row stays in mode
        // 3.
        SceneObject player = _f.Player(new Vector3(5000f, 0f, 0f));
        AIVehicleLaneData entry = _f.Spawn(lane, 0.5f);
        VehicleTrafficData car = _f.Car(entry);
        Assert.Equal(3, entry.CalculationMode);
        // Progress 0.5 on the 1000 m lane is x = 500, so a row of 60 puts the player at x = 440,
        // exactly 60 m from the position passed in.
        player.Transform.Position = new Vector3(500f - distance, 0f, 0f);

        float delay = _f.Manager.UpdateAICalculationMode(entry, lane, new Vector3(500f, 0f, 0f));

        Assert.Equal(mode, entry.CalculationMode);
        Assert.Equal(nextCheck, delay);
        PhysicsBody body = car.VehicleBody!;
        Assert.True(body.IsKinematic);
        Assert.Equal(gravity, body.UseGravity);
        Assert.Equal(collisions, body.DetectCollisions);
        Assert.Equal(interpolation, body.Interpolate);
        // On the lane the body is kinematic in each of the four modes, so the physics wheels have
        // to stay off even in mode 0.
        AICarHandler ai = AICarHandler.Of(car)!;
        Assert.False(ai.CacheIsPhysicsWheelActive);
        Assert.All(ai.Config.FrontWheels, w => Assert.False(w.Enabled));
        if (mode < 3)
        {
            // Aligned with a forced ray cast and placed at the lane point.
            Assert.True(Vector3.Distance(new Vector3(500f, 0f, 0f), car.VehicleObj!.Transform.Position) < 0.001f);
            // Zero here proves that the forced cast hit the ground, since a hit is what resets
            // this time.
            Assert.Equal(0f, car.TimeSinceLastValidRaycast);
        }
        else
        {
            Assert.Equal(_f.Manager.DespawnCarPosition, car.VehicleObj!.Transform.Position);
        }
    }

    [Fact]
    public void A_vehicle_that_stays_in_mode_0_is_left_alone_for_5_s()
    {
        TrafficLaneData lane = _f.Straight(_f.Road(), 0f, 1000f);
        _f.Ground();
        _f.Activate();
        // Progress 0.005 is x = 5, so the player stands 5 m beside the vehicle and Spawn already
        // gives mode 0.
        _f.Player(new Vector3(5f, 0f, 5f));
        AIVehicleLaneData entry = _f.Spawn(lane, 0.005f);
        Assert.Equal(0, entry.CalculationMode);
        PhysicsBody body = _f.Car(entry).VehicleBody!;
        // Gravity is switched on by hand as a marker. Entering a mode on the lane turns it off, so
        // finding it still on after the call shows that the body was not set up again.
        body.UseGravity = true;
        Vector3 where = body.Transform.Position;

        Assert.Equal(5f, _f.Manager.UpdateAICalculationMode(entry, lane, new Vector3(5f, 0f, 0f)));

        Assert.True(body.UseGravity);
        Assert.Equal(where, body.Transform.Position);
        // The count must stay at 1, because a vehicle that keeps its mode may not be counted a
        // second time.
        Assert.Equal(1, _f.Manager.CalcMode0Count);
    }

    [Theory]
    [InlineData(ActionWhenFar.MoveInactiveUnderground, true)]
    [InlineData(ActionWhenFar.DisableSceneObject, false)]
    public void Far_vehicles_are_parked_underground_or_left_where_they_are(ActionWhenFar action, bool parked)
    {
        TrafficLaneData lane = _f.Straight(_f.Road(), 0f, 1000f);
        _f.Ground();
        _f.Activate();
        _f.Manager.TrafficActionWhenFar = action;
        // The vehicle spawns at x = 50, right at the player, so it has a real place on the road to
        // be taken from. Moving the player to x = 900 then leaves it about 850 m behind, well
        // inside mode 3.
        SceneObject player = _f.Player(new Vector3(50f, 0f, 0f));
        AIVehicleLaneData entry = _f.Spawn(lane, 0.05f);
        Vector3 before = _f.Car(entry).VehicleObj!.Transform.Position;
        player.Transform.Position = new Vector3(900f, 0f, 0f);

        _f.Manager.UpdateAICalculationMode(entry, lane, before);

        Assert.Equal(3, entry.CalculationMode);
        Assert.Equal(parked ? _f.Manager.DespawnCarPosition : before, _f.Car(entry).VehicleObj!.Transform.Position);
    }

    /// <summary>Vehicles standing on a straight lane in set modes, all of whose last hit was some steps ago.</summary>
    List<AIVehicleLaneData> Fleet(TrafficLaneData lane, int count, int mode, float stepsSinceHit, float dt)
    {
        var fleet = new List<AIVehicleLaneData>();
        for (int i = 0; i < count; i++)
        {
            // Standing still, so lane following aligns (and casts for) none of them.
            AIVehicleLaneData e = _f.Vehicle(lane, 0.01f * (fleet.Count + 1) + 0.3f * mode, speed: 0f, mode: mode);
            _f.Car(e).TimeSinceLastValidRaycast = stepsSinceHit * dt;
            fleet.Add(e);
        }
        return fleet;
    }

    [Fact]
    public void The_ray_cast_budget_holds_modes_1_and_2_to_it_and_mode_0_to_twice_it_with_a_grace_for_the_long_unseen()
    {
        const float dt = 0.02f;
        TrafficLaneData lane = _f.Straight(_f.Road(), 0f, 1000f);
        _f.Ground();
        _f.Activate();
        _f.Player(new Vector3(0f, 0f, 500f));
        List<AIVehicleLaneData> middle = Fleet(lane, 6, 1, 3f, dt);
        middle.AddRange(Fleet(lane, 6, 2, 3f, dt));
        List<AIVehicleLaneData> near = Fleet(lane, 8, 0, 3f, dt);
        AIVehicleLaneData unseen = Fleet(lane, 1, 2, 7f, dt)[0];
        // Fleet has counted 6 + 6 + 8 + 1 = 21 vehicles, and the budget depends on that count.
        // Taking one off gives the 20 that the expected budget of 8 belongs to.
        _f.Manager.CalcMode2Count--; // 20 vehicles counted in modes 0 to 2, the unseen one aside

        // RunFrame works out the budget from the mode counts. A step of zero lets it do so without
        // adding to the times since the last hit that Fleet has just set.
        _f.Manager.RunFrame(0f);
        Assert.Equal(8, _f.Manager.MaxRaycastsPerFrame);
        _f.Manager.RaycastsThisFrame = 0;
        var casted = new List<AIVehicleLaneData>();
        // The order matters because the vehicles share one counter. The twelve of modes 1 and 2 go
        // first and use up the budget of 8, so the mode 0 vehicles have to draw on the second 8,
        // and the unseen one comes when 16 casts are spent.
        foreach (AIVehicleLaneData e in middle.Concat(near).Append(unseen))
        {
            int before = _f.Manager.RaycastsThisFrame;
            _f.Manager.AlignToRoad(_f.Car(e), lane, e, lane.Bezier.GetPosition(e.VehicleProgress, true), dt, false);
            if (_f.Manager.RaycastsThisFrame > before)
            {
                casted.Add(e);
            }
        }

        // The first eight are the six of mode 1 and two of mode 2. The remaining four of mode 2
        // find the counter at 8 and are refused.
        Assert.Equal(middle.Take(8), casted.Take(8));
        Assert.Equal(near, casted.Skip(8).Take(8));
        // Seven steps without a hit let this vehicle cast although the counter stands at 16, which
        // is past the limit for its mode and already at the one for mode 0.
        Assert.Equal(unseen, casted[^1]);
        Assert.Equal(17, casted.Count);
        Assert.Equal(0f, _f.Car(unseen).TimeSinceLastValidRaycast);
        // A refused vehicle ages by one step, from 3 to 4, which is how it works its way towards
        // the grace.
        Assert.Equal(4f * dt, _f.Car(middle[^1]).TimeSinceLastValidRaycast, 5);
    }

    [Fact]
    public void On_the_lowest_tier_the_budget_is_7_for_20_vehicles()
    {
        TrafficLaneData lane = _f.Straight(_f.Road(), 0f, 1000f);
        _f.Activate();
        // The tier lowers the budget: the same 20 vehicles get 8 casts in the test that leaves the
        // tier as the fixture has it.
        _f.Manager.CachedGraphicsTier = 0;
        _f.Player(new Vector3(0f, 0f, 500f));
        Fleet(lane, 20, 1, 0f, 0.02f);

        _f.Manager.RunFrame(0f);

        Assert.Equal(7, _f.Manager.MaxRaycastsPerFrame);
    }

    [Fact]
    public void A_vehicle_does_not_cast_again_within_its_mode_s_number_of_steps()
    {
        const float dt = 0.02f;
        TrafficLaneData lane = _f.Straight(_f.Road(), 0f, 1000f);
        _f.Ground();
        _f.Activate();
        _f.Player(new Vector3(0f, 0f, 500f));
        // Two steps since the last hit is too soon for mode 2, whereas the three steps used in the
        // budget test are enough.
        AIVehicleLaneData e = Fleet(lane, 1, 2, 2f, dt)[0];
        // With a budget of 100 the shared limit cannot be the reason that no cast happens, which
        // leaves only the vehicle's own interval.
        _f.Manager.MaxRaycastsPerFrame = 100;

        _f.Manager.AlignToRoad(_f.Car(e), lane, e, new Vector3(10f, 0f, 0f), dt, false);

        Assert.Equal(0, _f.Manager.RaycastsThisFrame);
        Assert.Equal(3f * dt, _f.Car(e).TimeSinceLastValidRaycast, 5);
    }

    [Fact]
    public void With_NeverRaycast_heights_follow_the_lane_and_a_forced_alignment_stands_the_vehicle_upright()
    {
        TrafficLaneData lane = _f.Lane(_f.Road(), new Vector3(0f, 0f, 0f), new Vector3(1000f, 50f, 0f));
        // The ground lies 3 m below the lane start while the lane climbs 5 m per 100 m, so a
        // vehicle that followed a cast would end up far below the height checked at the end.
        _f.Ground(y: -3f);
        _f.Activate();
        _f.Manager.NeverRaycast = true;
        _f.Player(new Vector3(50f, 5f, 3f));
        AIVehicleLaneData e = _f.Spawn(lane, 0.05f);
        VehicleTrafficData car = _f.Car(e);
        car.VehicleObj!.Transform.Rotation = Rotations.Euler(10f, 0f, 15f);

        _f.Manager.AlignToRoad(car, lane, e, lane.Bezier.GetPosition(0.05f, true), 1f, true);
        Assert.True(Vector3.Dot(car.VehicleObj.Transform.Up, Vector3.UnitY) > 0.9999f);
        for (int i = 0; i < 200; i++)
        {
            _f.Manager.RunFrame(0.02f);
        }

        Assert.Equal(0, _f.Manager.RaycastsThisFrame);
        Vector3 at = car.VehicleObj.Transform.Position;
        // Height eases towards the lane, so on a climb the vehicle trails slightly below it, by at
        // most 5 cm here, and never rises above it.
        Assert.InRange(at.Y, lane.Bezier.GetPosition(e.VehicleProgress, true).Y - 0.05f, lane.Bezier.GetPosition(e.VehicleProgress, true).Y);
        Assert.True(at.Y > 2f);
    }

    [Fact]
    public void With_OnlyRaycastWhenActivated_only_mode_changes_cast_and_heights_ease_to_the_last_road_found()
    {
        TrafficLaneData lane = _f.Straight(_f.Road(), 0f, 1000f);
        // The road lies 0.4 m above the lane, so a vehicle kept at 0.4 is following the stored
        // road height and not the lane's own height.
        _f.Ground(y: 0.4f);
        _f.Activate();
        _f.Manager.OnlyRaycastWhenActivated = true;
        SceneObject player = _f.Player(new Vector3(30f, 0f, 5f));
        AIVehicleLaneData e = _f.Spawn(lane, 0.03f);
        VehicleTrafficData car = _f.Car(e);
        Assert.Equal(0.4f, car.RaycastYPoint, 3);
        int casts = 0;
        for (int i = 0; i < 100; i++)
        {
            _f.Manager.RunFrame(0.02f);
            // RunFrame resets the counter, so it has to be added up after each frame. Reading it
            // once at the end would show only the last frame's casts.
            casts += _f.Manager.RaycastsThisFrame;
        }
        Assert.Equal(0, casts);
        Assert.Equal(0.4f, car.VehicleObj!.Transform.Position.Y, 3);

        // Moved into mode 1: one forced cast.
        player.Transform.Position = car.VehicleObj.Transform.Position + new Vector3(0f, 0f, 60f);
        // The next distance check may be seconds away, so it is made due now for the very next
        // frame to see the new distance.
        e.TimeUntilNextDistanceCheck = 0f;
        _f.Manager.RunFrame(0.02f);
        Assert.Equal(1, e.CalculationMode);
        Assert.Equal(1, _f.Manager.RaycastsThisFrame);
    }

    [Fact]
    public void A_ray_that_misses_keeps_the_last_road_height_and_tilt()
    {
        TrafficLaneData lane = _f.Lane(_f.Road(), new Vector3(0f, 0f, 0f), new Vector3(1000f, -20f, 0f));
        SceneObject ground = _f.Ground(-100f, 40f, y: 0.3f);
        // A tilt of 2 degrees gives an up vector whose dot product with straight up is about
        // 0.9994. That is below the 0.9999 used further down, so a vehicle that fell back to
        // upright would be noticed.
        ground.Transform.Rotation = Rotations.Euler(0f, 0f, 2f);
        _f.Activate();
        _f.Player(new Vector3(30f, 0f, 5f));
        AIVehicleLaneData e = _f.Spawn(lane, 0.03f);
        VehicleTrafficData car = _f.Car(e);

        for (int i = 0; i < 150; i++)
        {
            _f.Manager.RunFrame(0.02f);
        }

        // Past the end of the road surface, 1.5 m below the last road found.
        Assert.True(e.VehicleProgress > 0.07f);
        float roadHeight = car.RaycastYPoint;
        Vector3 tilt = car.RaycastUpVector;
        Assert.True(Vector3.Dot(tilt, Vector3.UnitY) < 0.9999f);
        Assert.True(lane.Bezier.GetPosition(e.VehicleProgress, true).Y < roadHeight - 1f);
        Assert.Equal(roadHeight, car.VehicleObj!.Transform.Position.Y, 3);
        Assert.True(Vector3.Dot(car.VehicleObj.Transform.Up, tilt) > 0.9999f);
        // The time keeps growing while rays miss, and over 1 s means more than 50 steps on
        // remembered height and tilt.
        Assert.True(car.TimeSinceLastValidRaycast > 1f);
    }

    [Fact]
    public void With_both_updates_in_physics_steps_the_frame_hook_only_resets_the_budget()
    {
        TrafficLaneData lane = _f.Straight(_f.Road(), 0f, 1000f);
        _f.Activate();
        _f.Manager.UpdateCalculationsOn = UpdateModes.PerPhysicsStep;
        _f.Manager.UpdateMovementOn = UpdateModes.PerPhysicsStep;
        _f.Player(new Vector3(0f, 0f, 500f));
        AIVehicleLaneData e = _f.Vehicle(lane, 0.2f, mode: 2);
        // The 9 is a leftover that the frame hook has to clear. It shows that the reset happens in
        // the frame even when all movement is left to the physics step.
        _f.Manager.RaycastsThisFrame = 9;

        _f.Manager.RunFrame(0.02f);
        Assert.Equal(0.2f, e.VehicleProgress);
        Assert.Equal(0, _f.Manager.RaycastsThisFrame);
        Assert.Equal(1, _f.Manager.MaxRaycastsPerFrame);

        _f.Manager.RunPhysicsStep(0.02f);
        Assert.True(e.VehicleProgress > 0.2f);
    }

    [Fact]
    public void Before_a_map_is_active_the_hooks_do_nothing()
    {
        TrafficLaneData lane = _f.Straight(_f.Road(), 0f, 1000f);
        // Only the map data is set here, without Activate, so the cached map number stays at -1
        // and that alone holds the hooks back.
        _f.Manager.ActiveMapTrafficData = _f.Map;
        _f.Player(new Vector3(0f, 0f, 50f));
        AIVehicleLaneData e = _f.Vehicle(lane, 0.2f, mode: 3);

        _f.World.Run(10, 0.02);

        Assert.Equal(-1, _f.Manager.CachedActiveMap);
        Assert.Equal(0.2f, e.VehicleProgress);
        _f.Activate();
        _f.World.Run(10, 0.02);
        Assert.True(e.VehicleProgress > 0.2f);
    }

    [Fact]
    public void Mode_0_spins_the_wheels_and_places_the_body_on_the_lane_each_frame()
    {
        TrafficLaneData lane = _f.Straight(_f.Road(), 0f, 1000f);
        _f.Ground();
        _f.Activate();
        // Sorted by its lane start at spawning (mode 1), then by its place on the lane (mode 0).
        _f.Player(new Vector3(100f, 0f, 6f));
        AIVehicleLaneData e = _f.Spawn(lane, 0.1f);
        VehicleTrafficData car = _f.Car(e);
        Quaternion wheel = car.Wheels[0].Transform.LocalRotation;

        // Half a second through the world's own loop, so the manager's hooks are called by the
        // world and not by the test.
        _f.World.Run(30, 1.0 / 60.0);

        Assert.Equal(0, e.CalculationMode);
        Assert.NotEqual(wheel, car.Wheels[0].Transform.LocalRotation);
        Vector3 lanePoint = lane.Bezier.GetPosition(e.VehicleProgress, true);
        Assert.True(Vector3.Distance(lanePoint, car.VehicleObj!.Transform.Position) < 0.3f);
        Assert.True(car.VehicleObj.Transform.Forward.X > 0.999f);
    }
}
