/*
 * Tests suspension wheels on a small cart. The constructor builds the cart and lets it settle for
 * 1.5 s, so each test begins with it at rest on its wheels. The wheels are child objects that
 * carry the body on the root; tests change their torque, friction or enabled state, step the
 * world, and read back contact, speed and position.
 */
using System.Numerics;
using static SirenCity.Platform.Tests.Physics.PhysicsScene;

namespace SirenCity.Platform.Tests.Physics;

public sealed class WheelTests : IDisposable
{
    readonly World _world = NewWorld();
    readonly PhysicsBody _body;
    readonly List<PhysicsWheel> _wheels = new();

    /// <summary>A 1000 kg cart: a box on four wheels of radius 0.3 with 0.2 m of travel.</summary>
    public WheelTests()
    {
        Ground(_world);
        var root = new SceneObject("Cart");
        // Starts 0.1 m above its rest height: mounts at 0.4, less 0.1 m of suspension and the 0.3
        // m radius, put the origin at y = 0 once settled.
        root.Transform.LocalPosition = new Vector3(0, 0.1f, 0);
        var box = root.AddChild(new SceneObject("Box"));
        box.AddComponent(new BoxShape { Center = new Vector3(0, 0.8f, 0), Size = new Vector3(1.6f, 0.6f, 3f) });
        _body = root.AddComponent(new PhysicsBody { Mass = 1000f });
        // The order matters to the tests: wheels 0 and 1 are at the front (+Z), 2 and 3 at the
        // back.
        foreach (var (x, z) in new[] { (-0.7f, 1.2f), (0.7f, 1.2f), (-0.7f, -1.2f), (0.7f, -1.2f) })
        {
            var w = root.AddChild(new SceneObject("Wheel"));
            w.Transform.LocalPosition = new Vector3(x, 0.4f, z);
            _wheels.Add(w.AddComponent(new PhysicsWheel { Radius = 0.3f, SuspensionDistance = 0.2f, Spring = 30000f, Damper = 3000f }));
        }
        // Added only when complete, so the body enters the world with its box and all four wheels.
        _world.Add(root);
        Run(_world, 1.5);
    }

    public void Dispose() => _world.Close();

    [Fact]
    public void Each_wheel_carries_its_share_at_the_target_point_and_reports_its_contact()
    {
        // Target 0.5 of 0.2 m: hubs 0.1 m below their mounts, at the radius above the ground.
        Assert.InRange(_body.Transform.Position.Y, -0.01f, 0.01f);
        foreach (var w in _wheels)
        {
            Assert.True(w.IsGrounded);
            Assert.True(w.GetGroundHit(out var hit));
            // A quarter of the weight: 1000 kg × 9.81 / 4 is about 2452 N.
            Assert.InRange(hit.Force, 2452f * 0.97f, 2452f * 1.03f);
            Assert.Equal(0f, hit.Point.Y, 2);
            Assert.Equal(250f, w.SprungMass, 1);
            w.GetWorldPose(out var hub, out _);
            Assert.Equal(0.3f, hub.Y, 2);
        }
    }

    [Fact]
    public void Motor_torque_rolls_the_cart_forward_and_the_wheels_spin_with_it()
    {
        _wheels[2].MotorTorque = _wheels[3].MotorTorque = 600f;
        Run(_world, 2);
        Assert.True(_body.Velocity.Z > 1.5f);
        // Rolling without slip means v / r radians per second, turned into revolutions per minute
        // by 60 / 2π. Wheel 0 has no motor torque, so only the ground can be turning it.
        Assert.InRange(_wheels[0].Rpm, _body.Velocity.Z / 0.3f * 60f / (2f * MathF.PI) * 0.95f, _body.Velocity.Z / 0.3f * 60f / (2f * MathF.PI) * 1.05f);
        // The drive is cut before braking, so the brakes need only stop the cart and not fight the
        // motor.
        _wheels[2].MotorTorque = _wheels[3].MotorTorque = 0f;
        foreach (var w in _wheels) w.BrakeTorque = 2000f;
        Run(_world, 2);
        Assert.True(_body.Velocity.Length() < 0.05f, $"still at {_body.Velocity}");
    }

    [Fact]
    public void Switched_off_or_on_a_kinematic_body_the_wheels_do_nothing()
    {
        foreach (var w in _wheels) w.Enabled = false;
        Run(_world, 1);
        Assert.All(_wheels, w => Assert.False(w.IsGrounded));
        // The box now rests on the ground: its bottom is 0.5 m above the object's origin.
        Assert.InRange(_body.Transform.Position.Y, -0.52f, -0.47f);

        // Lifted before the wheels are switched on; with the origin at -0.5 their mounts would be
        // at -0.1, below the ground surface.
        _body.Transform.Position = new Vector3(0, 0.1f, 0);
        foreach (var w in _wheels) w.Enabled = true;
        Run(_world, 1.5);
        Assert.All(_wheels, w => Assert.True(w.IsGrounded));
        _body.IsKinematic = true;
        Run(_world, 0.5);
        // The cart has not been moved, so the lost contact comes from the body being kinematic and
        // not from distance.
        Assert.All(_wheels, w => Assert.False(w.IsGrounded));
        _body.IsKinematic = false;
        Run(_world, 1.5);
        Assert.All(_wheels, w => Assert.True(w.IsGrounded));
        Assert.InRange(_body.Transform.Position.Y, -0.01f, 0.01f);
    }

    [Fact]
    public void Sideways_grip_holds_the_cart_across_a_slope_but_a_slippery_tyre_lets_it_slide()
    {
        _world.DestroyImmediate(_world.Find("Ground")!);
        var slope = new SceneObject("Slope");
        // Eight degrees about Z raises the +X side, so downhill is towards -X, across the
        // direction in which the wheels roll.
        slope.Transform.LocalRotation = Rotations.Euler(0, 0, 8);
        slope.Transform.LocalPosition = new Vector3(0, -0.5f, 0);
        slope.AddComponent(new BoxShape { Size = new Vector3(100, 1, 100) });
        _world.Add(slope);
        foreach (var w in _wheels) w.BrakeTorque = 3000f;
        Run(_world, 2);
        // Read after 2 s of settling on the slope, so the drop onto it is not counted as sliding.
        float x = _body.Transform.Position.X;
        Run(_world, 2);
        Assert.InRange(_body.Transform.Position.X - x, -0.02f, 0.02f);

        // The brakes stay on and only sideways grip is cut. Without friction the slope would give
        // about 1.4 m/s², or 2.7 m in 2 s, so a slide of 0.5 m leaves room for the little grip
        // that remains.
        foreach (var w in _wheels) w.SidewaysFriction.Stiffness = 0.05f;
        Run(_world, 2);
        Assert.True(_body.Transform.Position.X - x < -0.5f, "slid down the slope");
    }
}
