using System.Numerics;
using SirenCity.Platform;

namespace SirenCity.Platform.Tests.Navigation;
public sealed class NavMeshTests
{
    static Vector3[] Square(float x0, float z0, float x1, float z1) =>
        new[] { new Vector3(x0, 0, z0), new Vector3(x1, 0, z0), new Vector3(x1, 0, z1), new Vector3(x0, 0, z1) };

    // An L of three squares: A and B side by side, C above B; plus an island D nobody can reach.
    static NavMesh LShape() => new(new[]
    {
        Square(0, 0, 10, 10), Square(10, 0, 20, 10), Square(10, 10, 20, 20), Square(100, 100, 110, 110),
    });

    [Theory]
    [InlineData(12f, 18f, true)]   // round the inner corner of the L
    [InlineData(18f, 12f, false)]  // in sight: straight there
    public void Paths_cut_corners_only_where_the_mesh_bends(float gx, float gz, bool bends)
    {
        var path = new NavMeshPath();
        Assert.True(LShape().CalculatePath(new Vector3(5, 0, 5), new Vector3(gx, 0, gz), path));
        Assert.Equal(NavMeshPathStatus.PathComplete, path.status);
        Assert.Equal(new Vector3(5, 0, 5), path.corners[0]);
        Assert.Equal(new Vector3(gx, 0, gz), path.corners[^1]);
        if (bends)
        {
            Assert.Equal(3, path.corners.Count);
            Assert.True(Vector3.Distance(new Vector3(10, 0, 10), path.corners[1]) < 1e-3f, $"corner at {path.corners[1]}");
        }
        else { Assert.Equal(2, path.corners.Count); }
    }

    [Fact]
    public void An_unreachable_goal_gives_a_partial_path_and_an_off_mesh_start_an_invalid_one()
    {
        var mesh = LShape();
        var path = new NavMeshPath();
        Assert.True(mesh.CalculatePath(new Vector3(5, 0, 5), new Vector3(105, 0, 105), path));
        Assert.Equal(NavMeshPathStatus.PathPartial, path.status);
        Assert.Equal(new Vector3(20, 0, 20), path.corners[^1]);

        Assert.False(mesh.CalculatePath(new Vector3(-50, 0, -50), new Vector3(5, 0, 5), path));
        Assert.Equal(NavMeshPathStatus.PathInvalid, path.status);
    }

    [Fact]
    public void Sample_finds_the_nearest_point_within_the_radius_and_edges_are_the_boundary()
    {
        var mesh = LShape();
        Assert.True(mesh.SamplePosition(new Vector3(5, 3, 5), out var on, 5f));
        Assert.Equal(new Vector3(5, 0, 5), on.position);
        Assert.True(mesh.SamplePosition(new Vector3(-2, 0, 5), out var near, 5f));
        Assert.Equal(new Vector3(0, 0, 5), near.position);
        Assert.False(mesh.SamplePosition(new Vector3(-20, 0, 5), out _, 5f));

        // The shared edge x = 10 between A and B is not a boundary; the bottom edge is.
        Assert.True(mesh.FindClosestEdge(new Vector3(10, 0, 2), out var edge));
        Assert.Equal(new Vector3(10, 0, 0), edge.position);
        Assert.Equal(Vector3.UnitZ, edge.normal);
    }

    /// <summary>A road grid: squares of 14 m round 6 x 6 junctions 110 m apart and the stretches between them.</summary>
    static NavMesh Grid()
    {
        var polys = new List<Vector3[]>();
        for (int i = 0; i < 6; i++)
        {
            for (int j = 0; j < 6; j++)
            {
                float x = i * 110f, z = j * 110f;
                polys.Add(Square(x - 7, z - 7, x + 7, z + 7));
                if (i < 5) polys.Add(Square(x + 7, z - 7, x + 103, z + 7));
                if (j < 5) polys.Add(Square(x - 7, z + 7, x + 7, z + 103));
            }
        }

        return new NavMesh(polys);
    }

    [Theory]
    [InlineData(3f, 0f)]
    [InlineData(60f, 4f)]
    [InlineData(220f, 305f)]
    [InlineData(400f, 20f)]
    [InlineData(-40f, 800f)]
    public void The_nearest_edge_from_the_grid_is_the_nearest_of_all_edges(float x, float z)
    {
        var mesh = Grid();
        var point = new Vector3(x, 0f, z);
        Assert.True(mesh.FindClosestEdge(point, out var found));
        float best = float.MaxValue;
        for (int p = 0; p < mesh.PolygonCount; p++)
        {
            var v = mesh.Polygon(p);
            for (int i = 0; i < v.Count; i++)
            {
                var a = v[i];
                var b = v[(i + 1) % v.Count];
                var ab = b - a;
                float t = Math.Clamp(Vector3.Dot(point - a, ab) / ab.LengthSquared(), 0f, 1f);
                var q = a + ab * t;
                // Only boundary edges count: a point on a shared edge has a polygon on either side.
                var mid = q + Vector3.Normalize(new Vector3(ab.Z, 0f, -ab.X)) * 0.01f;
                if (mesh.SamplePosition(mid, out var s, 0.001f)) continue;
                best = MathF.Min(best, Vector3.Distance(q, point));
            }
        }
        Assert.Equal(best, found.distance, 3);
    }

    [Fact]
    public void A_ray_along_the_mesh_stops_at_its_boundary_and_not_at_shared_edges()
    {
        var mesh = LShape();
        // From A through B to C, all inside the L: nothing in the way.
        Assert.False(mesh.Raycast(new Vector3(5, 0, 5), new Vector3(15, 0, 5), out var clear));
        Assert.Equal(new Vector3(15, 0, 5), clear.position);
        // Across the L's inner corner into the missing square: out at x = 10.
        Assert.True(mesh.Raycast(new Vector3(5, 0, 5), new Vector3(5, 0, 25), out var wall));
        Assert.Equal(new Vector3(5, 0, 10), wall.position);
        Assert.Equal(-Vector3.UnitZ, wall.normal);
        Assert.Equal(5f, wall.distance, 4);
        // Starting off the mesh is a hit where it starts.
        Assert.True(mesh.Raycast(new Vector3(-50, 0, -50), new Vector3(5, 0, 5), out var off));
        Assert.Equal(new Vector3(-50, 0, -50), off.position);
    }
}
