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

        _follow.Enabled = false;
        var parked = Cam.Position;
        _target.Transform.Position += new Vector3(50, 0, 0);
        _world.Run(30, 1.0 / 60.0);
        Assert.Equal(parked, Cam.Position);
        _follow.Enabled = true;
        _world.Step(1.0 / 60.0);
        Assert.InRange(Cam.Position.X, 65 - _follow.ChaseDistance - 0.1f, 65 - _follow.ChaseDistance + 0.1f);
    }
}
