using System.Numerics;
using SirenCity.Platform;

namespace SirenCity.Platform.Tests.Navigation;

[Collection(Apart.Name)]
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
}
