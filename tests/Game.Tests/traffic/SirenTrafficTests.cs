using System.Numerics;
using SirenCity.Game.Traffic;
using SirenCity.Platform;
using static SirenCity.Game.Traffic.TrafficLaneManager;

namespace SirenCity.Game.Tests.Traffic;

/// <summary>Traffic making way for the player's siren, and exactly as before with the siren off.</summary>
public sealed class SirenTrafficTests : IDisposable
{
    readonly TrafficFixture _f = new();

    public void Dispose() => _f.Dispose();

    /// <summary>An eastbound 400 m lane and a westbound one 7 m north of it; the ambulance at <paramref name="at"/> facing <paramref name="heading"/>.</summary>
    (TrafficLaneData East, TrafficLaneData West) Street(Vector3 at, Vector3 heading)
    {
        TrafficLaneData east = _f.Straight(_f.Road(), 0f, 400f);
        TrafficLaneData west = _f.Lane(_f.Road(), new Vector3(400f, 0f, 7f), new Vector3(0f, 0f, 7f));
        _f.Activate();
        SceneObject player = _f.Player(at);
        player.Transform.Forward = heading;
        return (east, west);
    }

    [Theory]
    // Where the car is on the eastbound lane (metres along it), the ambulance's place and heading, whether it makes way.
    [InlineData("ahead in the ambulance's lane", 230f, 200f, 0f, 1f, BlockageType.PlayerSiren, 0.2f)]
    [InlineData("ahead beyond 60 m", 290f, 200f, 0f, 1f, BlockageType.None, 1f)]
    [InlineData("oncoming", 230f, 200f, 7f, -1f, BlockageType.None, 1f)]
    [InlineData("behind the stopped ambulance", 170f, 200f, 0f, 1f, BlockageType.PlayerSiren, 0f)]
    [InlineData("far behind", 120f, 200f, 0f, 1f, BlockageType.None, 1f)]
    [InlineData("on a street 30 m aside", 230f, 200f, 30f, 1f, BlockageType.None, 1f)]
    public void With_the_siren_on_a_car_makes_way_only_ahead_of_the_ambulance_in_its_direction(string where, float carX,
        float playerX, float playerZ, float headingX, BlockageType reason, float speed)
    {
        var (east, _) = Street(new Vector3(playerX, 0f, playerZ), new Vector3(headingX, 0f, 0f));
        _f.Manager.PlayerSirenOn = true;
        AIVehicleLaneData car = _f.Vehicle(east, carX / 400f, speed: 1f, mode: 1);

        _f.Follow(1.5f);

        Assert.True(reason == car.LastBlockageReason, where + ": " + car.LastBlockageReason);
        Assert.True(MathF.Abs(car.VehicleSpeed - speed) < 0.01f, where + ": speed " + car.VehicleSpeed);
        Assert.False(_f.Car(car).IsChangingLane);
    }

    [Fact]
    public void A_car_close_ahead_of_an_ambulance_stuck_behind_it_drives_on_to_clear_the_way()
    {
        var (east, _) = Street(new Vector3(200f, 0f, 0f), Vector3.UnitX);
        _f.Manager.PlayerSirenOn = true;
        AIVehicleLaneData car = _f.Vehicle(east, 210f / 400f, speed: 1f, mode: 0);

        _f.Follow(0.4f);
        Assert.Equal(BlockageType.None, car.LastBlockageReason);
        Assert.Equal(1f, car.VehicleSpeed);

        // Clear of the ambulance, it makes way again.
        _f.Follow(2f);
        Assert.Equal(BlockageType.PlayerSiren, car.LastBlockageReason);
        Assert.InRange(400f * car.VehicleProgress, 220f, 240f);
    }

    [Theory]
    [InlineData(0.02f)]
    [InlineData(1f / 30f)]
    public void A_car_ahead_pulls_to_the_kerb_within_its_lane_and_back_once_passed(float dt)
    {
        var (east, _) = Street(new Vector3(200f, 0f, 0f), Vector3.UnitX);
        _f.Manager.PlayerSirenOn = true;
        AIVehicleLaneData car = _f.Vehicle(east, 0.6f, speed: 1f, mode: 0);
        VehicleTrafficData c = _f.Car(car);

        _f.Follow(2f, dt);
        // Eastbound traffic keeps right: its kerb is to the south.
        Assert.Equal(_f.Manager.KerbPullOver, c.KerbOffset, 3);
        Assert.True(c.KerbShift.Z < -0.79f && MathF.Abs(c.KerbShift.X) < 1e-3f, "shift " + c.KerbShift);
        Assert.False(c.IsChangingLane);

        // The ambulance goes by and on, beyond the reach within which a car behind it keeps to its speed.
        _f.Manager.TrafficMonitoredTransforms[0].Transform.Position = new Vector3(400f * car.VehicleProgress + 100f, 0f, 0f);
        _f.Follow(2f, dt);
        Assert.Equal(0f, c.KerbOffset);
        Assert.Equal(BlockageType.None, car.LastBlockageReason);
        Assert.True(car.VehicleSpeed > 0.99f);
    }

    [Fact]
    public void With_the_siren_off_nothing_moves_sideways_or_slows()
    {
        var (east, _) = Street(new Vector3(200f, 0f, 0f), Vector3.UnitX);
        AIVehicleLaneData car = _f.Vehicle(east, 0.55f, speed: 1f, mode: 0);
        AIVehicleLaneData behind = _f.Vehicle(east, 0.45f, speed: 1f, mode: 0);

        for (int i = 0; i < 100; i++)
        {
            _f.Follow(0.02f);
            Assert.Equal(0f, _f.Car(car).KerbOffset);
            Assert.False(_f.Car(car).IsChangingLane);
            Assert.NotEqual(BlockageType.PlayerSiren, car.LastBlockageReason);
        }
        Assert.Equal(1f, car.VehicleSpeed);
        // Siren off, the car 5 m behind the ambulance's middle is held by the player on its lane, as always.
        Assert.Equal(BlockageType.Player, behind.LastBlockageReason);
    }

    [Fact]
    public void A_queue_behind_a_car_making_way_reports_the_siren()
    {
        var (east, _) = Street(new Vector3(200f, 0f, 0f), Vector3.UnitX);
        AIVehicleLaneData front = _f.Vehicle(east, 0.6f, speed: 0.2f, mode: 0);
        front.LastBlockageReason = BlockageType.PlayerSiren;

        Assert.Equal(BlockageType.PlayerSiren, _f.Manager.GetTrafficBlockState(east, 0.55f, 0.65f));
        Assert.Equal(BlockageType.PlayerSiren, _f.Manager.IsVehicleInProgress(east, 0.58f, 2, 1f));
    }

    [Theory]
    // The ambulance's place and heading; whether the cross traffic at the junction's line waits.
    [InlineData(0f, -40f, 1f, true)]
    [InlineData(0f, -90f, 1f, false)]
    [InlineData(0f, 40f, 1f, false)]
    public void Cars_at_a_junction_the_ambulance_comes_to_wait_at_the_line(float playerX, float playerZ, float headingZ, bool waits)
    {
        // An eastbound lane ending at the junction at x = 0, its turn through the junction, the street beyond.
        TrafficLaneData into = _f.Lane(_f.Road(), new Vector3(-100f, 0f, 0f), new Vector3(-8f, 0f, 0f));
        TrafficLaneData across = _f.Lane(_f.Road(intersectionId: 0), new Vector3(-8f, 0f, 0f), new Vector3(8f, 0f, 0f));
        TrafficLaneData beyond = _f.Lane(_f.Road(), new Vector3(8f, 0f, 0f), new Vector3(100f, 0f, 0f));
        _f.Join(into, across);
        _f.Join(across, beyond);
        _f.Activate();
        SceneObject player = _f.Player(new Vector3(playerX, 0f, playerZ));
        player.Transform.Forward = new Vector3(0f, 0f, headingZ);
        _f.Manager.PlayerSirenOn = true;
        AIVehicleLaneData car = _f.Vehicle(into, 0.99f, speed: 1f, mode: 1);

        _f.Follow(1f);

        Assert.Equal(waits, into.ActiveAIVehicles.Contains(car));
        if (waits) Assert.Equal(BlockageType.PlayerSiren, car.LastBlockageReason);

        _f.Manager.PlayerSirenOn = false;
        _f.Follow(0.5f);
        Assert.DoesNotContain(car, into.ActiveAIVehicles);
    }
}
