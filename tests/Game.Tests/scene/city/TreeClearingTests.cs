using System.Numerics;
using SirenCity.Game.Scene.City;
using SirenCity.Game.Scene.Missions;

namespace SirenCity.Game.Tests.Scene.City;

/// <summary>No canopy hangs over the play camera where it waits: at the spawn point and at every emergency scene.</summary>
public sealed class TreeClearingTests
{
    static float Flat(Vector3 a, Vector3 b) => Vector2.Distance(new Vector2(a.X, a.Z), new Vector2(b.X, b.Z));

    [Theory]
    [InlineData(1)]
    [InlineData(7)]
    [InlineData(23)]
    public void No_tree_stands_by_the_spawn_point_or_where_a_scene_parks_the_ambulance_and_its_camera(int seed)
    {
        var city = CityBuilder.Build(seed, out var layout);
        city.Transform.SetParent(null);
        Assert.NotEmpty(layout.Trees);
        // The chase camera waits 7 m behind the ambulance; a canopy reaches about 2 m from its trunk.
        var spawnCamera = layout.PlayerSpawn - Vector3.UnitZ * 7f;
        foreach (var tree in layout.Trees)
        {
            Assert.True(Flat(tree, layout.PlayerSpawn) > 10f && Flat(tree, spawnCamera) > 10f, $"tree at {tree} by the spawn point");
        }
        foreach (var site in EmergencyScenes.ChooseSites(layout, seed))
        {
            // Anywhere in the 16 m stopping zone, with the camera behind.
            for (float along = -8f; along <= 8f; along += 2f)
            {
                var stop = site.StopPoint + site.Heading * along;
                var camera = stop - site.Heading * 7f;
                foreach (var tree in layout.Trees)
                {
                    Assert.True(Flat(tree, stop) > 6f && Flat(tree, camera) > 6f && Flat(tree, site.PatientPoint) > 8f,
                        $"tree at {tree} over emergency {site.Index + 1} at {site.StopPoint}");
                }
            }
        }
    }
}
