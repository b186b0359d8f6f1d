/*
 * Checks the geometry and topology of the road network that RoadGraph.BuildGrid makes from block
 * counts, a spacing and a seed. Junctions are joined by segments, both own lanes by index into one
 * Lanes list, and each lane names the lanes that follow it. Most tests read one shared six by six
 * city; the seed and refusal tests build their own. Distances are in metres, with X growing to the
 * east and Z to the north.
 */
using System.Numerics;
using SirenCity.Game;
using SirenCity.Game.Roads;

namespace SirenCity.Game.Tests.Roads;
public sealed class RoadGraphTests
{
    /// <summary>
    /// Shared by the tests of this class, which only read it. Changing the size, spacing or seed
    /// here changes the counts and the junctions that they pick.
    /// </summary>
    static readonly RoadGraph City = RoadGraph.BuildGrid(6, 6, 110f, 7);

    [Fact]
    public void A_six_by_six_grid_has_every_junction_and_stretch_with_blocks_100_to_120_m_apart()
    {
        // Six blocks need seven lines each way, so 7 × 7 = 49 junctions. Each of the 7 lines in
        // either direction has 6 stretches, which gives 84 segments.
        Assert.Equal(49, City.Junctions.Count);
        Assert.Equal(2 * 6 * 7, City.Segments.Count);
        for (int i = 1; i < City.ColumnX.Count; i++)
        {
            Assert.InRange(City.ColumnX[i] - City.ColumnX[i - 1], 100f, 120f);
            // RowZ can share the loop over ColumnX because the grid is square and both have seven
            // entries.
            Assert.InRange(City.RowZ[i] - City.RowZ[i - 1], 100f, 120f);
        }
        Assert.Equal(Vector3.Zero, City.JunctionAt(0, 0).Position);
        // Six gaps of at least 100 m put the far corner beyond 600 m on both axes.
        Assert.True(City.JunctionAt(6, 6).Position.X > 600f && City.JunctionAt(6, 6).Position.Z > 600f);
    }

    [Fact]
    public void The_same_seed_gives_the_same_city_and_another_seed_another()
    {
        RoadGraph again = RoadGraph.BuildGrid(6, 6, 110f, 7);
        RoadGraph other = RoadGraph.BuildGrid(6, 6, 110f, 8);

        Assert.Equal(City.ColumnX, again.ColumnX);
        Assert.Equal(City.RowZ, again.RowZ);
        Assert.Equal(City.Lanes.Count, again.Lanes.Count);
        Assert.NotEqual(City.ColumnX, other.ColumnX);
    }

    [Fact]
    public void Every_lane_leads_on_and_joins_its_next_lanes_end_to_start()
    {
        foreach (LaneCurve lane in City.Lanes)
        {
            Assert.NotEmpty(lane.Next);
            foreach (int next in lane.Next)
            {
                // The ends are compared without a tolerance: a vehicle passing from one lane to
                // the next must not jump, so both lanes have to get the very same point.
                Assert.Equal(lane.P3, City.Lanes[next].P0);
                // Exactly one of the two is a road lane, so stretches and junction lanes alternate
                // and a junction lane never leads straight into another.
                Assert.NotEqual(lane.Turn == RoadTurn.Road, City.Lanes[next].Turn == RoadTurn.Road);
            }
        }
    }

    [Fact]
    public void Traffic_keeps_right_in_two_lanes_each_way()
    {
        foreach (RoadSegment segment in City.Segments)
        {
            Vector3 a = City.Junctions[segment.JunctionA].Position;
            Vector3 right = CompassDirections.RightOf(segment.Direction);
            // Offsets to the right of the line from A to B. Lanes 0 and 1 run from A to B, lanes 2
            // and 3 come back on the other side. The even ones are the inner lanes, 1.75 m from
            // the middle, and the odd ones the kerb lanes, 3.5 m further out.
            float[] expected = { 1.75f, 5.25f, -1.75f, -5.25f };
            for (int k = 0; k < 4; k++)
            {
                LaneCurve lane = City.Lanes[segment.Lanes[k]];
                Assert.Equal(expected[k], Vector3.Dot(lane.P0 - a, right), 3);
                Vector3 travel = Vector3.Normalize(lane.P3 - lane.P0);
                Assert.Equal(k < 2 ? 1f : -1f, Vector3.Dot(travel, segment.Direction), 3);
            }
        }
    }

    [Fact]
    public void An_inner_junction_has_right_turns_from_the_kerb_lane_and_straight_on_and_left_from_the_inner_lane()
    {
        RoadJunction junction = City.JunctionAt(3, 3);
        var turns = junction.Lanes.Select(id => City.Lanes[id]).ToList();

        // Four arms with a right turn, a straight and a left turn each make 12. A junction on the
        // city's edge has fewer arms, which is why an inner one is taken.
        Assert.Equal(12, turns.Count);
        Assert.All(turns.Where(t => t.Turn == RoadTurn.Right), t => Assert.Equal(1, t.LaneIndex));
        Assert.All(turns.Where(t => t.Turn != RoadTurn.Right), t => Assert.Equal(0, t.LaneIndex));
        Assert.All(turns.Where(t => t.Turn != RoadTurn.Straight), t => Assert.Equal(2, t.ControlPointCount));
        // Left turns are quarter circles of 14.75 m.
        LaneCurve left = turns.First(t => t.Turn == RoadTurn.Left);
        // FromArm is the side the lane comes from, so the direction of travel is its opposite.
        Vector3 side = CompassDirections.RightOf(-CompassDirections.Of(left.FromArm));
        // The dot product is negative for a left turn, so the centre lies to the left of the
        // start, level with it. The middle of the curve must then be one radius away from it.
        Vector3 centre = left.P0 + side * Vector3.Dot(left.P3 - left.P0, side);
        Assert.InRange(Vector3.Distance(left.Evaluate(0.5f), centre), 14.7f, 14.8f);
    }

    [Fact]
    public void Turning_lanes_stay_on_the_junction_square_and_are_longer_than_the_stopping_distance()
    {
        foreach (RoadJunction junction in City.Junctions)
        {
            foreach (int id in junction.Lanes)
            {
                LaneCurve lane = City.Lanes[id];
                // Straight lanes have no control points to measure a curve with, so only the chord
                // test below applies to them.
                Assert.True(Bezier.GetLength(lane.P0, lane.P1, lane.P2, lane.P3, 10) > 10.5f || lane.ControlPointCount == 0);
                Assert.True(Vector3.Distance(lane.P0, lane.P3) > 10.5f);
                for (float t = 0f; t <= 1f; t += 0.05f)
                {
                    Vector3 local = lane.Evaluate(t) - junction.Position;
                    // Taking absolute values folds the four quarters of the junction into one,
                    // leaving a single kerb corner at (7, 7) to test against.
                    float x = MathF.Abs(local.X);
                    float z = MathF.Abs(local.Z);
                    // Within the kerbs of one of the two roads, and clear of the kerb corner.
                    Assert.True(x <= 7f || z <= 7f, $"lane {id} leaves the road at t = {t}");
                    // Distance to that corner. A straight run in a kerb lane, at x = 5.25, passes
                    // it at 1.75 m; a right turn bends around it, so the limit matters most there.
                    float corner = MathF.Sqrt((x - 7f) * (x - 7f) + (z - 7f) * (z - 7f));
                    Assert.True(corner >= 0.6f, $"lane {id} scrapes the kerb corner at t = {t}");
                }
            }
        }
    }

    [Fact]
    public void Right_turns_cross_nothing_and_crossing_or_merging_streams_conflict()
    {
        RoadJunction junction = City.JunctionAt(2, 4);
        var turns = junction.Lanes.Select(id => City.Lanes[id]).ToList();
        foreach (LaneCurve right in turns.Where(t => t.Turn == RoadTurn.Right))
        {
            Assert.All(turns.Where(t => t != right), t => Assert.False(LaneCurve.Conflict(right, t, RoadGraph.ConflictClearance)));
        }
        LaneCurve northbound = turns.First(t => t.Turn == RoadTurn.Straight && t.FromArm == Compass.South);
        LaneCurve eastbound = turns.First(t => t.Turn == RoadTurn.Straight && t.FromArm == Compass.West);
        LaneCurve southbound = turns.First(t => t.Turn == RoadTurn.Straight && t.FromArm == Compass.North);
        // Coming from the north the vehicle heads south, and its left is east. It ends in the same
        // inner lane as the eastbound stream, so this pair merges instead of crossing.
        LaneCurve leftIntoEast = turns.First(t => t.Turn == RoadTurn.Left && t.FromArm == Compass.North);
        Assert.True(LaneCurve.Conflict(northbound, eastbound, RoadGraph.ConflictClearance));
        Assert.True(LaneCurve.Conflict(eastbound, leftIntoEast, RoadGraph.ConflictClearance));
        // The opposing inner lanes run parallel, 1.75 m either side of the middle and so 3.5 m
        // apart, which is enough clearance.
        Assert.False(LaneCurve.Conflict(northbound, southbound, RoadGraph.ConflictClearance));
    }

    [Fact]
    public void Road_quads_are_convex_counter_clockwise_and_share_their_ends_with_the_junction_squares()
    {
        Assert.Equal(City.Junctions.Count + City.Segments.Count, City.Polygons.Count);
        foreach (RoadPolygon polygon in City.Polygons)
        {
            for (int i = 0; i < 4; i++)
            {
                Vector3 a = polygon.Corners[i];
                // The mask wraps the index after corner 3, so the corner between the last edge and
                // the first is tested as well.
                Vector3 b = polygon.Corners[(i + 1) & 3];
                Vector3 c = polygon.Corners[(i + 2) & 3];
                // Seen from above with east right and north up: a left turn at every corner.
                float cross = (b.X - a.X) * (c.Z - b.Z) - (b.Z - a.Z) * (c.X - b.X);
                // For (0,0), (14,0), (14,80) this is 14 × 80 − 0 = 1120. A clockwise corner gives
                // a negative value and a collapsed edge gives zero; both fail.
                Assert.True(cross > 0f);
            }
        }
        foreach (RoadSegment segment in City.Segments)
        {
            RoadPolygon quad = City.Polygons[segment.PolygonId];
            foreach (int j in new[] { segment.JunctionA, segment.JunctionB })
            {
                RoadPolygon square = City.Polygons[City.Junctions[j].PolygonId];
                // Corners are matched exactly, so a seam of even a rounding error between stretch
                // and junction would fail.
                int shared = quad.Corners.Count(corner => square.Corners.Contains(corner));
                Assert.Equal(2, shared);
            }
            Vector3[] corners = quad.Corners;
            // Corner 0 is the south-west one. A north-south road has its width along the edge from
            // 0 to 1, an east-west road along the edge from 0 to 3.
            float width = segment.IsNorthSouth ? corners[1].X - corners[0].X : corners[3].Z - corners[0].Z;
            Assert.Equal(RoadGraph.RoadWidth, width, 3);
        }
    }

    [Theory]
    [InlineData(0, 10f)]
    [InlineData(3, 20f)]
    public void Impossible_grids_are_refused(int blocks, float spacing)
    {
        Assert.Throws<ArgumentOutOfRangeException>(() => RoadGraph.BuildGrid(blocks, 3, spacing, 0));
    }
}
