/*
 * Drives a simulated van and checks its acceleration, braking, steering, stability, damage and
 * reset. Tests begin with ParkedVan, which lays the ground and lets the van settle, and many go on
 * to Launch, which gives it a rolling start. They then set the controller's inputs or the virtual
 * keys, step the world, and read speed, heading, wheel contacts or damage. Dispose closes only the
 * world, so a test that presses a virtual key releases it itself.
 */
using System.Numerics;
using SirenCity.Platform.Tests.Physics;
using static SirenCity.Platform.Tests.Physics.PhysicsScene;

namespace SirenCity.Platform.Tests.Packages;

/// <summary>The handling the ambulances are tuned to, on the city van's rig with the controller's defaults.</summary>
public sealed class VehicleControllerTests : IDisposable
{
    readonly World _world = NewWorld();

    public void Dispose() => _world.Close();

    /// <summary>
    /// Call this once per test, since it also lays the ground; a second van comes straight from
    /// TestVehicles.Van. Starting at Z −1000 leaves a long run ahead along +Z.
    /// </summary>
    VehicleController ParkedVan(Action<VehicleController>? tune = null, float headingDegrees = 0f)
    {
        Ground(_world, 3000f);
        var van = TestVehicles.Van(_world, new Vector3(0, 0.05f, -1000), headingDegrees, tune);
        Run(_world, 1);
        return van;
    }

    /// <summary>Puts the van back at the start, rolling straight ahead at a speed.</summary>
    void Launch(VehicleController van, float kmh)
    {
        van.Transform.SetPositionAndRotation(new Vector3(0, 0.05f, -1000), Quaternion.Identity);
        // Sets the speed directly instead of driving up to it: 60 km/h becomes 16.7 m/s. The short
        // run afterwards lets the wheels and springs catch up, so the van is already a metre or
        // two past the start when this returns. Steering and handbrake inputs are left as they
        // were.
        van.Body!.Velocity = new Vector3(0, 0, kmh / 3.6f);
        van.Body.AngularVelocity = Vector3.Zero;
        van.ThrottleInput = 0f;
        Run(_world, 0.1);
    }

    /// <summary>
    /// The largest sideways slip of the wheels now touching ground, whichever way they slide.
    /// Wheels in the air are skipped, so with none down the result is 0.
    /// </summary>
    static float WorstTyreSlip(VehicleController van)
    {
        float worst = 0f;
        foreach (var w in van.Wheels)
            if (w.GetGroundHit(out var hit)) worst = MathF.Max(worst, MathF.Abs(hit.SidewaysSlip));
        return worst;
    }

    /// <summary>
    /// Maps 0..360 onto −180..180 so that a small left turn reads as a small negative: 350 becomes
    /// −10.
    /// </summary>
    static float SignedHeading(VehicleController van)
    {
        float h = TestVehicles.Heading(van);
        return h > 180f ? h - 360f : h;
    }

    [Fact]
    public void It_stands_on_its_wheels_at_the_suspension_rest_point()
    {
        var van = ParkedVan();
        Assert.Equal(4, van.Wheels.Count);
        Assert.All(van.Wheels, w => Assert.True(w.IsGrounded));
        Assert.InRange(van.Transform.Position.Y, -0.01f, 0.01f);
        Assert.True(van.Wheels[0].GetGroundHit(out var hit));
        // Each wheel should carry a quarter of the weight, 2300 × 9.81 / 4 ≈ 5641 N, within 5
        // percent.
        Assert.InRange(hit.Force, 2300f * 9.81f / 4f * 0.95f, 2300f * 9.81f / 4f * 1.05f);
        Assert.True(hit.Normal.Y > 0.9999f);
        Assert.Equal(0f, van.SpeedKmh, 1);
    }

    [Fact]
    public void Full_throttle_reaches_50_kmh_within_a_few_seconds_100_in_about_8_and_drives_straight()
    {
        var van = ParkedVan();
        van.ThrottleInput = 1f;
        double t50 = 0, t100 = 0;
        // Allows 750 steps of 0.02 s, or 15 s, and ends once 100 km/h is reached. A speed never
        // reached leaves its time at 0, which the range checks below reject.
        for (int i = 1; i <= 750 && t100 == 0; i++)
        {
            _world.Step(Frame);
            if (t50 == 0 && van.SpeedKmh >= 50f) t50 = i * Frame;
            if (van.SpeedKmh >= 100f) t100 = i * Frame;
        }
        Assert.InRange(t50, 2.0, 4.5);
        Assert.InRange(t100, 6.5, 9.5);
        Assert.InRange(van.Transform.Position.X, -0.2f, 0.2f);
        Assert.InRange(SignedHeading(van), -0.5f, 0.5f);
        Assert.True(van.Rpm() > 0f);
    }

    [Fact]
    public void It_brakes_from_60_kmh_in_under_3_seconds_in_a_straight_line()
    {
        var van = ParkedVan();
        Launch(van, 60f);
        van.ThrottleInput = -1f;
        // Stops at the first step below 0.5 km/h, before the held brake can turn into reverse.
        // Losing 16.7 m/s in 3 s needs about 5.6 m/s² on average.
        Assert.True(RunUntil(_world, 3.0, () => van.ForwardSpeedKmh < 0.5f));
        Assert.InRange(van.Transform.Position.X, -0.2f, 0.2f);
        // Held still (not reversing) a moment after stopping with the pedal released.
        van.ThrottleInput = 0f;
        Run(_world, 1);
        Assert.True(van.SpeedKmh < 0.5f);
    }

    [Fact]
    public void With_the_engine_stopped_it_coasts_to_rest_and_the_throttle_does_nothing_until_restarted()
    {
        var van = ParkedVan();
        Launch(van, 50f);
        van.StopEngine();
        Assert.False(van.IsEngineRunning);
        Assert.Equal(0f, van.FuelInput);
        // Stays at full from here to the end: the van must still coast to rest with the engine
        // off, and pull away after the restart with no new input.
        van.ThrottleInput = 1f;
        Assert.True(RunUntil(_world, 15.0, () => van.SpeedKmh < 0.3f), $"still at {van.SpeedKmh} km/h");
        var parked = van.Transform.Position;
        Run(_world, 2);
        Assert.True((van.Transform.Position - parked).Length() < 0.05f);
        van.StartEngine();
        Assert.Equal(1f, van.FuelInput);
        Run(_world, 2);
        Assert.True(van.SpeedKmh > 15f);
    }

    [Fact]
    public void The_handbrake_stops_it()
    {
        var van = ParkedVan();
        Launch(van, 50f);
        van.HandbrakeInput = true;
        Assert.True(RunUntil(_world, 6.0, () => van.SpeedKmh < 0.3f));
        Assert.True(van.Transform.Up.Y > 0.99f);
    }

    [Fact]
    public void Parked_with_linear_drag_10_and_the_driver_out_it_stays_put_even_with_a_key_held()
    {
        var van = ParkedVan();
        Launch(van, 8f);
        // Getting out: the game brakes the parked vehicle with a high drag and takes the controls away.
        van.Body!.LinearDrag = 10f;
        van.InputEnabled = false;
        Input.Virtual.Keys[(int)Key.W] = true;
        Run(_world, 1);
        Assert.True(van.SpeedKmh < 0.2f);
        // Measured only after a second of braking, so the 5 s that follow show creep and not the
        // last of the roll.
        var parked = van.Transform.Position;
        Run(_world, 5);
        Input.Virtual.Keys[(int)Key.W] = false;
        Assert.True((van.Transform.Position - parked).Length() < 0.02f);
    }

    [Fact]
    public void Full_steering_at_30_kmh_turns_it_through_90_degrees_within_25_metres()
    {
        var van = ParkedVan();
        Launch(van, 30f);
        van.SteerInput = 1f;
        float travelled = 0f;
        var last = van.Transform.Position;
        // The condition also does the work of each step: it holds the speed near 30 km/h and adds
        // up the distance covered before it tests the heading.
        bool turned = RunUntil(_world, 6.0, () =>
        {
            van.ThrottleInput = van.SpeedKmh < 30f ? 0.5f : 0f;
            travelled += (van.Transform.Position - last).Length();
            last = van.Transform.Position;
            return SignedHeading(van) >= 90f;
        });
        Assert.True(turned);
        // The path length, not the straight line from start to end. A quarter circle 25 m long has
        // a radius of about 16 m.
        Assert.InRange(travelled, 10f, 25f);
        // Positive steering turns right (towards +X).
        Assert.True(van.Transform.Position.X > 5f);
    }

    [Fact]
    public void It_takes_a_90_degree_junction_corner_at_30_kmh_without_sliding_out()
    {
        var van = ParkedVan();
        Launch(van, 30f);
        // Straight up the lane, a right turn of radius 12 m at the junction, then along the cross street.
        const float radius = 12f, cornerZ = -960f;
        var centre = new Vector3(radius, 0, cornerZ);
        float worstError = 0f, worstSlip = 0f, lowestUp = 1f;
        // Up to 12 s. The route is about 84 m, which takes roughly 10 s at 30 km/h.
        for (int i = 0; i < 600; i++)
        {
            var p = van.Transform.Position;
            Vector3 ahead;
            float error;
            // The van's position picks the stretch it is on: lane, arc or cross street. Each
            // branch sets the distance from the ideal line and a point about 6 m further along it
            // to steer at.
            if (p.Z < cornerZ && p.X < 1f)
            {
                error = MathF.Abs(p.X);
                ahead = new Vector3(0, 0, p.Z + 6f);
                // A point past the end of the lane is bent onto the arc, metres over divided by
                // radius giving the angle: at Z −963 it is 3 m over, so 0.25 rad.
                if (ahead.Z > cornerZ) ahead = OnArc(centre, radius, (ahead.Z - cornerZ) / radius);
            }
            else if (p.X < radius)
            {
                var r = new Vector3(p.X - centre.X, 0, p.Z - centre.Z);
                error = MathF.Abs(r.Length() - radius);
                // The angle is 0 where the lane ends and π/2 where the cross street begins; 6 m of
                // arc adds 0.5 rad.
                float angle = MathF.Atan2(r.Z, -r.X) + 6f / radius;
                // Past a quarter turn, the surplus angle times the radius becomes metres along the
                // cross street: 1.8 rad gives about 2.7 m beyond the corner.
                ahead = angle >= MathF.PI / 2f ? new Vector3(radius + (angle - MathF.PI / 2f) * radius, 0, cornerZ + radius) : OnArc(centre, radius, angle);
            }
            else
            {
                error = MathF.Abs(p.Z - (cornerZ + radius));
                ahead = new Vector3(p.X + 6f, 0, cornerZ + radius);
            }
            worstError = MathF.Max(worstError, error);
            worstSlip = MathF.Max(worstSlip, WorstTyreSlip(van));
            lowestUp = MathF.Min(lowestUp, van.Transform.Up.Y);
            van.SteerInput = PursuitSteer(van, ahead);
            // Throttle in proportion to the speed error: 1 km/h too slow gives 0.3, and about 3.3
            // km/h either way gives full throttle or full brake.
            van.ThrottleInput = Math.Clamp((30f - van.ForwardSpeedKmh) * 0.3f, -1f, 1f);
            _world.Step(Frame);
            if (van.Transform.Position.X > radius + 25f) break;
        }
        // Checked again because the loop can also end by running out of steps.
        Assert.True(van.Transform.Position.X > radius + 25f, $"ended at {van.Transform.Position} heading {SignedHeading(van)} error {worstError} slip {worstSlip}");
        Assert.InRange(SignedHeading(van), 85f, 95f);
        Assert.True(worstError < 1.0f, $"left the line by {worstError} m");
        // Every tyre stayed below the slip of its peak grip: the van followed its wheels, it did not slide.
        Assert.True(worstSlip < van.Wheels[0].SidewaysFriction.ExtremumSlip, $"tyre slip {worstSlip}");
        // An up component of 0.97 is a lean of about 14 degrees.
        Assert.True(lowestUp > 0.97f);
    }

    /// <summary>
    /// Measures the angle from the lane's end, clockwise seen from above: 0 gives (0, −960) and π/2
    /// gives (12, −948) for the corner above.
    /// </summary>
    static Vector3 OnArc(Vector3 centre, float radius, float angle) =>
        new(centre.X - radius * MathF.Cos(angle), 0, centre.Z + radius * MathF.Sin(angle));

    /// <summary>A driver steering at a point ahead, as the autopilot does.</summary>
    static float PursuitSteer(VehicleController van, Vector3 target)
    {
        // In the van's own frame a target to the right has positive X, so the angle and the
        // steering come out positive. Full lock is reached at 20 degrees off; 5 degrees gives
        // 0.25.
        var local = van.Transform.InverseTransformPoint(target);
        float angle = MathF.Atan2(local.X, local.Z) * (180f / MathF.PI);
        return Math.Clamp(angle / 20f, -1f, 1f);
    }

    [Fact]
    public void It_does_not_tip_over_when_thrown_about_at_speed()
    {
        var van = ParkedVan();
        Launch(van, 100f);
        float lowestUp = 1f;
        for (int i = 0; i < 500; i++)
        {
            // Full lock one way, then the other, every 1.2 s, throttle down.
            van.SteerInput = (i / 60) % 2 == 0 ? 1f : -1f;
            van.ThrottleInput = 1f;
            _world.Step(Frame);
            // Keeps the worst lean of the whole run, since a roll that recovers would not show at
            // the end.
            lowestUp = MathF.Min(lowestUp, van.Transform.Up.Y);
        }
        Assert.True(lowestUp > 0.9f, $"rolled to {lowestUp}");
        Assert.All(van.Wheels, w => Assert.True(w.IsGrounded));
    }

    [Fact]
    public void It_climbs_a_15_cm_kerb()
    {
        var van = ParkedVan();
        // The slab's top is at 0.15 m and it covers Z −990 to −970. A longer or faster run could
        // carry the van off the far edge and upset the height checks below.
        StaticBox(_world, "Pavement", new Vector3(0, 0.075f, -980), new Vector3(30, 0.15f, 20), Layers.Road);
        for (int i = 0; i < 400; i++)
        {
            van.ThrottleInput = van.SpeedKmh < 12f ? 0.4f : 0f;
            _world.Step(Frame);
        }
        // Beyond −985 the rear axle, 1.78 m behind the origin, has also cleared the edge at −990.
        Assert.True(van.Transform.Position.Z > -985f, $"stuck at {van.Transform.Position}");
        Assert.InRange(van.Transform.Position.Y, 0.13f, 0.17f);
        Assert.All(van.Wheels, w =>
        {
            Assert.True(w.GetGroundHit(out var hit));
            Assert.Equal(0.15f, hit.Point.Y, 2);
        });
        Assert.True(van.Transform.Up.Y > 0.99f);
    }

    [Fact]
    public void Reset_sets_a_vehicle_on_its_side_upright_a_metre_higher_turned_10_degrees_and_repaired()
    {
        var van = ParkedVan();
        van.Transform.SetPositionAndRotation(new Vector3(5, 1, -1000), Rotations.Euler(0, 30, 90));
        van.AddDamage(0.6f);
        Run(_world, 2);
        Assert.True(van.Transform.Up.Y < 0.2f, "lying on its side");
        // Read after the van has come to rest, because the fall may have turned it from the 30
        // degrees it was given.
        float heading = Rotations.ToEuler(van.Transform.Rotation).Y;
        var before = van.Transform.Position;

        van.reset_car();

        // No step runs between the reset and these checks, so the pose and the repair must take
        // effect within the call.
        Assert.True(Rotations.Angle(van.Transform.Rotation, Rotations.Euler(0, heading + 10f, 0)) < 0.01f);
        Assert.Equal(before.Y + 1f, van.Transform.Position.Y, 4);
        Assert.Equal(0f, van.Damage);
        Run(_world, 2);
        Assert.True(van.Transform.Up.Y > 0.99f);
        Assert.All(van.Wheels, w => Assert.True(w.IsGrounded));
    }

    [Fact]
    public void The_keyboard_and_the_on_screen_buttons_drive_and_steer()
    {
        var van = ParkedVan();
        // Only the keys are touched here, so this also covers the controller's own reading of the
        // input.
        Input.Virtual.Keys[(int)Key.W] = true;
        Input.Virtual.Keys[(int)Key.D] = true;
        Run(_world, 2);
        Input.Virtual.Keys[(int)Key.W] = false;
        Input.Virtual.Keys[(int)Key.D] = false;
        Assert.True(van.SpeedKmh > 15f);
        Assert.True(SignedHeading(van) > 10f, "turned right");

        var canvas = new SceneObject("Canvas");
        var brake = canvas.AddChild(new SceneObject("Brake")).AddComponent<Button>();
        var left = canvas.AddChild(new SceneObject("Left")).AddComponent<Button>();
        _world.Add(canvas);
        van.BrakeButton = brake;
        van.LeftButton = left;
        float before = van.SpeedKmh;
        brake.SetHeld(true);
        Run(_world, 1);
        // One second of braking must take off more than half the speed; the button stays held for
        // the next stage.
        Assert.True(van.SpeedKmh < before * 0.5f);
        // Held on: it stops, then reverses; with the left button too the wheels turn left.
        left.SetHeld(true);
        Run(_world, 3);
        Assert.True(van.ForwardSpeedKmh < -3f);
        Assert.Equal(-1f, van.Steer);
    }

    [Fact]
    public void While_the_driver_walks_about_the_keys_move_the_walker_not_the_parked_vehicle()
    {
        var van = ParkedVan();
        var walkerObj = new SceneObject("fps_Object") { Layer = Layers.Walker };
        walkerObj.Transform.LocalPosition = new Vector3(-5, 0.1f, -1000);
        var walker = walkerObj.AddComponent<FirstPersonWalker>();
        _world.Add(walkerObj);
        // W stays down for both halves. Only the walker's object being active or not decides who
        // responds, and the test never touches the van's InputEnabled.
        Input.Virtual.Keys[(int)Key.W] = true;
        Run(_world, 2);
        Assert.True(van.SpeedKmh < 0.5f);
        Assert.True(walker.Transform.Position.Z > -995f);
        walkerObj.SetActive(false);
        Run(_world, 2);
        Input.Virtual.Keys[(int)Key.W] = false;
        Assert.True(van.SpeedKmh > 10f);
    }

    [Fact]
    public void A_hard_knock_damages_the_body_and_repair_clears_it()
    {
        var van = ParkedVan();
        StaticBox(_world, "Wall", new Vector3(0, 1.5f, -970), new Vector3(10, 3, 1), Layers.Obstacle);
        Launch(van, 40f);
        // Set after Launch, which zeroes the throttle. The wall's near face is about 27 m ahead of
        // the bumper, some 2.4 s away at 40 km/h, so the knock falls inside the 4 s run.
        van.ThrottleInput = 1f;
        Run(_world, 4);
        Assert.InRange(van.Damage, 0.02f, 1f);
        van.Repair();
        Assert.Equal(0f, van.Damage);
    }

    [Theory]
    [InlineData(1200f, 2300f)]
    [InlineData(2200f, 3600f)]
    public void A_weaker_or_heavier_ambulance_is_slower_off_the_line(float torque, float mass)
    {
        var baseline = ParkedVan();
        // Stands 20 m to the side on the same ground, so the two vans run in parallel without
        // touching.
        var other = TestVehicles.Van(_world, new Vector3(20, 0.05f, -1000), 0f, c => { c.MotorTorque = torque; c.Mass = mass; });
        Run(_world, 1);
        baseline.ThrottleInput = other.ThrottleInput = 1f;
        Run(_world, 4);
        Assert.True(other.SpeedKmh < baseline.SpeedKmh - 5f, $"{other.SpeedKmh} vs {baseline.SpeedKmh}");
        // Mass is set on the controller but read from the body, so it must have been passed on.
        Assert.Equal(mass, other.Body!.Mass);
    }

    [Fact]
    public void Respawning_by_setting_the_transform_moves_the_moving_vehicle_there()
    {
        var van = ParkedVan();
        Launch(van, 40f);
        // Only the position is assigned, so the velocity must survive the move: 40 km/h is about
        // 11 m a second, and 5 m from Z 0 is enough to show it.
        van.Transform.Position = new Vector3(300, 0.05f, 0);
        _world.Step(Frame);
        Assert.InRange(van.Transform.Position.X, 299.9f, 300.1f);
        Run(_world, 1);
        Assert.True(van.Transform.Position.Z > 5f, "it kept rolling from the new place");
        Assert.All(van.Wheels, w => Assert.True(w.IsGrounded));
    }
}

internal static class VehicleTestExtensions
{
    /// <summary>
    /// Takes the last wheel, which in the test rig is the rear right one.
    /// </summary>
    public static float Rpm(this VehicleController van) => van.Wheels[^1].Rpm;
}
