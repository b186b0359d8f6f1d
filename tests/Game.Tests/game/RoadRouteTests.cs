/*
 * Builds a 4 by 4 road grid once and checks RoadRoute against it: Find fills a list of points and
 * returns the length, while NearestSegment snaps a point to a centre line. The grid is shared by
 * both tests and is read, not changed.
 */
using System.Numerics;
using SirenCity.Game.Roads;

namespace SirenCity.Game.Tests.GameFlow;

/// <summary>Routes over the road graph's centre lines.</summary>
public sealed class RoadRouteTests
{
    static readonly RoadGraph Grid = RoadGraph.BuildGrid(4, 4, 110f, 3);

    [Fact]
    public void A_route_across_the_grid_follows_the_roads_and_is_as_long_as_the_blocks_between()
    {
        var route = new RoadRoute(Grid);
        var from = Grid.JunctionAt(0, 0).Position + new Vector3(0f, 0f, 30f);
        var to = Grid.JunctionAt(3, 2).Position + new Vector3(40f, 0f, 0f);
        var points = new List<Vector3>();
        float length = route.Find(from, to, points);
        float manhattan = MathF.Abs(to.X - from.X) + MathF.Abs(to.Z - from.Z);
        Assert.Equal(manhattan, length, 1);
        Assert.Equal(from, points[0]);
        Assert.Equal(to, points[^1]);
        // Every leg runs along a road: east-west or north-south.
        for (int i = 2; i < points.Count - 1; i++)
        {
            // The loop bounds skip the first and last legs, which join the off-road ends to the
            // centre line.
            var d = points[i] - points[i - 1];
            Assert.True(MathF.Abs(d.X) < 0.01f || MathF.Abs(d.Z) < 0.01f, "leg " + i + " cuts across a block");
        }
    }

    [Fact]
    public void Points_on_one_stretch_are_joined_directly_and_off_road_points_snap_to_the_nearest_road()
    {
        var route = new RoadRoute(Grid);
        var a = Grid.JunctionAt(1, 1).Position;
        var points = new List<Vector3>();
        float length = route.Find(a + new Vector3(20f, 0f, 3f), a + new Vector3(70f, 0f, -3f), points);
        Assert.Equal(4, points.Count);
        // 3 m onto the road, 50 m along it and 3 m off again give 56.
        Assert.Equal(50f + 6f, length, 1);
        int s = route.NearestSegment(a + new Vector3(2f, 0f, 50f), out float along, out var onRoad);
        Assert.True(Grid.Segments[s].IsNorthSouth);
        Assert.Equal(a.X, onRoad.X, 3);
        // The result is a fraction of the segment: 50 of 110 is about 0.45.
        Assert.InRange(along, 0.4f, 0.5f);
    }
}
