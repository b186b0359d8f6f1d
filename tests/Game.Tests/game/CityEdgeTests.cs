using System.Numerics;
using SirenCity.Game.Scene.City;
using SirenCity.Platform;

namespace SirenCity.Game.Tests.GameFlow;

/// <summary>The city's edge holds: full throttle into the barrier never leaves the city, and a van found outside is put back.</summary>
public sealed class CityEdgeTests
{
    [Theory]
    // Which land side, how far the heading is off straight out (degrees), frame time.
    [InlineData("west", 0f, 0.02)]
    [InlineData("north", 0f, 1.0 / 60.0)]
    [InlineData("east", 0f, 1.0 / 30.0)]
    [InlineData("north", 35f, 0.01)]
    [InlineData("west", -50f, 0.02)]
    [InlineData("east", 20f, 1.0 / 60.0)]
    public void Full_throttle_into_the_barrier_stays_in_the_city(string side, float offDegrees, double dt)
    {
        using var h = new MissionHarness(city: true);
        var min = h.Layout.BoundsMin;
        var max = h.Layout.BoundsMax;
        var middle = new Vector2((min.X + max.X) * 0.5f, (h.Layout.QuayZ + max.Y) * 0.5f);
        var (start, outward) = side switch
        {
            "west" => (new Vector3(min.X + 30f, CityBuilder.KerbHeight, middle.Y), -Vector3.UnitX),
            "east" => (new Vector3(max.X - 30f, CityBuilder.KerbHeight, middle.Y), Vector3.UnitX),
            _ => (new Vector3(middle.X, CityBuilder.KerbHeight, max.Y - 30f), Vector3.UnitZ),
        };
        var heading = Vector3.Transform(outward, Quaternion.CreateFromAxisAngle(Vector3.UnitY, offDegrees * Mathx.Deg2Rad));
        h.Teleport(start, heading);
        // Already at top speed when it reaches the barrier.
        h.Player.GetComponent<PhysicsBody>()!.Velocity = heading * (h.Car.MaxSpeedKmh / 3.6f);
        h.Car.ThrottleInput = 1f;

        int frames = (int)Math.Round(8.0 / dt);
        bool reached = false;
        for (int i = 0; i < frames; i++)
        {
            h.World.Step(dt);
            var p = h.Player.Transform.Position;
            Assert.True(p.X > min.X && p.X < max.X && p.Z > min.Y && p.Z < max.Y && p.Y > -5f, $"{side}: out of the city at {p}");
            reached |= Vector3.Dot(new Vector3(p.X - start.X, 0f, p.Z - start.Z), outward) > 25f;
        }
        Assert.True(reached, side + ": never reached the barrier");
        Assert.Equal(0, h.World.Context.Get<CityEdgeStatus>().PutBack);
    }

    [Fact]
    public void A_van_found_outside_the_city_is_put_back_on_a_road_inside_it()
    {
        using var h = new MissionHarness(city: true);
        var min = h.Layout.BoundsMin;
        var max = h.Layout.BoundsMax;
        // On the motorway's deck beyond the north wall.
        h.Player.Transform.Position = new Vector3((min.X + max.X) * 0.5f, CityEdgeBuilder.WallHeight + 0.6f, max.Y + 15f);
        h.Step(2);

        var p = h.Player.Transform.Position;
        Assert.True(p.X > min.X && p.X < max.X && p.Z > min.Y && p.Z < max.Y, "still outside at " + p);
        var status = h.World.Context.Get<CityEdgeStatus>();
        Assert.Equal(1, status.PutBack);
        Assert.InRange(status.SecondsOutside, 0.5 / 60.0, 1.5 / 60.0);
        // Back on a lane: the nearest road is the northern edge road.
        Assert.InRange(p.Z, h.Layout.Roads.RowZ[^1] - 8f, h.Layout.Roads.RowZ[^1] + 8f);
    }
}
