/*
 * Checks how SceneLights.Gather chooses from a world's lights: an inactive sun is passed over, the
 * first active one gives direction, colour and ambient, and the four point lights nearest the
 * given point are kept. One world is filled, gathered once from the origin and read back.
 */
using System.Numerics;
using SirenCity.Platform;

namespace SirenCity.Desktop.Tests;

public class SceneLightsTests
{
    [Fact]
    public void The_first_active_sun_and_the_nearest_four_point_lights_are_used()
    {
        var world = World.Create();
        var off = new SceneObject("off sun");
        off.AddComponent<Light>().Color = Rgba.Red;
        off.SetActive(false);
        world.Add(off);
        var sunObj = new SceneObject("sun");
        sunObj.Transform.LocalRotation = Rotations.Euler(90f, 0f, 0f);
        var sun = sunObj.AddComponent<Light>();
        sun.Intensity = 2f;
        sun.Ambient = new Rgba(0.1f, 0.2f, 0.3f);
        world.Add(sunObj);
        world.Add(new SceneObject("second sun")).AddComponent<Light>();
        // The distances are out of order, so keeping the first four (50, 3, 40, 1) would fail; by
        // distance from the origin the kept ones are 1, 2, 3 and 20.
        foreach (float x in new[] { 50f, 3f, 40f, 1f, 20f, 2f })
        {
            var o = new SceneObject("lamp " + x);
            o.Transform.LocalPosition = new Vector3(x, 0, 0);
            var l = o.AddComponent<Light>();
            l.Kind = LightKind.Point;
            l.Range = 5f;
            world.Add(o);
        }
        var lights = new SceneLights();
        lights.Gather(world.All<Light>(), Vector3.Zero);
        Assert.True(lights.HasSun);
        Assert.Equal(new Vector3(2f, 2f, 2f), lights.SunColor);
        // A pitch of 90 degrees turns the light to point straight down; the tolerance absorbs
        // rounding in the rotation.
        Assert.True(Vector3.Distance(-Vector3.UnitY, lights.SunDirection) < 1e-4f);
        Assert.Equal(new Vector3(0.1f, 0.2f, 0.3f), lights.Ambient);
        Assert.Equal(4, lights.PointCount);
        Assert.Equal(new[] { 1f, 2f, 3f, 20f }, lights.PointPos.Select(p => p.X).ToArray());
        Assert.All(lights.PointPos, p => Assert.Equal(5f, p.W));
    }
}
