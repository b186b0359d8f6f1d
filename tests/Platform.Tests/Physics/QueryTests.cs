/*
 * Tests rays, sphere casts and overlap spheres against three walls whose faces lie at known
 * distances. The query methods are static and take no world, so they look at the world created for
 * the test. No step is run between building a scene and querying it, so shapes must be found as
 * soon as they are added. The alias is needed because, inside this namespace, the plain name
 * Physics would mean the test namespace.
 */
using Phys = SirenCity.Platform.Physics;
using System.Numerics;
using static SirenCity.Platform.Tests.Physics.PhysicsScene;

namespace SirenCity.Platform.Tests.Physics;

public sealed class QueryTests : IDisposable
{
    readonly World _world = NewWorld();

    public QueryTests()
    {
        // Three walls across the +X axis, nearest first, on three layers.
        StaticBox(_world, "Near", new Vector3(5, 0, 0), new Vector3(1, 4, 4), Layers.Prop);
        StaticBox(_world, "Middle", new Vector3(10, 0, 0), new Vector3(1, 4, 4), Layers.AI);
        StaticBox(_world, "Far", new Vector3(15, 0, 0), new Vector3(1, 4, 4), Layers.Road);
    }

    public void Dispose() => _world.Close();

    /// <summary>
    /// Each distance is the wall's centre less half its 1 m thickness, such as 5 - 0.5 = 4.5. The
    /// second row leaves out one layer, the third keeps only one, and the last has no shape on its
    /// layer, so a null name stands for a miss.
    /// </summary>
    [Theory]
    [InlineData(Phys.AllLayers, "Near", 4.5f)]
    [InlineData(~(1 << Layers.Prop), "Middle", 9.5f)]
    [InlineData(1 << Layers.Road, "Far", 14.5f)]
    [InlineData(1 << Layers.Water, null, 0f)]
    public void A_ray_hits_the_nearest_shape_on_its_mask(int mask, string? expected, float distance)
    {
        // The direction has length 2, but the distance must still be in metres: 4.5, not 2.25.
        bool hit = Phys.Raycast(new Vector3(0, 0.5f, 0.5f), new Vector3(2, 0, 0), out var h, 100f, mask);
        Assert.Equal(expected != null, hit);
        if (expected == null) return;
        Assert.Equal(expected, h.Object!.Name);
        Assert.Equal(distance, h.Distance, 3);
        Assert.Equal(new Vector3(distance, 0.5f, 0.5f), h.Point);
        Assert.True(h.Normal.X < -0.99f);
        // The walls are shapes without a body, so the hit must report none.
        Assert.Null(h.Body);
    }

    [Theory]
    [InlineData(Phys.AllLayers, "Near", 4.2f)]
    [InlineData(~(1 << Layers.Prop), "Middle", 9.2f)]
    public void A_sphere_cast_hits_the_nearest_shape_on_its_mask_even_when_passing_beside_it(int mask, string expected, float distance)
    {
        // The walls end at z = 2: a 0.5 m sphere 0.6 m past the edge misses; 0.4 m past it grazes the edge 0.3 m before the face.
        Assert.False(Phys.SphereCast(new Vector3(0, 0, 2.6f), 0.5f, Vector3.UnitX, 100f, mask));
        bool hit = Phys.SphereCast(new Vector3(0, 0, 2.4f), 0.5f, Vector3.UnitX, out var h, 100f, mask);
        Assert.True(hit);
        Assert.Equal(expected, h.Object!.Name);
        // The sphere's centre passes 0.4 m outside the edge, so it touches √(0.5² - 0.4²) = 0.3 m
        // before the face: 4.5 - 0.3 = 4.2.
        Assert.InRange(h.Distance, distance - 0.05f, distance + 0.05f);
        Assert.True(Vector3.Dot(h.Normal, Vector3.UnitX) < 0f);
    }

    [Fact]
    public void Queries_ignore_the_shape_they_start_in_zones_and_the_ignore_raycast_layer()
    {
        StaticBox(_world, "Zone", new Vector3(2, 0, 0), new Vector3(1, 4, 4), zone: true);
        StaticBox(_world, "Hidden", new Vector3(3, 0, 0), new Vector3(1, 4, 4), Layers.IgnoreRaycast);
        // This ray starts inside Near, which spans 4.5 to 5.5, and has to pass on to Middle.
        Assert.True(Phys.Raycast(new Vector3(5, 0, 0), Vector3.UnitX, out var h, 100f));
        Assert.Equal("Middle", h.Object!.Name);
        // From the origin, the zone at 1.5 and the hidden wall at 2.5 both come before Near at
        // 4.5, so hitting Near shows that both were skipped.
        Assert.True(Phys.Raycast(Vector3.Zero, Vector3.UnitX, out h, 100f));
        Assert.Equal("Near", h.Object!.Name);
        Assert.True(Phys.SphereCast(new Vector3(5, 0, 0), 0.4f, Vector3.UnitX, out h, 100f));
        Assert.Equal("Middle", h.Object!.Name);
    }

    [Fact]
    public void A_ray_down_finds_a_road_mesh_from_above_but_not_from_below_and_reports_the_body_it_hit()
    {
        var road = new SceneObject("Road") { Layer = Layers.Road };
        road.Transform.LocalPosition = new Vector3(0, 2, 50);
        road.AddComponent(new MeshShape { Mesh = ZoneAndContactTests.Grid(4, 2f) });
        _world.Add(road);
        int mask = 1 << Layers.Road;
        Assert.True(Phys.Raycast(new Vector3(1, 12, 51), -Vector3.UnitY, out var h, 30f, mask));
        Assert.Equal(10f, h.Distance, 3);
        Assert.Equal(Vector3.UnitY, h.Normal);
        Assert.Same(road, h.Object);
        // The ray is long enough to cross the road at y = 2, so a miss means that the mesh is not
        // hit from its back.
        Assert.False(Phys.Raycast(new Vector3(1, -5, 51), Vector3.UnitY, 30f, mask));

        var crate = DynamicBox(_world, "Crate", new Vector3(0, 8, 50), Vector3.One, 2f, Layers.Prop, gravity: false);
        Assert.True(Phys.Raycast(new Vector3(0, 20, 50), -Vector3.UnitY, out h, 30f));
        Assert.Same(crate, h.Body);
        // The crate's top is at 8.5, and 20 - 8.5 = 11.5.
        Assert.Equal(11.5f, h.Distance, 3);
    }

    [Fact]
    public void Overlap_sphere_lists_the_shapes_it_touches()
    {
        var found = new List<CollisionShape>();
        // The facing sides are at 5.5 and 9.5, each 2 m from the centre: a radius of 2.1 touches
        // both walls and 1.9 touches neither. Names are sorted before comparing, so the order of
        // the list does not matter.
        Assert.Equal(2, Phys.OverlapSphere(new Vector3(7.5f, 0, 0), 2.1f, found));
        Assert.Equal(new[] { "Middle", "Near" }, found.Select(s => s.Object.Name).OrderBy(n => n));
        found.Clear();
        Assert.Equal(0, Phys.OverlapSphere(new Vector3(7.5f, 0, 0), 1.9f, found));
    }
}
