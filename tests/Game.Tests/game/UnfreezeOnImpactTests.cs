/*
 * Throws physics bodies at a frozen prop to check when it comes loose, how it resets and how the
 * camera's view affects it. Build assembles a Street with ground, camera, manager and prop; Throw
 * launches a tagged hitter; Run steps the world so that contacts and visibility changes take
 * effect. Each test builds its own world and closes it at the end.
 */
using System.Numerics;
using SirenCity.Platform;

namespace SirenCity.Game.Tests.GameFlow;

/// <summary>Loose street props: frozen until the player's collider hits them, reset when switched off and on.</summary>
public sealed class UnfreezeOnImpactTests
{
    const double Frame = 1.0 / 60.0;

    sealed class Street
    {
        public World World = null!;
        public UnfreezeOnImpact Prop = null!;
        public SceneObject Camera = null!;
        public UnfreezeManager Manager = null!;

        public void Run(double seconds)
        {
            // Rounding avoids losing a frame when the division lands just under a whole number.
            for (int i = 0; i < (int)Math.Round(seconds / Frame); i++) World.Step(Frame);
        }

        /// <summary>A body flying sideways into the prop; its shape carries the tag.</summary>
        public PhysicsBody Throw(string tag)
        {
            var hitter = new SceneObject("Hitter");
            // The faces start 3 - 0.75 - 0.5 = 1.75 m apart, so at 8 m/s the hitter arrives after
            // about 0.22 s. Tests that run for less than that see no impact.
            hitter.Transform.LocalPosition = Prop.SpawnPosition + new Vector3(-3f, 0f, 0f);
            var body = hitter.AddComponent<PhysicsBody>();
            body.Mass = 1500f;
            // Without gravity the hitter stays level with the prop, 3 m above the ground.
            body.UseGravity = false;
            // The tag sits on the child shape while the body is on the parent, so the prop has to
            // judge the collider that hit it.
            var shapeObj = hitter.AddChild(new SceneObject("Collider") { Tag = tag, Layer = Layers.Player });
            shapeObj.AddComponent<BoxShape>().Size = new Vector3(1.5f, 1.5f, 1.5f);
            World.Add(hitter);
            body.Velocity = new Vector3(8f, 0f, 0f);
            return body;
        }
    }

    /// <summary>A prop hanging 3 m up (frozen props feel no gravity), seen by a camera, under a manager.</summary>
    static Street Build()
    {
        var s = new Street { World = World.Create() };
        var ground = new SceneObject("Ground");
        var g = ground.AddComponent<BoxShape>();
        g.Center = new Vector3(0f, -0.5f, 0f);
        g.Size = new Vector3(200f, 1f, 200f);
        s.World.Add(ground);

        s.Camera = new SceneObject("Camera");
        // With no rotation the camera looks along +Z, straight at the prop 12 m away; turning it
        // 180 degrees puts the prop behind it.
        s.Camera.Transform.LocalPosition = new Vector3(0f, 3f, -12f);
        s.Camera.AddComponent<Camera>();
        s.World.Add(s.Camera);

        var props = new SceneObject("Props");
        var manager = props.AddComponent<UnfreezeManager>();
        var bin = props.AddChild(new SceneObject("Bin") { Layer = Layers.Prop });
        bin.Transform.LocalPosition = new Vector3(0f, 3f, 0f);
        bin.AddComponent<PhysicsBody>().Mass = 20f;
        bin.AddComponent<BoxShape>().Size = Vector3.One;
        bin.AddComponent<MeshRenderer>().Mesh = MeshBuilder.Box(Vector3.One);
        s.Prop = bin.AddComponent<UnfreezeOnImpact>();
        // The tree joins the world once the prop has its body, shape and renderer, which the tests
        // later read through the prop's Self members.
        s.World.Add(props);
        s.Manager = manager;
        // A few frames let start-up and the first visibility check finish before a test looks at
        // the prop.
        s.Run(0.1);
        return s;
    }

    [Fact]
    public void A_prop_hit_by_traffic_stays_frozen_and_one_hit_by_the_player_falls()
    {
        var s = Build();
        Assert.Single(s.Manager.UnfreezeBodies);
        Assert.Equal(BodyConstraints.FreezeAll, s.Prop.SelfBody!.Constraints);
        Assert.False(s.Prop.SelfBody.UseGravity);

        var traffic = s.Throw("Untagged");
        s.Run(1.0);
        Assert.False(s.Prop.HasTriggered);
        Assert.True(Vector3.Distance(s.Prop.SpawnPosition, s.Prop.Transform.Position) < 0.01f);
        // Unblocked, the body would fly 8 m in this second and end at x = 5; stopping short of the
        // prop shows that it did hit.
        Assert.True(traffic.Transform.Position.X < s.Prop.SpawnPosition.X, "the traffic body never touched the prop");
        // The stopped body rests about 1.25 m before the prop and would stand in the way of the
        // next hitter.
        s.World.DestroyImmediate(traffic.Object);

        s.Throw("Player_collider");
        s.Run(1.0);
        Assert.True(s.Prop.HasTriggered);
        Assert.True(s.Prop.SelfBody.UseGravity);
        Assert.True(s.Prop.SelfBody.Interpolate);
        // Impact comes at about 0.22 s, which leaves nearly 0.8 s to fall, well over the time a 1
        // m drop needs under normal gravity.
        Assert.True(s.Prop.Transform.Position.Y < 2f, "the freed prop did not fall");
        s.World.Close();
    }

    [Fact]
    public void Switching_a_hit_prop_off_and_on_puts_it_back_frozen_and_an_untouched_one_is_left_alone()
    {
        var s = Build();
        var untouched = s.Prop.Transform.Position;
        s.Prop.Object.SetActive(false);
        s.Prop.Object.SetActive(true);
        // Exact equality is meant: switching an unhit prop off and on must not shift it at all.
        Assert.Equal(untouched, s.Prop.Transform.Position);
        Assert.False(s.Prop.HasTriggered);

        var player = s.Throw("Player_collider");
        s.Run(1.0);
        Assert.True(s.Prop.HasTriggered);
        // The hitter goes first, or it could strike the prop again after the reset.
        s.World.DestroyImmediate(player.Object);
        s.Prop.Object.SetActive(false);
        s.Prop.Object.SetActive(true);
        // Half a second is long enough for a prop still under gravity to drop visibly, so this
        // proves the freeze and not just the restored position.
        s.Run(0.5);
        Assert.False(s.Prop.HasTriggered);
        Assert.True(Vector3.Distance(s.Prop.SpawnPosition, s.Prop.Transform.Position) < 0.01f);
        Assert.Equal(BodyConstraints.FreezeAll, s.Prop.SelfBody!.Constraints);
        Assert.False(s.Prop.SelfBody.UseGravity);
        s.World.Close();
    }

    [Fact]
    public void Out_of_view_an_untouched_prop_has_no_collisions_and_a_loose_one_keeps_falling_without_smoothing()
    {
        var s = Build();
        s.Camera.Transform.Rotation = Rotations.Euler(0f, 180f, 0f);
        s.Run(0.1);
        Assert.False(s.Prop.SelfBody!.DetectCollisions);
        Assert.False(s.Prop.SelfCollider!.Enabled);
        Assert.True(s.Prop.SelfBody.IsKinematic);
        // The same throw frees a visible prop; here the disabled collider lets the hitter pass
        // without a trigger.
        var unseen = s.Throw("Player_collider");
        s.Run(1.0);
        Assert.False(s.Prop.HasTriggered);
        s.World.DestroyImmediate(unseen.Object);

        s.Camera.Transform.Rotation = Quaternion.Identity;
        s.Run(0.1);
        Assert.True(s.Prop.SelfBody.DetectCollisions);
        Assert.False(s.Prop.SelfBody.IsKinematic);
        Assert.True(s.Prop.SelfBody.IsSleeping, "a frozen prop coming into view woke up");
        s.Throw("Player_collider");
        // 0.3 s just covers the 0.22 s flight, so the prop is loose but still high up when the
        // camera turns away.
        s.Run(0.3);
        Assert.True(s.Prop.HasTriggered);
        s.Camera.Transform.Rotation = Rotations.Euler(0f, 180f, 0f);
        float y = s.Prop.Transform.Position.Y;
        // By now it has fallen for about 0.5 s, less than the 0.7 s or so it needs to reach the
        // ground, so its height must still be dropping.
        s.Run(0.4);
        Assert.False(s.Prop.SelfBody.Interpolate);
        Assert.True(s.Prop.Transform.Position.Y < y);
        s.World.Close();
    }

    [Fact]
    public void Showing_and_hiding_all_props_switches_their_renderers_and_an_empty_list_does_nothing()
    {
        var s = Build();
        s.Manager.HideAllPhysicalObjects();
        Assert.False(s.Prop.SelfRenderer!.Enabled);
        s.Manager.ShowAllPhysicalObjects();
        Assert.True(s.Prop.SelfRenderer.Enabled);
        s.Manager.UnfreezeBodies.Clear();
        s.Manager.ShowAllPhysicalObjects();
        // The list was emptied by hand, so the single entry must come from a new search.
        s.Manager.PopulateList();
        Assert.Single(s.Manager.UnfreezeBodies);
        s.World.Close();
    }
}
