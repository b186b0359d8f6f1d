/*
 * Drives a first-person walker through a real physics world and checks its stance, speed,
 * collisions, turning and zone entry. The constructor builds ground, walker and camera and lets
 * them settle, and xUnit makes a new instance for each test case, so each starts from a standing
 * walker. Tests then set virtual keys, MoveInput or LookInput, advance the world in fixed steps
 * and read the transform back. Input has to be set before the step that should use it.
 */
using System.Numerics;
using SirenCity.Platform.Tests.Physics;
using static SirenCity.Platform.Tests.Physics.PhysicsScene;

namespace SirenCity.Platform.Tests.Packages;

public sealed class FirstPersonWalkerTests : IDisposable
{
    readonly World _world = NewWorld();
    readonly FirstPersonWalker _walker;

    public FirstPersonWalkerTests()
    {
        Ground(_world);
        var obj = new SceneObject("fps_Object") { Layer = Layers.Walker, Tag = "fps" };
        // Starts 0.2 m above the ground slab, whose top is at y = 0, so the half second run below
        // lets it drop and come to rest.
        obj.Transform.LocalPosition = new Vector3(0, 0.2f, 0);
        var eyes = obj.AddChild(new SceneObject("Camera"));
        eyes.Transform.LocalPosition = new Vector3(0, 1.6f, 0);
        eyes.AddComponent<Camera>();
        _walker = obj.AddComponent<FirstPersonWalker>();
        _world.Add(obj);
        Run(_world, 0.5);
    }

    public void Dispose() => _world.Close();

    [Fact]
    public void It_stands_on_the_ground_as_an_upright_capsule_with_its_camera()
    {
        Assert.True(_walker.IsGrounded);
        Assert.InRange(_walker.Transform.Position.Y, -0.02f, 0.03f);
        Assert.NotNull(_walker.Camera);
        Assert.NotNull(_walker.GetComponent<CapsuleShape>());
        Assert.Equal(BodyConstraints.FreezeRotation, _walker.Body!.Constraints);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void It_walks_at_its_walk_speed_and_runs_at_its_run_speed(bool run)
    {
        Input.Virtual.Keys[(int)Key.W] = true;
        Input.Virtual.Keys[(int)Key.LeftShift] = run;
        // Gets up to speed first, so the two measured seconds hold steady walking only and the 3
        // percent margin need not cover the start.
        Run(_world, 0.5);
        float z0 = _walker.Transform.Position.Z;
        Run(_world, 2);
        float speed = (_walker.Transform.Position.Z - z0) / 2f;
        float expected = run ? _walker.RunSpeed : _walker.WalkSpeed;
        Assert.InRange(speed, expected * 0.97f, expected * 1.03f);
        // Straight ahead is +Z at the starting yaw, so sideways drift must stay within a
        // centimetre.
        Assert.InRange(MathF.Abs(_walker.Transform.Position.X), 0f, 0.01f);
        Input.Virtual.Keys[(int)Key.W] = false;
        Run(_world, 0.5);
        Assert.True(_walker.Body!.Velocity.Length() < 0.05f, "it stops when the key is let go");
    }

    [Fact]
    public void It_cannot_walk_through_a_wall()
    {
        StaticBox(_world, "Wall", new Vector3(0, 1.5f, 3), new Vector3(6, 3, 0.4f));
        Input.Virtual.Keys[(int)Key.W] = true;
        Run(_world, 4);
        // The wall is centred at z = 3 and 0.4 thick, so its near face is at 2.8 and the capsule's
        // centre stops one radius short of it.
        Assert.InRange(_walker.Transform.Position.Z, 2.8f - _walker.Radius - 0.05f, 2.8f - _walker.Radius + 0.02f);
        Assert.True(_walker.Transform.Up.Y > 0.999f);
    }

    [Fact]
    public void Look_input_is_its_only_turning_used_once_and_the_pitch_is_clamped()
    {
        _walker.LookInput = new Vector2(10f, 0f);
        _world.Step(Frame);
        // Yaw turns 2 degrees per unit of look, so 10 units give 20.
        Assert.Equal(20f, Rotations.ToEuler(_walker.Transform.Rotation).Y, 2);
        _world.Step(Frame);
        // The second step has no new input, and the yaw must hold: the walker sets LookInput to
        // zero once used, or it would go on spinning.
        Assert.Equal(20f, Rotations.ToEuler(_walker.Transform.Rotation).Y, 2);
        Assert.Equal(Vector2.Zero, _walker.LookInput);

        // Positive Y look lowers the pitch, and 100 units go far past the limit, so it stops
        // exactly at MinPitch. Pitch turns the camera child only.
        _walker.LookInput = new Vector2(0f, 100f);
        _world.Step(Frame);
        Assert.Equal(_walker.MinPitch, _walker.Pitch);
        Assert.True(Rotations.Angle(_walker.Camera!.Transform.LocalRotation, Rotations.Euler(_walker.MinPitch, 0, 0)) < 0.01f);

        // Walking goes the way it faces now.
        Input.Virtual.Keys[(int)Key.W] = true;
        Run(_world, 1);
        var p = _walker.Transform.Position;
        // Atan2 of X over Z gives the heading from +Z, so the track walked must match the 20
        // degrees of yaw set above, within one degree.
        Assert.InRange(MathF.Atan2(p.X, p.Z) * 180f / MathF.PI, 19f, 21f);
    }

    [Fact]
    public void Turned_by_the_game_towards_a_point_it_stays_upright_facing_it()
    {
        // The point lies below the walker, so LookAt tips the whole body; the next step must
        // remove the tilt yet keep the yaw, 45 degrees for equal X and Z.
        _walker.Transform.LookAt(new Vector3(5, -3, 5));
        _world.Step(Frame);
        Assert.True(_walker.Transform.Up.Y > 0.9999f);
        Assert.Equal(45f, Rotations.ToEuler(_walker.Transform.Rotation).Y, 1);
    }

    /// <summary>The game's look control: the touch field's drag turns the walker.</summary>
    sealed class LookControl : Component
    {
        public TouchField Field = null!;
        public FirstPersonWalker Walker = null!;
        /// <summary>
        /// Assigns rather than adds, so each frame's look is that frame's drag alone, scaled by the
        /// frame time.
        /// </summary>
        public override void onFrame() => Walker.LookInput = Field.Drag * Time.deltaTime * 5f;
    }

    [Fact]
    public void A_drag_on_the_touch_field_turns_the_view()
    {
        var canvas = new SceneObject("Canvas");
        var field = canvas.AddChild(new SceneObject("touchfield")).AddComponent<TouchField>();
        canvas.AddComponent(new LookControl { Field = field, Walker = _walker });
        _world.Add(canvas);
        // Only one step follows, so the drag has to pass through the field and LookControl and
        // reach the walker within that frame.
        field.InjectedDrag = new Vector2(60f, 0f);
        _world.Step(Frame);
        // 60 px × 0.02 s × 5 = 6 units of look, × 2 degrees.
        Assert.Equal(12f, Rotations.ToEuler(_walker.Transform.Rotation).Y, 2);
    }

    [Fact]
    public void It_falls_under_gravity_and_walks_into_zones()
    {
        // The zone spans z = 3 to 5, straight ahead of the walker, and as a zone it reports entry
        // without blocking the way.
        var zone = StaticBox(_world, "PatientZone", new Vector3(0, 1, 4), new Vector3(2, 2, 2), zone: true, tag: "patient");
        var rec = _walker.Object.AddComponent<PhysicsRecorder>();
        _walker.Transform.Position = new Vector3(0, 5, 0);
        // 0.3 s is too short to fall 5 m, so the walker must still be in the air; the next 1.5 s
        // bring it down.
        Run(_world, 0.3);
        Assert.False(_walker.IsGrounded);
        Run(_world, 1.5);
        Assert.True(_walker.IsGrounded);
        // Set once and still in force over the whole run, unlike LookInput, which is spent in one
        // step.
        _walker.MoveInput = new Vector2(0, 1);
        Run(_world, 1.5);
        // Comparing the whole list also proves that entry is reported once, not on each step spent
        // inside.
        Assert.Equal(new[] { "patient" }, rec.Entered);
        Assert.NotNull(zone);
    }
}
