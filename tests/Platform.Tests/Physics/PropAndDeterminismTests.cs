/*
 * Covers props that stay frozen until the player hits them, and whether a run can be repeated
 * exactly. FrozenProp locks its body in onCreate and releases it in onContact, while Cone and
 * Pusher build the two sides of the collision. DriveAndRecord squeezes a 400-step drive into one
 * vector, which the last test compares between fresh worlds.
 */
using System.Numerics;
using SirenCity.Platform.Tests.Packages;
using static SirenCity.Platform.Tests.Physics.PhysicsScene;

namespace SirenCity.Platform.Tests.Physics;

/// <summary>The switches the game's loose props and traffic turn, and replaying a run exactly.</summary>
public sealed class PropAndDeterminismTests : IDisposable
{
    /// <summary>
    /// Not readonly, because the replay test puts a new world here for each run.
    /// </summary>
    World _world = NewWorld();

    public void Dispose() => _world.Close();

    /// <summary>A prop as the game keeps it: frozen and asleep until the player's collider touches it.</summary>
    sealed class FrozenProp : Component
    {
        public PhysicsBody Body = null!;
        public bool Freed;
        public override void onCreate()
        {
            // The body must already be on the object, so Cone adds it before this component.
            Body = GetComponent<PhysicsBody>()!;
            Body.UseGravity = false;
            Body.Constraints = BodyConstraints.FreezeAll;
            Body.SolverIterations = 1;
            Body.Sleep();
        }

        public override void onContact(Contact contact)
        {
            // Freed makes the release happen once. The tag is read from the object that holds the
            // shape, not from the one with the body, and a contact without a shape counts as not
            // the player.
            if (Freed || contact.OtherShape?.Object.Tag != "Player_collider") return;
            Body.Constraints = BodyConstraints.None;
            Body.Interpolate = true;
            Body.UseGravity = true;
            Freed = true;
        }
    }

    FrozenProp Cone(Vector3 at)
    {
        var o = new SceneObject("Cone") { Layer = Layers.Prop };
        o.Transform.LocalPosition = at;
        // At 0.8 m tall, a cone placed at y = 0.4 stands on the ground.
        o.AddComponent(new BoxShape { Size = new Vector3(0.5f, 0.8f, 0.5f) });
        o.AddComponent(new PhysicsBody { Mass = 5f });
        var prop = o.AddComponent<FrozenProp>();
        _world.Add(o);
        return prop;
    }

    PhysicsBody Pusher(string tag, Vector3 at, float speed, int layer)
    {
        var o = new SceneObject("Car") { Layer = layer };
        o.Transform.LocalPosition = at;
        // The tag sits on a child, apart from the body on the root. The box's underside is 0.2 m
        // up and height is frozen, so the car glides without rubbing on the ground.
        var collider = o.AddChild(new SceneObject("Collider") { Tag = tag, Layer = layer });
        collider.AddComponent(new BoxShape { Center = new Vector3(0, 0.8f, 0), Size = new Vector3(2, 1.2f, 4) });
        var body = o.AddComponent(new PhysicsBody { Mass = 1500f, Constraints = BodyConstraints.FreezePositionY | BodyConstraints.FreezeRotation, UseGravity = false });
        _world.Add(o);
        body.Velocity = new Vector3(0, 0, speed);
        return body;
    }

    [Fact]
    public void A_frozen_prop_stays_put_for_traffic_and_flies_off_when_the_player_hits_it()
    {
        Ground(_world);
        var hitByTraffic = Cone(new Vector3(0, 0.4f, 10));
        var hitByPlayer = Cone(new Vector3(10, 0.4f, 10));
        Run(_world, 0.5);
        Assert.True(hitByTraffic.Body.IsSleeping);
        var traffic = Pusher("Untagged", new Vector3(0, 0, 0), 8f, Layers.AI);
        var player = Pusher("Player_collider", new Vector3(10, 0, 0), 8f, Layers.Player);
        for (int i = 0; i < 150; i++)
        {
            // Set again before each step so the collision cannot slow either car. The fronts start
            // at z = 2 and reach the cones at 9.75 after about one second of the three.
            traffic.Velocity = player.Velocity = new Vector3(0, 0, 8f);
            _world.Step(Frame);
        }
        Assert.False(hitByTraffic.Freed);
        // Exact equality: a frozen prop may not shift at all, even with a 1500 kg car driven
        // against it.
        Assert.Equal(new Vector3(0, 0.4f, 10), hitByTraffic.Transform.Position);
        Assert.True(hitByPlayer.Freed);
        Assert.True(hitByPlayer.Transform.Position.Z > 12f, $"cone at {hitByPlayer.Transform.Position}");
    }

    [Fact]
    public void A_prop_out_of_sight_made_kinematic_with_collisions_off_cannot_be_hit()
    {
        Ground(_world);
        var cone = Cone(new Vector3(0, 0.4f, 10));
        Run(_world, 0.2);
        cone.Body.DetectCollisions = false;
        cone.GetComponent<BoxShape>()!.Enabled = false;
        cone.Body.IsKinematic = true;
        var player = Pusher("Player_collider", new Vector3(0, 0, 0), 8f, Layers.Player);
        // Velocity is given once here, so 3 s at 8 m/s reaches z = 24 only if nothing slows the
        // car on its way through the cone's place.
        Run(_world, 3);
        Assert.True(player.Transform.Position.Z > 20f, "drove straight through");
        Assert.False(cone.Freed);
        Assert.Equal(new Vector3(0, 0.4f, 10), cone.Transform.Position);
    }

    static Vector3 DriveAndRecord(World world)
    {
        Ground(world, 2000f);
        PhysicsScene.StaticBox(world, "Kerb", new Vector3(-5, 0.075f, 40), new Vector3(20, 0.15f, 10), Layers.Road);
        // A leaning stack: each box is 0.3 m further along X and 10 cm clear of the one below, so
        // the boxes fall and knock together during the run.
        for (int i = 0; i < 5; i++) DynamicBox(world, "Box" + i, new Vector3(-3 + i * 0.3f, 0.5f + i * 1.1f, 60), Vector3.One, 20f);
        var van = TestVehicles.Van(world, new Vector3(0, 0.05f, 0));
        for (int i = 0; i < 400; i++)
        {
            van.ThrottleInput = 0.8f;
            // Inputs depend on the step number alone, never on a clock or random source, so both
            // runs receive the same ones.
            van.SteerInput = MathF.Sin(i * 0.03f) * 0.5f;
            world.Step(Frame);
        }
        // Adding the heading times 1000 magnifies small differences in direction: 0.001 rad shifts
        // the result by about 1 m.
        return van.Transform.Position + van.Transform.Forward * 1000f;
    }

    [Fact]
    public void The_same_run_twice_ends_in_exactly_the_same_place()
    {
        var first = DriveAndRecord(_world);
        _world = NewWorld();
        var second = DriveAndRecord(_world);
        Assert.Equal(first, second);
        // A different input ends elsewhere, so the comparison can fail.
        _world = NewWorld();
        Ground(_world);
        var van = TestVehicles.Van(_world, new Vector3(0, 0.05f, 0));
        van.ThrottleInput = 0.7f;
        // Eight seconds is the same 400 steps that DriveAndRecord takes.
        Run(_world, 8);
        Assert.NotEqual(first, van.Transform.Position + van.Transform.Forward * 1000f);
    }
}
