using System.Numerics;
using static SirenCity.Platform.Tests.Physics.PhysicsScene;

namespace SirenCity.Platform.Tests.Packages;

public sealed class FollowCameraTests : IDisposable
{
    readonly World _world = NewWorld();
    readonly SceneObject _target = new("Ambulance");
    readonly FollowCamera _follow;

    public FollowCameraTests()
    {
        _target.Transform.LocalPosition = new Vector3(10, 0, 20);
        _target.Transform.LocalRotation = Rotations.Euler(0, 90, 0);
        _world.Add(_target);
        var cam = new SceneObject("mainCamera");
        cam.AddComponent<Camera>();
        _follow = cam.AddComponent<FollowCamera>();
        _world.Add(cam);
        _follow.SetTarget(_target);
    }

    public void Dispose() => _world.Close();

    Transform Cam => _follow.Transform;

    [Fact]
    public void Change_camera_cycles_chase_far_chase_bonnet_and_back()
    {
        Assert.Equal(FollowCameraMode.Chase, _follow.Mode);
        _follow.ChangeCamera();
        Assert.Equal(FollowCameraMode.FarChase, _follow.Mode);
        _follow.ChangeCamera();
        Assert.Equal(FollowCameraMode.Bonnet, _follow.Mode);
        _follow.ChangeCamera();
        Assert.Equal(FollowCameraMode.Chase, _follow.Mode);
    }

    [Theory]
    [InlineData(FollowCameraMode.Chase)]
    [InlineData(FollowCameraMode.FarChase)]
    public void The_chase_views_sit_behind_and_above_the_vehicle_looking_at_it(FollowCameraMode mode)
    {
        _follow.Mode = mode;
        _world.Run(30, 1.0 / 60.0);
        float distance = mode == FollowCameraMode.Chase ? _follow.ChaseDistance : _follow.FarChaseDistance;
        float height = mode == FollowCameraMode.Chase ? _follow.ChaseHeight : _follow.FarChaseHeight;
        // The vehicle faces +X, so behind it is −X.
        var expected = new Vector3(10 - distance, height, 20);
        Assert.True((Cam.Position - expected).Length() < 0.05f, $"camera at {Cam.Position}");
        var toTarget = Vector3.Normalize(new Vector3(10, _follow.LookHeight, 20) - Cam.Position);
        Assert.True(Vector3.Dot(Cam.Forward, toTarget) > 0.999f);
    }

    [Fact]
    public void The_bonnet_view_rides_on_the_vehicle()
    {
        _follow.Mode = FollowCameraMode.Bonnet;
        _world.Step(1.0 / 60.0);
        Assert.True((Cam.Position - _target.Transform.TransformPoint(_follow.BonnetOffset)).Length() < 1e-3f);
        Assert.True(Rotations.Angle(Cam.Rotation, _target.Transform.Rotation) < 0.01f);
    }

    [Fact]
    public void It_eases_after_a_moving_vehicle_keeps_level_when_it_rolls_and_stays_put_while_disabled()
    {
        _world.Run(10, 1.0 / 60.0);
        _target.Transform.Position += new Vector3(5, 0, 0);
        _world.Step(1.0 / 60.0);
        // Part of the way after one frame, not all of it.
        Assert.InRange(Cam.Position.X, 10 - _follow.ChaseDistance + 0.1f, 10 - _follow.ChaseDistance + 4.9f);
        _target.Transform.Rotation = Rotations.Euler(0, 90, 90);
        _world.Run(60, 1.0 / 60.0);
        Assert.True(Cam.Up.Y > 0.9f);
        Assert.InRange(Cam.Position.X, 15 - _follow.ChaseDistance - 0.1f, 15 - _follow.ChaseDistance + 0.1f);

        // Put somewhere else entirely (a respawn), it cuts there rather than flying across the city.
        _target.Transform.Position += new Vector3(0, 0, 200);
        _world.Step(1.0 / 60.0);
        Assert.InRange(Cam.Position.Z, 219.9f, 220.1f);

        _follow.Enabled = false;
        var parked = Cam.Position;
        _target.Transform.Position += new Vector3(50, 0, 0);
        _world.Run(30, 1.0 / 60.0);
        Assert.Equal(parked, Cam.Position);
        _follow.Enabled = true;
        _world.Step(1.0 / 60.0);
        Assert.InRange(Cam.Position.X, 65 - _follow.ChaseDistance - 0.1f, 65 - _follow.ChaseDistance + 0.1f);
    }

    // The vehicle's own box (a van 2 m wide, 2.5 m tall, 5.4 m long) and walls round it; the target faces +X, so
    // the camera rests behind it on −X.
    const float HalfLength = 2.7f;

    void GiveTheTargetABox()
    {
        var body = _target.AddChild(new SceneObject("Collider") { Layer = Layers.Player });
        body.AddComponent(new BoxShape { Center = new Vector3(0, 1.25f, 0), Size = new Vector3(2f, 2.5f, 2f * HalfLength) });
        _follow.ObstacleMask = Layers.MaskOf(Layers.Default);
    }

    /// <summary>A wall across the camera's side whose near face is <paramref name="face"/> on X.</summary>
    SceneObject WallAt(float face) => StaticBox(_world, "Wall", new Vector3(face - 0.5f, 10f, 20f), new Vector3(1f, 20f, 30f));

    Vector3 Focus => _target.Transform.Position + new Vector3(0, _follow.LookHeight, 0);

    bool InsideOwnBox(float margin)
    {
        var p = _target.Transform.InverseTransformPoint(Cam.Position);
        return MathF.Abs(p.X) < 1f + margin && p.Y > -margin && p.Y < 2.5f + margin && MathF.Abs(p.Z) < HalfLength + margin;
    }

    float DistanceFromOwnBox()
    {
        var p = _target.Transform.InverseTransformPoint(Cam.Position);
        var nearest = Vector3.Clamp(p, new Vector3(-1f, 0f, -HalfLength), new Vector3(1f, 2.5f, HalfLength));
        return (p - nearest).Length();
    }

    bool SightBlocked()
    {
        var toCam = Cam.Position - Focus;
        return Platform.Physics.SphereCast(Focus, 0.3f, Vector3.Normalize(toCam), toCam.Length(), Layers.MaskOf(Layers.Default));
    }

    public static TheoryData<double> FrameTimes => new() { 0.01, 0.02, 1.0 / 60.0, 1.0 / 30.0 };

    [Fact]
    public void An_overhang_stops_the_camera_but_nothing_that_drives_or_falls()
    {
        GiveTheTargetABox();
        _follow.ObstacleMask |= Layers.MaskOf(Layers.Overhang);
        // A shop awning over the camera's way, 1.5 m behind the rear and up at roof height.
        StaticBox(_world, "Awning", new Vector3(10 - HalfLength - 2.4f, 3.05f, 20f), new Vector3(1.8f, 0.5f, 10f), Layers.Overhang);
        var crate = DynamicBox(_world, "Crate", new Vector3(10 - HalfLength - 2.4f, 6f, 20f), new Vector3(0.5f, 0.5f, 0.5f));
        _world.Run(60, 1.0 / 60.0);
        var toCam = Cam.Position - Focus;
        Assert.False(Platform.Physics.SphereCast(Focus, 0.3f, Vector3.Normalize(toCam), toCam.Length(), Layers.MaskOf(Layers.Overhang)),
            $"camera at {Cam.Position} looks through the awning");
        Assert.True(crate.Transform.Position.Y < 2.5f, $"the crate rests on the awning at {crate.Transform.Position}");
        foreach (int layer in new[] { Layers.Default, Layers.Player, Layers.AI, Layers.Walker, Layers.Overhang })
        {
            Assert.False(Layers.Collides(layer, Layers.Overhang));
        }
    }

    [Theory]
    [MemberData(nameof(FrameTimes))]
    public void A_wall_behind_the_vehicle_pulls_the_camera_in_front_of_it_at_once_and_it_eases_back_out_once_gone(double dt)
    {
        GiveTheTargetABox();
        _world.Run(10, dt);
        float rest = (Cam.Position - Focus).Length();
        // A wall drops between the camera at rest and the vehicle, 2.5 m behind its rear.
        var wall = WallAt(10 - HalfLength - 2.5f);
        _world.Step(dt);
        Assert.True(Cam.Position.X > 10 - HalfLength - 2.5f + 0.4f, $"camera at {Cam.Position} behind the wall");
        Assert.False(InsideOwnBox(1f), $"camera at {Cam.Position} on the vehicle");
        Assert.False(SightBlocked());
        _world.Run((int)Math.Round(2 / dt), dt);
        Assert.True(Cam.Position.X > 10 - HalfLength - 2.5f + 0.4f && !InsideOwnBox(1f) && !SightBlocked(), $"camera at {Cam.Position}");
        // Swung round or up to see the vehicle whole, not pressed against its rear doors.
        Assert.True(DistanceFromOwnBox() > 3f, $"camera at {Cam.Position}");
        Assert.True(Vector3.Dot(Cam.Forward, Vector3.Normalize(Focus - Cam.Position)) > 0.99f);

        wall.SetActive(false);
        var before = Cam.Position;
        _world.Step(dt);
        // Back out gently, not in one jump...
        Assert.True((Cam.Position - before).Length() < 1f, $"jumped from {before} to {Cam.Position}");
        _world.Run((int)Math.Round(3 / dt), dt);
        // ...and all the way, to where it rests.
        Assert.InRange((Cam.Position - Focus).Length(), rest - 0.05f, rest + 0.05f);
        Assert.InRange(Cam.Position.Y, _follow.ChaseHeight - 0.05f, _follow.ChaseHeight + 0.05f);
        Assert.Equal(0f, _follow.Lift, 3);
        Assert.Equal(0f, _follow.Yaw, 3);
    }

    [Theory]
    [InlineData(0.01, false)]
    [InlineData(0.02, false)]
    [InlineData(1.0 / 60.0, true)]
    [InlineData(1.0 / 30.0, true)]
    public void Reversing_into_a_wall_never_puts_the_camera_in_the_wall_or_on_the_vehicle(double dt, bool checkOwnLayerToo)
    {
        GiveTheTargetABox();
        // Looking at every layer still looks past the vehicle's own shapes.
        if (checkOwnLayerToo) _follow.ObstacleMask = -1;
        float wallFace = 10 - 9f;
        WallAt(wallFace);
        _world.Run(10, dt);
        // Back up at 4 m/s until the rear bumper is 0.2 m from the wall, then sit there.
        int frames = (int)Math.Round(4 / dt);
        for (int i = 0; i < frames; i++)
        {
            var p = _target.Transform.Position;
            float x = MathF.Max(wallFace + HalfLength + 0.2f, p.X - 4f * (float)dt);
            _target.Transform.Position = p with { X = x };
            _world.Step(dt);
            Assert.True(Cam.Position.X > wallFace + 0.4f, $"frame {i}: camera at {Cam.Position} in the wall");
            Assert.False(InsideOwnBox(0.5f), $"frame {i}: camera at {Cam.Position} on the vehicle at {_target.Transform.Position}");
            Assert.False(SightBlocked(), $"frame {i}: camera at {Cam.Position} behind the wall");
        }
        // Parked against the wall, it keeps a good step back from the vehicle, not a hand's breadth.
        Assert.True(DistanceFromOwnBox() > 3f, $"camera at {Cam.Position}");
    }
}

