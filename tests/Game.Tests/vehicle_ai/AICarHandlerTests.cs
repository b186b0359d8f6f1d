/*
 * Checks the handler that takes a traffic car off its lane and looks after its physics wheels,
 * hazard lights and health. Most tests lay a straight lane from 0 to 1000 m, then call Near, which
 * prepares the ground and the traffic, spawns one car and returns its lane entry, its data and its
 * handler. From there a test either calls the handler directly or steps the world, which is how
 * ticking, collisions and the return to the lane come about. The action taken on a hit is a
 * setting of the manager, so tests change it there before detaching or ramming.
 */
using System.Numerics;
using SirenCity.Game;
using SirenCity.Game.Scene.Traffic;
using SirenCity.Game.Tests.Traffic;
using SirenCity.Game.Traffic;
using SirenCity.Game.VehicleAi;
using SirenCity.Platform;
using static SirenCity.Game.Traffic.TrafficLaneManager;

namespace SirenCity.Game.Tests.VehicleAi;

public sealed class AICarHandlerTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test case, so settings changed on this
    /// manager do not leak into the next case.
    /// </summary>
    readonly TrafficFixture _f = new(m => m.CarTemplates = TrafficVehicleTemplates.AsCarTemplates());

    public void Dispose() => _f.Dispose();

    /// <summary>Calls the AI tick every frame, as lane following does for near vehicles.</summary>
    sealed class Ticker : Component
    {
        /// <summary>
        /// Must be set before the world runs a frame, as onFrame dereferences it without a check.
        /// </summary>
        public AICarHandler? Handler;
        public override void onFrame() => Handler!.TrafficAIUpdate();
    }

    (AIVehicleLaneData Entry, VehicleTrafficData Car, AICarHandler Ai) Near(TrafficLaneData lane, float progress = 0.02f)
    {
        // Ground and active traffic come before the spawn. Progress is a fraction of the lane, so
        // 0.02 of 1000 m puts the car at about x = 20.
        _f.Ground();
        _f.Activate();
        AIVehicleLaneData entry = _f.Spawn(lane, progress);
        VehicleTrafficData car = _f.Car(entry);
        return (entry, car, AICarHandler.Of(car)!);
    }

    [Fact]
    public void Setup_keeps_the_body_record_hazard_models_and_wheel_angles()
    {
        TrafficLaneData lane = _f.Straight(_f.Road(), 0f, 1000f);
        // Instantiated straight from the template rather than spawned through the manager, so the
        // Setup call below is the test's own.
        SceneObject copy = _f.World.Instantiate(TrafficVehicleTemplates.All[3], Vector3.Zero, Quaternion.Identity);
        VehicleRefData refs = copy.GetComponent<VehicleRefData>()!;
        var ai = (AICarHandler)refs.CarHandlerScript!;
        // Read before Setup, which adds the configured offset to it; read afterwards, the offset
        // would be counted twice in the assertion.
        Vector3 centre = refs.Body!.CenterOfMass;
        var data = new VehicleTrafficData(copy, refs.Wheels, refs.HornAudio, refs.Body, ai);

        // The unlit lamps are passed before the lit ones. Both are plain transforms, so swapping
        // them would still compile.
        ai.Setup(refs.Body, data, refs.HazardLightsOff!.Transform, refs.HazardLightsOn!.Transform);

        Assert.Same(refs.Body, ai.SelfBody);
        Assert.Same(data, ai.SelfVehicleData);
        Assert.Same(refs.HazardLightsOn.Transform, ai.HazardsActiveTransform);
        Assert.Same(refs.HazardLightsOff.Transform, ai.HazardsDisabledTrasform);
        // Lamps are shown by moving them: the lit set's showing position is the place where the
        // unlit set stands.
        Assert.Equal(refs.HazardLightsOff.Transform.LocalPosition, ai.HazardsActivePos);
        Assert.Equal(ai.Config.FrontWheels.Count, ai.Config.FrontWheelsInitalRotations.Count);
        Assert.Equal(2, ai.Config.RearWheelsInitialRotations.Count);
        Assert.Equal(centre + ai.Config.CenterOfMass, refs.Body.CenterOfMass);
        Assert.Equal(ai.VehicleBodyRenderer!.Materials, ai.VehicleBodyMaterials);
        Assert.Same(copy.Transform.GetChild(0).Object, refs.ColliderObj);
        Assert.NotNull(refs.ColliderObj!.GetComponent<BoxShape>());
    }

    [Fact]
    public void Physics_wheels_are_switched_only_when_the_wish_changes()
    {
        TrafficLaneData lane = _f.Straight(_f.Road(), 0f, 1000f);
        (_, _, AICarHandler ai) = Near(lane);
        Assert.False(ai.CacheIsPhysicsWheelActive);
        PhysicsWheel wheel = ai.Config.RearWheels[0];

        ai.SetPhysicsWheelsActive(true);
        Assert.True(wheel.Enabled);
        // Switched off without telling the handler. The repeated wish must leave it off, which
        // shows that the call compares with the remembered state and does not touch the wheels
        // again.
        wheel.Enabled = false;
        ai.SetPhysicsWheelsActive(true);
        Assert.False(wheel.Enabled);
        ai.SetPhysicsWheelsActive(false);
        Assert.All(ai.Config.FrontWheels, w => Assert.False(w.Enabled));
    }

    [Theory]
    [InlineData(ActionWhenHit.NothingIgnoreCollisions)]
    [InlineData(ActionWhenHit.StopBecomePhysical)]
    [InlineData(ActionWhenHit.SmartAIDynamicallyRejoin)]
    public void Detaching_follows_the_action_when_hit(ActionWhenHit action)
    {
        TrafficLaneData lane = _f.Straight(_f.Road(), 0f, 1000f);
        _f.Player(new Vector3(5f, 0f, 5f));
        (_, VehicleTrafficData car, AICarHandler ai) = Near(lane, 0.005f);
        // Set after the spawn, so the action has to be read when the car is detached, not when it
        // is created.
        _f.Manager.TrafficActionWhenHit = action;
        PhysicsBody body = car.VehicleBody!;
        Assert.True(body.IsKinematic);

        ai.DetachVehicleFromRails();

        // Only the ignoring action keeps the car on its lane, kinematic and without gravity; the
        // other two hand it to physics.
        bool detached = action != ActionWhenHit.NothingIgnoreCollisions;
        Assert.Equal(!detached, car.IsOnRoad);
        Assert.Equal(!detached, body.IsKinematic);
        Assert.Equal(detached, body.UseGravity);
        Assert.Equal(detached, ai.CacheIsPhysicsWheelActive);
        // A car that stops for good warns with its hazards, while one that will rejoin by itself
        // does not.
        bool hazards = action == ActionWhenHit.StopBecomePhysical;
        Assert.Equal(hazards, ai.IsHazardsActive);
        Assert.Equal(hazards ? ai.HazardsActivePos : ai.HazardsDisabledPos, ai.HazardsActiveTransform!.LocalPosition);
        if (hazards)
        {
            Assert.False(body.Interpolate);
        }
    }

    [Fact]
    public void A_wreck_is_never_detached_and_stands_with_its_brakes_on()
    {
        TrafficLaneData lane = _f.Straight(_f.Road(), 0f, 1000f);
        (_, VehicleTrafficData car, AICarHandler ai) = Near(lane);
        // This action would detach an intact car, so staying on the lane below can only come from
        // IsDestroyed.
        _f.Manager.TrafficActionWhenHit = ActionWhenHit.StopBecomePhysical;
        ai.IsDestroyed = true;
        // Starting values other than zero, so the zeros asserted below must have been written by
        // the update.
        ai.Inputs.InputAcceleration = 1f;
        ai.Inputs.Speed = 40f;
        ai.Inputs.WantedRPM = 900f;

        ai.DetachVehicleFromRails();
        ai.TrafficAIUpdate();

        Assert.True(car.IsOnRoad);
        Assert.Equal(1f, ai.Inputs.InputBrake);
        Assert.True(ai.Inputs.IsHandbrakeActive);
        Assert.Equal(0f, ai.Inputs.Speed);
        Assert.Equal(0f, ai.Inputs.SpeedPercent);
        Assert.Equal(0f, ai.Inputs.WantedRPM);
        Assert.Equal(0f, ai.Inputs.InputAcceleration);
    }

    [Theory]
    [InlineData(1.0 / 30.0)]
    [InlineData(1.0 / 60.0)]
    public void A_burning_vehicle_burns_down_to_minus_half_in_ten_seconds_at_any_frame_rate(double dt)
    {
        TrafficLaneData lane = _f.Straight(_f.Road(), 0f, 1000f);
        (_, _, AICarHandler ai) = Near(lane);
        // Burning starts at zero health and takes 0.05 a second: 10 s gives -0.5. The tolerance of
        // 0.01 equals 0.2 s of burning, or 12 frames at 60 a second.
        ai.VehicleHealth = 0f;
        var ticker = new SceneObject("Ticker");
        ticker.AddComponent(new Ticker { Handler = ai });
        _f.World.Add(ticker);

        _f.World.RunFor(10.0, dt);

        Assert.InRange(ai.VehicleHealth, -0.51f, -0.49f);
    }

    [Fact]
    public void Hazards_show_at_once_then_blink_about_once_a_second()
    {
        TrafficLaneData lane = _f.Straight(_f.Road(), 0f, 1000f);
        (_, _, AICarHandler ai) = Near(lane);
        var ticker = new SceneObject("Ticker");
        ticker.AddComponent(new Ticker { Handler = ai });
        _f.World.Add(ticker);
        // Compares positions because the lamps are moved into view, not enabled.
        bool LightsOn() => ai.HazardsActiveTransform!.LocalPosition == ai.HazardsActivePos;

        ai.SetHazardsActive(true);
        Assert.True(LightsOn());
        Assert.Equal(ai.HazardsDisabledPos, ai.HazardsDisabledTrasform!.LocalPosition);
        // Sampled half-way through each second: the first flip only sets the phase to on.
        var phases = new List<bool>();
        // The half second shifts the samples to 1.5, 2.5, 3.5, 4.5 and 5.5 s, well away from the
        // flips near whole seconds.
        _f.World.RunFor(0.5, 0.02);
        for (int i = 0; i < 5; i++)
        {
            _f.World.RunFor(1.0, 0.02);
            phases.Add(LightsOn());
        }
        Assert.Equal(new[] { true, false, true, false, true }, phases);

        ai.SetHazardsActive(false);
        // A few frames must pass after switching off, to show that the blinking does not light the
        // lamps again.
        _f.World.RunFor(0.1, 0.02);
        Assert.False(LightsOn());
        Assert.False(ai.HazardsCurrentlyActive);
    }

    [Fact]
    public void Resetting_makes_a_wreck_whole_again()
    {
        TrafficLaneData lane = _f.Straight(_f.Road(), 0f, 1000f);
        (_, _, AICarHandler ai) = Near(lane);
        // Kept before the swap to black, as the reset has to bring back exactly these.
        Material[] own = ai.VehicleBodyRenderer!.Materials;
        ai.VehicleBodyRenderer.Materials = new[] { new Material(Rgba.Black) };
        ai.IsDestroyed = true;
        ai.VehicleHealth = -0.5f;
        ai.SetHazardsActive(true);

        ai.ResetVehicle();

        Assert.False(ai.IsDestroyed);
        Assert.Equal(1f, ai.VehicleHealth);
        Assert.Equal(own, ai.VehicleBodyRenderer.Materials);
        Assert.False(ai.IsHazardsActive);
        Assert.Equal(ai.HazardsDisabledPos, ai.HazardsActiveTransform!.LocalPosition);
    }

    /// <summary>
    /// The expected values amount to wrapping into 0 to 360 and taking off 180: -10 becomes 350,
    /// then 170; 540 becomes 180, then 0.
    /// </summary>
    [Theory]
    [InlineData(10f, -170f)]
    [InlineData(-10f, 170f)]
    [InlineData(0f, -180f)]
    [InlineData(540f, 0f)]
    public void FixDegrees_wraps_and_turns_half_round(float input, float expected)
    {
        Assert.Equal(expected, AICarHandler.FixDegrees(input), 3);
    }

    /// <summary>A heavy dynamic box on the player's layer, sliding along +X.</summary>
    SceneObject Rammer(Vector3 at, float speed)
    {
        var player = new SceneObject("Player car") { Layer = Layers.Player };
        player.Transform.Position = at;
        player.AddComponent(new BoxShape { Size = new Vector3(4.5f, 1.5f, 2f), Center = new Vector3(0f, 0.9f, 0f) });
        // Without gravity it keeps its height and speed until it hits something.
        var body = new PhysicsBody { Mass = 1800f, UseGravity = false };
        player.AddComponent(body);
        _f.World.Add(player);
        body.Velocity = new Vector3(speed, 0f, 0f);
        return player;
    }

    [Theory]
    [InlineData(ActionWhenHit.StopBecomePhysical, false)]
    [InlineData(ActionWhenHit.NothingIgnoreCollisions, true)]
    public void The_player_ramming_a_near_vehicle_knocks_it_off_its_lane(ActionWhenHit action, bool staysOnLane)
    {
        TrafficLaneData lane = _f.Straight(_f.Road(), 0f, 1000f);
        _f.Manager.TrafficActionWhenHit = action;
        (AIVehicleLaneData entry, VehicleTrafficData car, _) = Near(lane, 0.03f);
        // Holds the car still at x = 30: no speed, and no progress check within the test's 1.6 s,
        // so the rammer knows where to find it.
        entry.TimeUntilNextProgressCheck = 1000f;
        entry.VehicleSpeed = 0f;
        // Its front starts at 17.25 and moves 19.2 m in 1.6 s, enough to reach the car at 30.
        SceneObject player = Rammer(new Vector3(15f, 0.2f, 0f), 12f);
        // The manager has to watch the rammer for the car to count as near, which the mode 0 check
        // below confirms before contact.
        _f.Manager.AddMonitoredTransform(player);
        _f.World.RunFor(0.1, 1.0 / 60.0);
        Assert.Equal(0, entry.CalculationMode);
        Assert.True(car.VehicleBody!.DetectCollisions);

        _f.World.RunFor(1.5, 1.0 / 60.0);

        Assert.Equal(staysOnLane, car.IsOnRoad);
        Assert.Equal(staysOnLane, car.VehicleBody.IsKinematic);
        // Progress must not move in either case, whether the car was knocked off or stayed.
        Assert.Equal(0.03f, entry.VehicleProgress);
        Assert.Equal(0, _f.World.Exceptions);
    }

    [Fact]
    public void A_knocked_off_vehicle_is_put_back_on_its_lane_once_the_player_is_far()
    {
        TrafficLaneData lane = _f.Straight(_f.Road(), 0f, 1000f);
        _f.Manager.TrafficActionWhenHit = ActionWhenHit.StopBecomePhysical;
        // About 8 m from the car at x = 300, close enough to keep it in mode 0 and to hold off the
        // return to the lane.
        SceneObject player = _f.Player(new Vector3(305f, 0f, 6f));
        (AIVehicleLaneData entry, VehicleTrafficData car, AICarHandler ai) = Near(lane, 0.3f);
        _f.World.RunFor(0.2, 1.0 / 60.0);
        Assert.Equal(0, entry.CalculationMode);
        ai.DetachVehicleFromRails();
        // Progress is frozen while the car is off its lane, so this value serves both the
        // standstill check and the later check that it drives on.
        float hitAt = entry.VehicleProgress;
        _f.World.RunFor(1.0, 1.0 / 60.0);
        Assert.False(car.IsOnRoad);
        Assert.Equal(hitAt, entry.VehicleProgress);

        // Roughly 720 m from the car, after which it may be put back without driving there itself.
        player.Transform.Position = new Vector3(900f, 0f, 400f);
        _f.World.RunFor(6.0, 1.0 / 60.0);

        Assert.True(car.IsOnRoad);
        // Back on the lane it is handled in the mode for distant cars, kinematic again and moving
        // along by progress.
        Assert.Equal(3, entry.CalculationMode);
        Assert.True(car.VehicleBody!.IsKinematic);
        Assert.False(car.VehicleBody.UseGravity);
        Assert.False(ai.IsHazardsActive);
        Assert.True(entry.VehicleProgress > hitAt);
    }
}
