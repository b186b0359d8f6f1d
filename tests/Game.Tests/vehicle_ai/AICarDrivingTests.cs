using System.Numerics;
using SirenCity.Game.Scene.Traffic;
using SirenCity.Game.Tests.Traffic;
using SirenCity.Game.Traffic;
using SirenCity.Game.VehicleAi;
using SirenCity.Platform;
using static SirenCity.Game.Traffic.TrafficLaneManager;

namespace SirenCity.Game.Tests.VehicleAi;

/// <summary>A knocked-off car driving itself on its physics wheels over flat road, with the waypoints set by hand.</summary>
public sealed class AICarDrivingTests : IDisposable
{
    readonly TrafficFixture _f = new(m =>
    {
        m.CarTemplates = TrafficVehicleTemplates.AsCarTemplates();
        m.TrafficActionWhenHit = ActionWhenHit.SmartAIDynamicallyRejoin;
        m.ObstacleLayer = Layers.MaskOf(Layers.AI) | Layers.MaskOf(Layers.Obstacle);
    });

    public AICarDrivingTests()
    {
        // One square of navigation mesh over the whole test ground.
        NavMesh.Active = new NavMesh(new[]
        {
            new[] { new Vector3(-100f, 0f, -50f), new Vector3(1100f, 0f, -50f), new Vector3(1100f, 0f, 50f), new Vector3(-100f, 0f, 50f) },
        });
    }

    public void Dispose() => _f.Dispose();

    (VehicleTrafficData Car, AICarHandler Ai) KnockedOff(Prefab template)
    {
        TrafficLaneData lane = _f.Straight(_f.Road(), 0f, 1000f);
        _f.Ground();
        _f.Activate();
        _f.Player(new Vector3(100f, 0f, 40f));
        AIVehicleLaneData entry = _f.Spawn(lane, 0.05f, template);
        VehicleTrafficData car = _f.Car(entry);
        _f.World.RunFor(0.3, 1.0 / 60.0);
        AICarHandler ai = AICarHandler.Of(car)!;
        ai.DebugBringOffRoad();
        // The waypoints are the test's own: no rejoin run may replace them.
        ai.StopAllSequences();
        return (car, ai);
    }

    [Theory]
    [InlineData(0, 25f, 1.0 / 60.0)]
    [InlineData(0, -25f, 1.0 / 30.0)]
    [InlineData(3, 25f, 0.02)]
    [InlineData(4, -25f, 0.01)]
    public void A_knocked_off_car_drives_round_its_waypoints_and_takes_its_lane_again_at_the_last(int template, float side, double dt)
    {
        (VehicleTrafficData car, AICarHandler ai) = KnockedOff(TrafficVehicleTemplates.All[template]);
        PhysicsBody body = car.VehicleBody!;
        Vector3 start = body.Position;
        var aside = new Vector3(start.X + 40f, 0f, side);
        var back = new Vector3(start.X + 110f, 0f, 0f);
        ai.PathData.GeneratedPath.Add(aside);
        ai.PathData.GeneratedPath.Add(back);
        ai.PathData.HasPathGenerated = true;

        float nearest = float.MaxValue;
        float lowestUp = 1f;
        for (double t = 0; t < 15.0 && !car.IsOnRoad; t += dt)
        {
            _f.World.Step(dt);
            nearest = MathF.Min(nearest, Flat(body.Position, aside));
            lowestUp = MathF.Min(lowestUp, Vector3.Dot(body.Transform.Up, Vector3.UnitY));
        }

        Assert.True(nearest <= ai.PathData.DistanceToReachWaypoint, "closest approach to the first waypoint " + nearest);
        Assert.True(lowestUp > 0.8f, "the car leant over to " + lowestUp);
        Assert.True(car.IsOnRoad);
        Assert.True(body.IsKinematic);
        Assert.False(ai.CacheIsPhysicsWheelActive);
        Assert.Equal(AICarHandler.RejoinStage.Rejoined, ai.Stage);
        // Seated on its lane beside where it arrived, not somewhere its lane point had run to.
        Assert.InRange(body.Transform.Position.Z, -0.01f, 0.01f);
        Assert.InRange(body.Transform.Position.X, back.X - ai.ArrivalDistance - 1f, back.X + ai.ArrivalDistance + 1f);
        Assert.Equal(0, _f.World.Exceptions);
    }

    /// <summary>A car at rest facing along +X, its vision rays as given, steering at a point 50 m straight ahead.</summary>
    AICarHandler Aiming(params (int Ray, float Distance)[] hits)
    {
        (VehicleTrafficData car, AICarHandler ai) = KnockedOff(TrafficVehicleTemplates.All[0]);
        car.VehicleBody!.Velocity = Vector3.Zero;
        ai.Transform.Rotation = Rotations.LookRotation(Vector3.UnitX, Vector3.UnitY);
        ai.Inputs.Speed = 0f;
        ai.Inputs.InputHorizontal = 0f;
        ai.Inputs.InputAcceleration = 0f;
        ai.RaycastHitDistance.Clear();
        ai.RaycastHitDistance.AddRange(new[] { -1f, -1f, -1f, -1f });
        foreach ((int ray, float distance) in hits) ai.RaycastHitDistance[ray] = distance;
        ai.AIInputCalculation(ai.Transform.Position, ai.Transform.Position + Vector3.UnitX * 50f, out float d);
        Assert.Equal(50f, d, 2);
        return ai;
    }

    [Theory]
    [InlineData(-1, 0f, 0f, 1f)]          // nothing seen: straight on, full throttle
    [InlineData(2, 15f, -0.125f, 0.5f)]   // centre ray: slower the nearer, a nudge to the side it last steered
    [InlineData(2, 12f, -0.15f, 0.3f)]
    [InlineData(2, 6f, -0.2f, 0.1f)]      // close: crawls at the least throttle (and counts as blocked)
    [InlineData(2, 3f, -0.225f, 0.1f)]
    [InlineData(3, 4f, -0.6f, 1f)]        // +20 degrees: steer left by 0.6, whatever the distance (at rest, still full throttle)
    [InlineData(1, 14f, 0.6f, 1f)]        // -20 degrees: steer right by 0.6
    [InlineData(0, 9f, 0.1f, 1f)]         // -40 degrees: a touch right
    public void Vision_rays_turn_into_steering_and_throttle(int ray, float distance, float steer, float throttle)
    {
        AICarHandler ai = ray < 0 ? Aiming() : Aiming((ray, distance));

        Assert.Equal(steer, ai.Inputs.InputHorizontal, 3);
        Assert.Equal(throttle, ai.Inputs.InputAcceleration, 2);
        Assert.False(ai.Inputs.WantToReverse);
    }

    [Fact]
    public void A_blocked_car_backs_up_after_two_seconds_for_five_then_waits_ten_before_the_next()
    {
        AICarHandler ai = Aiming((2, 3f));
        _f.World.Step(0.02);
        Vector3 here = ai.Transform.Position;
        Vector3 ahead = here + Vector3.UnitX * 50f;
        void Pass(float? centre)
        {
            ai.RaycastHitDistance[2] = centre ?? -1f;
            ai.AIInputCalculation(here, ahead, out _);
        }

        for (int i = 0; i < 98; i++) Pass(3f);
        Assert.False(ai.Inputs.WantToReverse);
        Pass(3f);
        Pass(3f);
        Assert.True(ai.Inputs.WantToReverse);
        Assert.Equal(-0.2f, ai.Inputs.InputAcceleration);
        for (int i = 0; i < 249; i++) Pass(null);
        Assert.True(ai.Inputs.WantToReverse);
        Pass(null);
        Pass(null);
        Assert.False(ai.Inputs.WantToReverse);
        Assert.Equal(-8f, ai.Inputs.WantToReverseTimer);
    }

    [Fact]
    public void A_long_way_back_can_be_driven_from_its_third_frame_and_the_finished_plan_picks_up_where_the_car_is()
    {
        (VehicleTrafficData car, AICarHandler ai) = KnockedOff(TrafficVehicleTemplates.All[0]);
        // A road ten metres wide, so the plan's points have edges to keep off.
        NavMesh.Active = new NavMesh(new[]
        {
            new[] { new Vector3(-100f, 0f, -5f), new Vector3(1100f, 0f, -5f), new Vector3(1100f, 0f, 5f), new Vector3(-100f, 0f, 5f) },
        });
        Vector3 start = car.VehicleBody!.Transform.Position;
        Vector3 destination = start + new Vector3(200f, 0f, 0f);
        IEnumerator<Wait> plan = ai.GeneratePath(destination);
        int frames = 0;
        while (!ai.PathData.HasPathGenerated && plan.MoveNext()) frames++;
        Assert.Equal(3, frames);
        // The mesh path's corners: the destination itself on this open ground.
        Assert.True(Vector3.Distance(ai.PathData.GeneratedPath[^1], destination) < 1f);

        // Meanwhile the car has driven 30 m on.
        ai.Transform.Position = start + new Vector3(30f, 0f, 0f);
        while (plan.MoveNext()) frames++;
        Assert.True(frames > 100, "the finished plan took " + frames + " frames");
        List<Vector3> waypoints = ai.PathData.GeneratedPath;
        Assert.True(waypoints.Count > 8, "waypoints " + string.Join(" ", waypoints) + " at " + ai.PathData.CurPathId + ", frames " + frames);
        Vector3 next = waypoints[ai.PathData.CurPathId];
        Assert.InRange(next.X, start.X + 30f, start.X + 55f);
        Assert.True(ai.PathData.CurPathId > 0);
    }

    public enum Behind { Nothing, Wall, WallAndRightQuarter, WallAndLeftQuarter, Boxed }

    /// <summary>A post on the obstacle layer at a point given from the car's middle (x ahead, z to its left).</summary>
    void Post(AICarHandler ai, float x, float z, float width = 1.5f, float depth = 0f)
    {
        depth = depth > 0f ? depth : width;
        var post = new SceneObject("Post") { Layer = Layers.Obstacle };
        post.Transform.Position = ai.Transform.Position + new Vector3(x, 1f, z);
        post.AddComponent(new BoxShape { Size = new Vector3(depth, 2f, width) });
        _f.World.Add(post);
    }

    [Theory]
    // Facing +X, blocked ahead; right is -Z. The steer while backing is the rear quarter it backs into
    // (0: the mirrored steer at the target, straight ahead here).
    [InlineData(Behind.Nothing, true, 0f)]
    [InlineData(Behind.Wall, true, 1f)]                  // a post straight behind: out over a free quarter (right on a tie)
    [InlineData(Behind.WallAndRightQuarter, true, -1f)]  // only the left quarter is free
    [InlineData(Behind.WallAndLeftQuarter, true, 1f)]    // only the right quarter is free
    [InlineData(Behind.Boxed, false, 1f)]                // nothing free behind: pulls forward at full lock instead
    public void A_blocked_car_looks_behind_before_backing_and_backs_where_there_is_room(Behind behind, bool backs, float steer)
    {
        AICarHandler ai = Aiming((2, 3f));
        _f.World.Step(0.02);
        Vector3 here = ai.Transform.Position;
        if (behind == Behind.Boxed)
        {
            // A wall across the back, half a metre behind the bumper.
            Post(ai, -3.3f, 0f, 12f, 1f);
        }
        else if (behind != Behind.Nothing)
        {
            Post(ai, -4.5f, 0f);
        }
        if (behind is Behind.WallAndRightQuarter)
        {
            Post(ai, -3.8f, -2.5f, 2f);
        }
        if (behind is Behind.WallAndLeftQuarter)
        {
            Post(ai, -3.8f, 2.5f, 2f);
        }
        _f.World.Step(0.02);
        for (int i = 0; i < 100; i++)
        {
            ai.RaycastHitDistance[2] = 3f;
            ai.AIInputCalculation(here, here + Vector3.UnitX * 50f, out _);
        }

        Assert.Equal(backs, ai.Inputs.WantToReverse);
        if (backs)
        {
            Assert.Equal(-0.2f, ai.Inputs.InputAcceleration);
            Assert.Equal(steer, ai.Inputs.InputHorizontal, 2);
        }
        else
        {
            Assert.True(ai.Inputs.InputAcceleration > 0f);
            Assert.Equal(1f, MathF.Abs(ai.Inputs.InputHorizontal));
        }
    }

    [Fact]
    public void A_car_backing_up_stops_before_something_behind_it_and_pulls_forward()
    {
        AICarHandler ai = Aiming((2, 3f));
        _f.World.Step(0.02);
        Vector3 here = ai.Transform.Position;
        void Pass()
        {
            ai.RaycastHitDistance[2] = 3f;
            ai.AIInputCalculation(here, here + Vector3.UnitX * 50f, out _);
        }
        for (int i = 0; i < 100; i++) Pass();
        Assert.True(ai.Inputs.WantToReverse);

        // A car pulls up behind it.
        Post(ai, -4.2f, 0f, 3f);
        _f.World.Step(0.02);
        Pass();
        Assert.False(ai.Inputs.WantToReverse);
        Assert.True(ai.Inputs.InputAcceleration > 0f);
        Assert.Equal(1f, MathF.Abs(ai.Inputs.InputHorizontal));
    }

    [Fact]
    public void Setting_off_straight_ahead_the_first_pass_asks_a_tenth_of_the_torque()
    {
        AICarHandler ai = Aiming();
        ai.Inputs.WantedRPM = 0f;
        ai.UpdateVehicle();
        Assert.Equal(ai.Config.ForceAmount * 0.1f, ai.Inputs.WantedRPM, 3);
        Assert.Equal(0f, ai.Inputs.InputBrake);
    }

    /// <summary>Records what the overlay draws; every world point is on screen.</summary>
    sealed class Drawn : Overlay
    {
        public readonly List<string> Labels = new();
        public int Lines;
        public override void Label(float x, float y, string text, float size = 18f, Rgba? color = null) => Labels.Add(text);
        public override void Line(Vector2 a, Vector2 b, Rgba color, float thickness = 1f) => Lines++;
        public override bool WorldToScreen(Vector3 world, out Vector2 screen)
        {
            screen = new Vector2(world.X, world.Z);
            return true;
        }
    }

    [Fact]
    public void The_overlay_shows_a_knocked_off_car_s_health_stage_and_way()
    {
        var traffic = _f.Manager.Object.AddComponent<TrafficDebugOverlay>();
        var overlay = _f.Manager.Object.AddComponent<RejoinDebugOverlay>();
        traffic.Visible = true;
        (VehicleTrafficData car, AICarHandler ai) = KnockedOff(TrafficVehicleTemplates.All[0]);
        ai.DamageVehicle(40f);
        var drawn = new Drawn();
        overlay.onOverlay(drawn);
        Assert.Contains("health 0.60", drawn.Labels);
        Assert.Contains("waiting", drawn.Labels);

        ai.PathData.GeneratedPath.Add(car.VehicleBody!.Position + new Vector3(30f, 0f, 10f));
        ai.PathData.GeneratedPath.Add(car.VehicleBody.Position + new Vector3(60f, 0f, 0f));
        ai.PathData.HasPathGenerated = true;
        _f.World.Step(0.02);
        _f.World.Step(0.02);
        drawn = new Drawn();
        overlay.onOverlay(drawn);
        Assert.Contains("following waypoint 1 of 2", drawn.Labels);
        Assert.True(drawn.Lines >= 3, "lines drawn: " + drawn.Lines);

        traffic.Visible = false;
        drawn = new Drawn();
        overlay.onOverlay(drawn);
        Assert.Empty(drawn.Labels);
    }

    static float Flat(Vector3 a, Vector3 b) => Vector2.Distance(new Vector2(a.X, a.Z), new Vector2(b.X, b.Z));
}
