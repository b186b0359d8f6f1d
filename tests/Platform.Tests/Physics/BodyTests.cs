/*
 * Checks how rigid bodies behave in a stepped world: coming to rest, being pushed, frozen,
 * teleported, interpolated, dragged, given bad poses, or taken out of the simulation and put back.
 * Each test builds its scene with the PhysicsScene helpers, advances time with Run or World.Step,
 * and then reads the body and its transform. The two poses can differ: an interpolated body's
 * transform holds the drawn pose, while the body's own Position holds the simulated one. xUnit
 * creates a new instance for each test case, so the world field starts empty each time and Dispose
 * closes it.
 */
using System.Numerics;
using static SirenCity.Platform.Tests.Physics.PhysicsScene;

namespace SirenCity.Platform.Tests.Physics;

public sealed class BodyTests : IDisposable
{
    readonly World _world = NewWorld();

    public void Dispose() => _world.Close();

    [Fact]
    public void A_dropped_box_comes_to_rest_on_the_ground_and_sleeps()
    {
        Ground(_world);
        // The bottom starts 2.5 m up, a fall of about 0.7 s, so the 4 s run leaves more than 3 s
        // to settle and fall asleep.
        var box = DynamicBox(_world, "Box", new Vector3(0, 3, 0), Vector3.One, 5f);
        Run(_world, 4);
        // A unit box on a surface at y = 0 has its centre at 0.5; the range leaves 3 cm for
        // sinking in and 2 cm above.
        Assert.InRange(box.Transform.Position.Y, 0.47f, 0.52f);
        Assert.True(box.Velocity.Length() < 0.05f);
        Assert.True(box.IsSleeping);
        // Resting, not sliding or turning.
        Assert.InRange(MathF.Abs(box.Transform.Position.X), 0f, 0.01f);
        Assert.True(Rotations.Angle(box.Transform.Rotation, Quaternion.Identity) < 1f);
    }

    [Fact]
    public void A_kinematic_body_moved_by_its_transform_pushes_a_dynamic_one_and_is_not_pushed()
    {
        Ground(_world);
        var pusher = DynamicBox(_world, "Pusher", new Vector3(-3, 1, 0), new Vector3(1, 2, 2), 1f);
        pusher.IsKinematic = true;
        var crate = DynamicBox(_world, "Crate", new Vector3(0, 0.5f, 0), Vector3.One, 50f);
        Run(_world, 0.5);
        // 150 steps of 0.04 m take the pusher from x = -3 to x = 3. One move per 0.02 s step
        // amounts to 2 m/s.
        for (int i = 0; i < 150; i++)
        {
            pusher.Transform.Position = new Vector3(-3 + 0.04f * (i + 1), 1, 0);
            _world.Step(Frame);
        }
        // The pusher went exactly where it was told (3 m per 1.5 m/s for 3 s: 6 m).
        Assert.Equal(new Vector3(3f, 1f, 0f), pusher.Transform.Position);
        // The test assigns no velocity, so a reading near 2 m/s has to come from the transform's
        // moves.
        Assert.InRange(pusher.Velocity.X, 1.9f, 2.1f);
        // The crate was shoved ahead of it.
        Assert.True(crate.Transform.Position.X > 2.5f, $"crate at {crate.Transform.Position}");
    }

    [Fact]
    public void A_body_with_collision_detection_off_falls_through_the_ground()
    {
        Ground(_world);
        var ghost = DynamicBox(_world, "Ghost", new Vector3(0, 1, 0), Vector3.One);
        ghost.DetectCollisions = false;
        // In 1.5 s of free fall a body drops about 11 m, from y = 1 to about -10, well past the -5
        // limit and clear of the slab, whose underside is at -1.
        Run(_world, 1.5);
        Assert.True(ghost.Transform.Position.Y < -5f);
        ghost.DetectCollisions = true;
        // The control case: a box with collisions left on, dropped 3 m to the side, must be held
        // by the same ground.
        var solid = DynamicBox(_world, "Solid", new Vector3(3, 1, 0), Vector3.One);
        Run(_world, 1.5);
        Assert.InRange(solid.Transform.Position.Y, 0.45f, 0.55f);
    }

    [Theory]
    [InlineData(BodyConstraints.FreezePositionY, 1)]
    [InlineData(BodyConstraints.FreezePosition, 2)]
    [InlineData(BodyConstraints.FreezeRotation, 3)]
    [InlineData(BodyConstraints.FreezeAll, 4)]
    public void Frozen_axes_stay_frozen(BodyConstraints constraints, int _)
    {
        var body = DynamicBox(_world, "Frozen", new Vector3(0, 5, 0), new Vector3(1, 1, 2), 2f);
        body.Constraints = constraints;
        var start = body.Transform.Position;
        // Fifty steps make one second. 20 N on 2 kg would carry a free body about 5 m along X, and
        // gravity would drop it about 4.9 m, so the 1 m limits below separate free from frozen
        // clearly.
        for (int i = 0; i < 50; i++)
        {
            // The point of attack is 0.5 m above and 1 m in front of the position and follows the
            // body. The offset gives a torque of (2.5, 20, -10), so the push tries to turn the
            // body about all three axes.
            body.AddForceAtPosition(new Vector3(20, 0, 5), body.Transform.Position + new Vector3(0, 0.5f, 1));
            _world.Step(Frame);
        }
        var p = body.Transform.Position;
        var r = body.Transform.Rotation;
        // Each axis is judged by its own flag, so a row that freezes Y alone still has to move
        // along X and to turn.
        if ((constraints & BodyConstraints.FreezePositionX) != 0) Assert.Equal(start.X, p.X, 3);
        else Assert.True(p.X > start.X + 1f);
        if ((constraints & BodyConstraints.FreezePositionY) != 0) Assert.Equal(start.Y, p.Y, 3);
        else Assert.True(p.Y < start.Y - 1f);
        // Compared with the whole mask because FreezeRotation combines several flags; a test for
        // non-zero would also accept a single frozen axis.
        if ((constraints & BodyConstraints.FreezeRotation) == BodyConstraints.FreezeRotation) Assert.True(Rotations.Angle(r, Quaternion.Identity) < 0.01f);
        else Assert.True(Rotations.Angle(r, Quaternion.Identity) > 5f);
    }

    [Fact]
    public void A_sleeping_body_stays_put_in_the_air_until_something_touches_it()
    {
        Ground(_world);
        var sleeper = DynamicBox(_world, "Sleeper", new Vector3(0, 3, 0), Vector3.One);
        // Put to sleep before the first step, so gravity, which is on for this body, has had no
        // chance to move it.
        sleeper.Sleep();
        Run(_world, 2);
        Assert.True(sleeper.IsSleeping);
        Assert.Equal(3f, sleeper.Transform.Position.Y, 4);

        // The hammer's bottom starts 2 m above the sleeper's top. The hit has to wake the sleeper,
        // which then falls to the ground and ends below 1 m.
        DynamicBox(_world, "Hammer", new Vector3(0.2f, 6, 0), Vector3.One, 3f);
        Run(_world, 3);
        Assert.True(sleeper.Transform.Position.Y < 1f, $"sleeper at {sleeper.Transform.Position}");
    }

    [Fact]
    public void Setting_the_transform_of_a_dynamic_body_teleports_it_and_keeps_its_velocity()
    {
        var body = DynamicBox(_world, "Car", new Vector3(0, 10, 0), Vector3.One, gravity: false);
        body.Velocity = new Vector3(2, 0, 0);
        Run(_world, 1);
        Assert.Equal(2f, body.Transform.Position.X, 2);
        body.Transform.Position = new Vector3(100, 20, 50);
        // Turning the body must not turn its velocity: it still travels along world X, so half a
        // second at 2 m/s takes it from 100 to 101.
        body.Transform.Rotation = Rotations.Euler(0, 90, 0);
        Run(_world, 0.5);
        Assert.Equal(101f, body.Transform.Position.X, 2);
        Assert.Equal(20f, body.Transform.Position.Y, 3);
        Assert.True(Rotations.Angle(body.Transform.Rotation, Rotations.Euler(0, 90, 0)) < 0.1f);
    }

    [Fact]
    public void Interpolated_bodies_are_drawn_between_steps()
    {
        var body = DynamicBox(_world, "Smooth", new Vector3(0, 10, 0), Vector3.One, gravity: false);
        body.Interpolate = true;
        body.Velocity = new Vector3(3, 0, 0);
        // 60 frames a second against 50 steps: without smoothing some frames would repeat a pose.
        float last = body.Transform.Position.X;
        var deltas = new List<float>();
        for (int i = 0; i < 120; i++)
        {
            // At 3 m/s a frame of 1/60 s should move the drawn pose by 0.05 m. Without
            // interpolation a frame would show either 0 or a full step of 0.06 m, and the 0 falls
            // outside the range checked below.
            _world.Step(1.0 / 60.0);
            float x = body.Transform.Position.X;
            deltas.Add(x - last);
            last = x;
        }
        // The first ten frames are dropped so that only settled motion is judged.
        var steady = deltas.Skip(10).ToList();
        Assert.All(steady, d => Assert.InRange(d, 0.035f, 0.065f));
        // The physics pose itself runs ahead of the drawn one by less than a step.
        Assert.InRange(body.Position.X - body.Transform.Position.X, 0f, 0.061f);
    }

    /// <summary>
    /// Writes To into the transform on its first frame hook only. After that the body is left to
    /// the physics, so any further movement comes from its velocity. Done also lets the test
    /// confirm that the hook ran.
    /// </summary>
    sealed class Mover : Component
    {
        public Vector3 To;
        public bool Done;
        public override void onFrame()
        {
            if (Done) return;
            Transform.Position = To;
            Done = true;
        }
    }

    [Fact]
    public void Moving_an_interpolated_body_from_a_frame_hook_is_not_undone_by_the_drawing()
    {
        var body = DynamicBox(_world, "Respawned", new Vector3(0, 10, 0), Vector3.One, gravity: false);
        body.Interpolate = true;
        body.Velocity = new Vector3(1, 0, 0);
        // The mover joins after half a second of motion, so interpolation already has earlier
        // poses near x = 0.5 that it could wrongly draw from.
        Run(_world, 0.5);
        var mover = body.Object.AddComponent(new Mover { To = new Vector3(50, 10, 0) });
        _world.Step(1.0 / 60.0);
        Assert.True(mover.Done);
        // Exact equality: a blend between the old place and the new one would show up as an x well
        // short of 50.
        Assert.Equal(new Vector3(50, 10, 0), body.Transform.Position);
        Run(_world, 0.5);
        // Half a second at 1 m/s from the new place gives 50.5, so the velocity has survived the
        // move.
        Assert.InRange(body.Transform.Position.X, 50.4f, 50.6f);
    }

    /// <summary>
    /// Adds one degree per late frame, whatever the frame length, and writes only the rotation. An
    /// interpolated body thus has its transform written every frame, which must not disturb the
    /// position its velocity gives it.
    /// </summary>
    sealed class Turner : Component
    {
        float _yaw;
        public override void onLateFrame()
        {
            // The game turns the body every frame, as the on-foot look control does.
            _yaw += 1f;
            Transform.Rotation = Rotations.Euler(0f, _yaw, 0f);
        }
    }

    /// <summary>
    /// The frame times lie below, on and above the 0.02 s step, so a frame may hold no step, one or
    /// several; 0.05 s spans two and a half.
    /// </summary>
    [Theory]
    [InlineData(0.01)]
    [InlineData(0.02)]
    [InlineData(1.0 / 60.0)]
    [InlineData(1.0 / 30.0)]
    [InlineData(0.05)]
    public void Turning_an_interpolated_body_each_frame_leaves_its_motion_alone_at_any_frame_time(double frame)
    {
        var body = DynamicBox(_world, "Walker", new Vector3(0, 10, 0), Vector3.One, gravity: false);
        body.Interpolate = true;
        // Keeps the physics from turning the body, which leaves Turner as the one source of
        // rotation.
        body.Constraints = BodyConstraints.FreezeRotation;
        body.Velocity = new Vector3(3, 0, 0);
        body.Object.AddComponent<Turner>();
        // Half a second of warm-up before the start position is read. The quotient is rounded
        // because a floating-point division can land just under a whole number, and the cast alone
        // would then lose a frame.
        _world.Run((int)Math.Round(0.5 / frame), frame);
        float x0 = body.Transform.Position.X;
        _world.Run((int)Math.Round(2.0 / frame), frame);
        // 3 m/s for 2 s, the drawn pose at most a step behind the body at either end.
        Assert.InRange(body.Transform.Position.X - x0, 5.8f, 6.2f);
        Assert.InRange(body.Position.X - body.Transform.Position.X, -0.001f, 0.061f);
    }

    [Fact]
    public void Centre_of_mass_comes_from_the_shapes_until_set_and_an_off_centre_push_turns_the_body()
    {
        var root = new SceneObject("Compound");
        root.AddComponent(new BoxShape { Size = new Vector3(1, 1, 1) });
        var tail = root.AddChild(new SceneObject("Tail"));
        tail.Transform.LocalPosition = new Vector3(0, 0, 3);
        tail.AddComponent(new BoxShape { Size = new Vector3(1, 1, 1) });
        var body = root.AddComponent(new PhysicsBody { Mass = 10f, UseGravity = false });
        _world.Add(root);
        // Two equal boxes at z = 0 and z = 3 balance at 1.5, so the child's offset counts towards
        // the parent's body.
        Assert.Equal(new Vector3(0, 0, 1.5f), body.CenterOfMass);

        // A push through the centre of mass moves without turning.
        body.AddForceAtPosition(new Vector3(100, 0, 0), body.WorldCenterOfMass, ForceMode.Impulse);
        Run(_world, 0.2);
        Assert.True(body.AngularVelocity.Length() < 1e-3f);
        // An impulse of 100 on 10 kg gives 10 m/s.
        Assert.InRange(body.Velocity.X, 9.9f, 10.1f);

        // From here the assigned point replaces the one worked out from the shapes. Velocity is
        // cleared as well, so the next push starts from rest.
        body.CenterOfMass = new Vector3(0, 0, 3);
        body.Velocity = Vector3.Zero;
        body.AddForceAtPosition(new Vector3(100, 0, 0), body.Transform.TransformPoint(new Vector3(0, 0, 3)), ForceMode.Impulse);
        Run(_world, 0.2);
        Assert.True(body.AngularVelocity.Length() < 1e-3f, $"spins {body.AngularVelocity}");
        // The same push, now 3 m behind the centre of mass. Its torque is about Y alone, hence the
        // check on that component; the sign is left open.
        body.AddForceAtPosition(new Vector3(100, 0, 0), body.Transform.TransformPoint(Vector3.Zero), ForceMode.Impulse);
        Run(_world, 0.2);
        Assert.True(MathF.Abs(body.AngularVelocity.Y) > 0.5f);
    }

    [Fact]
    public void Linear_drag_slows_a_body_as_the_game_engine_does()
    {
        var body = DynamicBox(_world, "Dragged", new Vector3(0, 10, 0), Vector3.One, gravity: false);
        body.LinearDrag = 10f;
        body.Velocity = new Vector3(10, 0, 0);
        // The result is about 1.07 m/s. Smooth exponential decay would leave 10 × e^-2, about
        // 1.35, which is outside the 5 % range, so the test tells the two formulas apart.
        Run(_world, 0.2);
        // Ten steps of (1 − 10 × 0.02).
        Assert.InRange(body.Velocity.X, 10f * MathF.Pow(0.8f, 10) * 0.95f, 10f * MathF.Pow(0.8f, 10) * 1.05f);
    }

    [Fact]
    public void A_broken_shape_or_pose_is_logged_and_left_out_and_the_world_goes_on()
    {
        // Opened before the scene is built, so a message written while shapes are being added is
        // caught too.
        using var log = Log.Capture();
        Ground(_world);
        StaticBox(_world, "Broken", new Vector3(float.NaN, 0, 0), Vector3.One);
        var body = DynamicBox(_world, "Box", new Vector3(0, 2, 0), Vector3.One);
        Run(_world, 1);
        // Only X is bad, yet the transform itself must end up finite again, with the body still
        // resting on the ground.
        body.Transform.Position = new Vector3(float.NaN, 1, 0);
        Run(_world, 1);
        Assert.InRange(body.Transform.Position.Y, 0.45f, 0.55f);
        Assert.True(float.IsFinite(body.Transform.Position.X));
        Assert.Contains(log.Lines, l => l.Contains("'Broken' left out"));
        Assert.Contains(log.Lines, l => l.Contains("'Box' was given a pose that is not a number"));
        // Bad input has to be dealt with by logging; an exception counted by the world would fail
        // the test.
        Assert.Equal(0, _world.Exceptions);
    }

    [Fact]
    public void A_body_switched_off_leaves_the_world_and_comes_back_at_rest()
    {
        Ground(_world);
        var body = DynamicBox(_world, "Toggle", new Vector3(0, 0.5f, 0), Vector3.One);
        body.Velocity = new Vector3(0, 0, 5);
        // One step with the velocity set, so the body is really moving when it is switched off.
        _world.Step(Frame);
        body.Object.SetActive(false);
        DynamicBox(_world, "Faller", new Vector3(0, 4, 5), Vector3.One);
        Run(_world, 1);
        // Written while the body is out of the world; it must come back here. Had it kept its 5
        // m/s, it would leave the 1 cm range around z = 0.
        body.Transform.Position = new Vector3(0, 0.5f, 0);
        body.Object.SetActive(true);
        Run(_world, 1);
        Assert.True(body.Velocity.Length() < 0.05f);
        Assert.InRange(body.Transform.Position.Z, -0.01f, 0.01f);
    }

    [Fact]
    public void A_kinematic_body_that_touches_nothing_is_parked_out_of_the_step_and_comes_back_where_its_transform_is()
    {
        Ground(_world);
        var parked = DynamicBox(_world, "Parked", new Vector3(0, 0.5f, 0), Vector3.One);
        parked.IsKinematic = true;
        parked.DetectCollisions = false;
        var rolling = DynamicBox(_world, "Rolling", new Vector3(5, 0.5f, 0), Vector3.One);
        Run(_world, 0.1);
        var module = PhysicsModule.Current!;
        // Only the rolling box counts: the parked body is out of the step, and the ground has no
        // body at all.
        Assert.Equal(1, module.LiveBodyCount);
        Assert.True(parked.IsSleeping);
        // The ray may still strike the ground beneath, so the test asks whether it hit this
        // object, not whether it hit nothing.
        Assert.False(SirenCity.Platform.Physics.Raycast(new Vector3(0, 5, 0), -Vector3.UnitY, out var first, 10f) && first.Object == parked.Object);

        // Moved while parked, then able to collide again: it is in the step, at its new place, and can be hit.
        parked.Transform.Position = new Vector3(-20, 0.5f, 0);
        Run(_world, 0.1);
        parked.DetectCollisions = true;
        Run(_world, 0.1);
        // Able to collide again, the body counts as live although it is still kinematic.
        Assert.Equal(2, module.LiveBodyCount);
        Assert.True(SirenCity.Platform.Physics.Raycast(new Vector3(-20, 5, 0), -Vector3.UnitY, out var hit, 10f));
        Assert.Same(parked.Object, hit.Object);
        Assert.Equal(new Vector3(-20, 0.5f, 0), parked.Transform.Position);

        // Dynamic again from parked: it falls as any body does.
        parked.DetectCollisions = false;
        Run(_world, 0.1);
        // Moved while parked, then both switches are thrown with no step between them. The 2.5 m
        // fall takes about 0.7 s of the 1.5 s run.
        parked.Transform.Position = new Vector3(-20, 3f, 0);
        parked.IsKinematic = false;
        parked.DetectCollisions = true;
        Run(_world, 1.5);
        Assert.InRange(parked.Transform.Position.Y, 0.45f, 0.55f);
    }
}
