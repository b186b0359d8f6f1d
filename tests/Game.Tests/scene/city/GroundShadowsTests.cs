/*
 * Feeds collider boxes and a sun direction to GroundShadows.Add and measures the mesh that comes
 * out. Cast does the measuring for each test, and Tower supplies boxes that stand on the ground at
 * height zero. The sun vector is the way the light travels, so a negative Y means that it shines
 * down.
 */
using System.Numerics;
using SirenCity.Game.Scene.City;
using SirenCity.Platform;
using Box = SirenCity.Game.Scene.City.CityBuilder.ColliderBox;

namespace SirenCity.Game.Tests.Scene.City;

/// <summary>Building shadows baked on the ground: the box's footprint swept along the sun to where its top lands.</summary>
public sealed class GroundShadowsTests
{
    static (float Area, Vector3 Min, Vector3 Max, int Triangles) Cast(Vector3 sun, params Box[] boxes)
    {
        var b = new MeshBuilder();
        GroundShadows.Add(b, boxes, 0f, Vector3.Normalize(sun));
        if (b.IsEmpty) return (0f, default, default, 0);
        var mesh = b.ToMesh("shadows");
        float area = 0f;
        for (int i = 0; i < mesh.Indices.Length; i += 3)
        {
            var a = mesh.Vertices[mesh.Indices[i]];
            // The cross product points up for the expected winding, and half its length is the
            // triangle's area. Overlapping triangles would be counted twice, so the sum also
            // reveals overlaps.
            var n = Vector3.Cross(mesh.Vertices[mesh.Indices[i + 1]] - a, mesh.Vertices[mesh.Indices[i + 2]] - a);
            Assert.True(n.Y > 0f, "shadow triangles face up");
            area += 0.5f * n.Length();
        }
        return (area, mesh.BoundsMin, mesh.BoundsMax, mesh.Indices.Length / 3);
    }

    /// <summary>
    /// The centre is at half the height, which puts the bottom exactly on the ground.
    /// </summary>
    static Box Tower(float height, float x = 0f) => new(new Vector3(x, height * 0.5f, 0f), new Vector3(10f, height, 10f), Layers.Default);

    [Fact]
    public void A_tower_casts_its_footprint_swept_to_where_its_top_lands()
    {
        // Sun at 45° from the west: a 20 m tower's top lands 20 m east; the shadow is 10 × 30 m.
        var (area, min, max, _) = Cast(new Vector3(1f, -1f, 0f), Tower(20f));
        // The 10 m footprint and the 20 m sweep give 30 m by 10 m, or 300 m², from x = −5 to x =
        // 25.
        Assert.Equal(300f, area, 1);
        Assert.Equal(-5f, min.X, 3);
        Assert.Equal(25f, max.X, 3);
        Assert.Equal(GroundShadows.Lift, min.Y, 4);
        // Straight overhead: only the footprint.
        Assert.Equal(100f, Cast(new Vector3(0f, -1f, 0f), Tower(20f)).Area, 1);
    }

    [Fact]
    public void Low_walls_raised_boxes_other_layers_and_a_sun_below_the_horizon_cast_nothing()
    {
        var sun = new Vector3(1f, -1f, 0.3f);
        Assert.Equal(0, Cast(sun, Tower(2f)).Triangles);
        // Centred at 30 m and 10 m high, this box has its underside 25 m above the ground.
        Assert.Equal(0, Cast(sun, new Box(new Vector3(0, 30f, 0), new Vector3(10f, 10f, 10f), Layers.Default)).Triangles);
        Assert.Equal(0, Cast(sun, Tower(20f) with { Layer = Layers.Water }).Triangles);
        Assert.Equal(0, Cast(new Vector3(1f, 0.2f, 0f), Tower(20f)).Triangles);
        // The first shadow ends at x = 25 and the second tower begins at x = 35, so each keeps its
        // own triangles and the count doubles.
        Assert.Equal(2 * Cast(sun, Tower(20f)).Triangles, Cast(sun, Tower(20f), Tower(20f, 40f)).Triangles);
    }
}
