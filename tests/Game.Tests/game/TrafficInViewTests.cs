/*
 * Sets up a van, a camera behind it and one traffic car, then moves the car by hand and steps the
 * world so that TrafficInView can add up its figures in DriveStatus. GameStatus has to name the
 * play screen and the player's vehicle first, which the constructor does. Each test gets its own
 * fixture, and Dispose releases it.
 */
using System.Numerics;
using SirenCity.Game.Tests.Traffic;
using SirenCity.Game.Traffic;
using SirenCity.Platform;

namespace SirenCity.Game.Tests.GameFlow;

/// <summary>What the driver sees of the traffic: moving cars within 100 m inside the play camera's view and not behind the van.</summary>
public sealed class TrafficInViewTests : IDisposable
{
    readonly TrafficFixture _f = new();
    readonly SceneObject _van;
    readonly SceneObject _car;

    public TrafficInViewTests()
    {
        // A 3 m tall van at the origin facing +Z, the camera 8 m behind it looking along the road.
        _van = new SceneObject("Van") { Layer = Layers.Player };
        _van.AddComponent(new BoxShape { Size = new Vector3(2.2f, 3f, 5.5f), Center = new Vector3(0f, 1.5f, 0f) });
        _f.World.Add(_van);
        var cam = new SceneObject("Main Camera");
        cam.Transform.SetPositionAndRotation(new Vector3(0f, 2f, -8f), Quaternion.Identity);
        cam.AddComponent<Camera>();
        cam.AddComponent<TrafficInView>();
        _f.World.Add(cam);
        var status = _f.World.Context.Get<GameStatus>();
        status.Screen = "play";
        status.PlayerVehicle = _van;
        _f.Vehicle(_f.Straight(_f.Road(), -200f, 200f), 0.5f, mode: 3);
        _car = _f.Manager.CarObjects[0].VehicleObj!;
    }

    public void Dispose() => _f.Dispose();

    /// <summary>
    /// The hidden case in numbers: from the camera at z -8 to a car at (4, 30), the line is 4 *
    /// 5.25 / 38 = 0.55 m to the side at the van's rear face, inside its 1.1 m half width. For x =
    /// 12 it is 1.66 m, which clears the van.
    /// </summary>
    [Theory]
    [InlineData("moving ahead to the side", 12f, 30f, 10f, true)]
    [InlineData("standing ahead", 12f, 30f, 0f, false)]
    [InlineData("moving behind", 12f, -30f, 10f, false)]
    [InlineData("moving beyond 100 m", 12f, 105f, 10f, false)]
    [InlineData("moving ahead past the van, hidden by its box", 4f, 30f, 10f, false)]
    [InlineData("moving right behind the van's box", 0f, 9f, 2f, false)]
    public void Only_moving_cars_the_driver_can_see_count(string what, float x, float z, float speed, bool counts)
    {
        const float dt = 0.02f;
        for (int i = 0; i < 50; i++)
        {
            // Placing the car each frame gives it its speed: 10 m/s is 0.2 m a frame.
            _car.Transform.Position = new Vector3(x, 0f, z + speed * dt * i);
            _f.World.Step(dt);
        }

        var status = _f.World.Context.Get<DriveStatus>();
        Assert.True(status.PlayFrames == 50, what + ": frames " + status.PlayFrames);
        // Over 50 frames a share above 0.95 tolerates two misses, as 48 / 50 is 0.96.
        Assert.True(counts ? status.TrafficInViewShare > 0.95 : status.TrafficInViewShare == 0, what + ": share " + status.TrafficInViewShare);
    }

    [Fact]
    public void On_a_mission_a_creeping_van_with_a_car_close_ahead_is_held_up()
    {
        const float dt = 0.02f;
        GameManager.mission_continue = true;
        try
        {
            _car.Transform.Position = new Vector3(0.5f, 0f, 10f);
            // 100 frames of 0.02 s are two seconds held up; the second loop adds two clear ones,
            // so the mission total is four.
            for (int i = 0; i < 100; i++) _f.World.Step(dt);
            // The car goes; the van stands on with the road clear.
            _car.Transform.Position = new Vector3(0.5f, 0f, 40f);
            for (int i = 0; i < 100; i++) _f.World.Step(dt);
        }
        finally
        {
            // Reset even if a step throws, so the mission flag does not outlast this test.
            GameManager.mission_continue = false;
        }
        var status = _f.World.Context.Get<DriveStatus>();
        Assert.InRange(status.HeldUpSeconds, 1.95, 2.05);
        Assert.InRange(status.MissionSeconds, 3.95, 4.05);
    }
}
