/*
 * Checks the geometry of a single lane: positions, velocities, headings and lengths, and the edits
 * that add, remove or swap its points. The number of control points picks the shape: none gives a
 * straight line, one a quadratic and two or more a cubic. The handler answers from cached points,
 * directions and length, not from the scene objects, so an edit to the objects does not show in
 * its answers until the caches are refreshed. Several tests rely on this by writing to a cache
 * directly or by reading it after an edit.
 */
using System.Numerics;
using SirenCity.Game;
using SirenCity.Game.Roads;
using SirenCity.Game.Traffic;
using SirenCity.Platform;

namespace SirenCity.Game.Tests.Traffic;

public sealed class LaneBezierHandlerTests : IDisposable
{
    readonly World _world = World.Create();

    public void Dispose() => _world.Close();

    /// <summary>A lane start at p0 ending at p3 with the given control points, added to the world.</summary>
    LaneBezierHandler Lane(Vector3 p0, Vector3 p3, params Vector3[] controls) => TrafficFixture.AddLane(_world, p0, p3, controls);

    /// <summary>
    /// The chord from A to B is 30 m along x, and the control points pull to opposite sides of it.
    /// The curve is thus an S that cannot be mistaken for the chord.
    /// </summary>
    static readonly Vector3 A = new(0f, 0f, 0f);
    static readonly Vector3 B = new(30f, 0f, 0f);
    static readonly Vector3 C1 = new(5f, 0f, 12f);
    static readonly Vector3 C2 = new(25f, 0f, -8f);

    static void Near(Vector3 expected, Vector3 actual, float tolerance = 1e-4f) =>
        Assert.True(Vector3.Distance(expected, actual) <= tolerance, $"expected {expected}, got {actual}");

    [Theory]
    [InlineData(0, true)]
    [InlineData(0, false)]
    [InlineData(1, true)]
    [InlineData(1, false)]
    [InlineData(2, true)]
    [InlineData(2, false)]
    public void Ends_are_the_cached_start_and_end_exactly(int controls, bool useCurve)
    {
        LaneBezierHandler lane = Lane(A, B, controls switch { 0 => [], 1 => [C1], _ => [C1, C2] });

        // Exact equality is asked for at the ends, with no tolerance.
        Assert.Equal(A, lane.GetPosition(0f, useCurve));
        Assert.Equal(B, lane.GetPosition(1f, useCurve));
    }

    [Fact]
    public void Curves_clamp_their_parameter_while_the_chord_extrapolates()
    {
        LaneBezierHandler lane = Lane(A, B, C1, C2);

        Near(A, lane.GetPosition(-0.5f, true));
        Near(B, lane.GetPosition(1.5f, true));
        // Without the curve flag the control points are ignored and t is not clamped: -0.5 gives x
        // = -15, half a chord before the start, and 0.25 gives x = 7.5.
        Near(A - 0.5f * (B - A), lane.GetPosition(-0.5f, false));
        Near(A + 0.25f * (B - A), lane.GetPosition(0.25f, false));
        Near(Bezier.GetPoint(A, C1, C2, B, 0.3f), lane.GetPosition(0.3f, true));
    }

    [Fact]
    public void One_control_point_makes_a_quadratic_through_the_end_point_whatever_the_third_cached_point()
    {
        LaneBezierHandler lane = Lane(A, B, C1);
        // The cache has four slots: start, two control points and end. With one control point,
        // slot 2 is unused and stays zero.
        Assert.Equal(Vector3.Zero, lane.GetPoint(2));
        float length = lane.GetLength(10, true);
        Vector3 velocity = lane.GetVelocity(0.4f);

        // A wild value in the unused slot would bend any result that reads it. The length is
        // recalculated below with the flag set to true, as a cached one would hide the mistake.
        lane.CachedPoints[2] = new Vector3(99f, 99f, 99f);

        Near(Bezier.GetPoint(A, C1, B, 0.4f), lane.GetPosition(0.4f, true));
        Assert.Equal(length, lane.GetLength(10, true));
        Assert.Equal(velocity, lane.GetVelocity(0.4f));
        Assert.Equal(Bezier.GetFirstDerivative(A, C1, B, 0.4f), velocity);
    }

    [Fact]
    public void A_third_control_point_changes_nothing()
    {
        LaneBezierHandler two = Lane(A, B, C1, C2);
        LaneBezierHandler three = Lane(A, B, C1, C2, new Vector3(-50f, 3f, 70f));

        // Samples seven places from 0.05 to 0.95, inside the ends, where a third control point
        // could make a difference.
        for (float t = 0.05f; t < 1f; t += 0.15f)
        {
            Assert.Equal(two.GetPosition(t, true), three.GetPosition(t, true));
            Assert.Equal(two.GetVelocity(t), three.GetVelocity(t));
        }
        Assert.Equal(two.GetLength(10, true), three.GetLength(10, true));
    }

    [Fact]
    public void Lengths_are_exact_for_straight_lanes_and_nine_chords_for_curves()
    {
        Assert.Equal(20f, Lane(A, new Vector3(0f, 0f, 20f)).GetLength(10, false), 4);
        // A cubic that is really the straight line 0..30 m: the chords stop at t = 0.9.
        LaneBezierHandler cubic = Lane(A, B, new Vector3(10f, 0f, 0f), new Vector3(20f, 0f, 0f));
        // The control points sit at the thirds, so x is simply 30 t. Nine chords reach t = 0.9,
        // which is 27 m and not 30.
        Assert.Equal(27f, cubic.GetLength(10, false), 4);
        LaneBezierHandler curved = Lane(A, B, C1, C2);
        // The result falls short of the fine measurement for two reasons: chords cut the bends,
        // and the last tenth of the curve is left out.
        Assert.True(curved.GetLength(10, false) < Bezier.GetLength(A, C1, C2, B, 1000));
    }

    [Fact]
    public void A_cached_length_is_kept_until_regenerated()
    {
        LaneBezierHandler lane = Lane(A, new Vector3(0f, 0f, 20f));
        Assert.Equal(20f, lane.GetLength(10, false), 4);

        lane.SetPoint(3, new Vector3(0f, 0f, 50f));

        Assert.Equal(new Vector3(0f, 0f, 50f), lane.GetPoint(3));
        // Writing a point does not clear the cached length, so the old 20 m comes back until a
        // caller passes true to have it measured again.
        Assert.Equal(20f, lane.GetLength(10, false), 4);
        Assert.Equal(50f, lane.GetLength(10, true), 4);
    }

    [Fact]
    public void Too_low_an_accuracy_fails_only_on_curves()
    {
        LaneBezierHandler curved = Lane(A, B, C1, C2);
        using (LogCapture log = Log.Capture())
        {
            Assert.Equal(0f, curved.GetLength(1, true));
            Assert.Contains(log.Lines, l => l.Contains("GetLength accuracy must be higher than 1!", StringComparison.Ordinal));
        }
        // The failed call leaves the length at 0, and the next call measures although it does not
        // ask for a new value. A failure therefore does not stick.
        Assert.Equal(0f, curved.CachedLength);
        Assert.True(curved.GetLength(10, false) > 0f);

        // A straight lane needs no sampling, so an accuracy of 1 is enough for it.
        Assert.Equal(30f, Lane(A, B).GetLength(1, true), 4);
    }

    /// <summary>
    /// The six entries are picked by rounding 5 t after clamping. Halves go to the even entry: 0.1
    /// gives 0.5 and entry 0, 0.3 gives 1.5 and entry 2, 0.5 gives 2.5 and entry 2, 0.9 gives 4.5
    /// and entry 4.
    /// </summary>
    [Theory]
    [InlineData(0f, 0)]
    [InlineData(0.1f, 0)]
    [InlineData(0.3f, 2)]
    [InlineData(0.5f, 2)]
    [InlineData(0.7f, 4)]
    [InlineData(0.9f, 4)]
    [InlineData(1f, 5)]
    [InlineData(-1f, 0)]
    [InlineData(2f, 5)]
    public void Headings_come_from_the_nearest_cached_entry_with_halves_to_even(float t, int entry)
    {
        LaneBezierHandler lane = Lane(A, B);
        for (int k = 0; k < 6; k++)
        {
            // Each entry gets its own heading, 10 degrees apart, so the returned rotation tells
            // which one was used.
            lane.CachedDir[k] = Rotations.Euler(0f, 10f * k, 0f);
        }

        Assert.Equal(lane.CachedDir[entry], lane.GetDirection(t));
    }

    [Fact]
    public void Derivatives_clamp_only_in_cubic_form()
    {
        Assert.Equal(Bezier.GetFirstDerivative(A, C1, C2, B, 1f), Bezier.GetFirstDerivative(A, C1, C2, B, 3f));
        // The quadratic form goes on past the end, so a caller has to keep t within 0 to 1 itself.
        Assert.NotEqual(Bezier.GetFirstDerivative(A, C1, B, 1f), Bezier.GetFirstDerivative(A, C1, B, 3f));
        Assert.Equal(B - A, Lane(A, B).GetVelocity(0.7f));
    }

    [Fact]
    public void Added_control_points_are_named_by_index_and_placed_a_third_along_the_curve_as_it_was()
    {
        LaneBezierHandler lane = Lane(A, B);

        lane.AddBezierPoint();
        Assert.Equal("Bezier 0", lane.BezierPoints[0].Name);
        Near(A + 0.333f * (B - A), lane.BezierPoints[0].Transform.Position);
        Assert.Same(lane.Transform, lane.BezierPoints[0].Transform.Parent);

        // The caches were not refreshed: the second point goes to t = 0.666 of the quadratic through the cached
        // (zero) first control point.
        lane.AddBezierPoint();
        Assert.Equal("Bezier 1", lane.BezierPoints[1].Name);
        Assert.Equal(Vector3.Zero, lane.GetPoint(1));
        // With start and first control point both at zero this comes to 0.666 squared times 30 m,
        // about 13.3 m along x, and not two thirds of the way.
        Near(Bezier.GetPoint(A, Vector3.Zero, B, 0.666f), lane.BezierPoints[1].Transform.Position);
    }

    [Fact]
    public void Removing_a_control_point_destroys_it_now_and_keeps_the_others_in_order()
    {
        LaneBezierHandler lane = Lane(A, B, C1, C2, new Vector3(1f, 2f, 3f));
        SceneObject first = lane.BezierPoints[0];
        SceneObject removed = lane.BezierPoints[1];
        SceneObject third = lane.BezierPoints[2];

        lane.RemoveBezierPoint(1);

        // No frame runs between the removal and this check, so the destruction cannot be one that
        // waits for the end of a frame.
        Assert.True(removed.WasDestroyed);
        Assert.Equal(new[] { first, third }, lane.BezierPoints);
    }

    [Fact]
    public void Swapping_exchanges_start_and_end_and_leaves_the_control_points()
    {
        LaneBezierHandler lane = Lane(A, B, C1, C2);

        lane.SwapStartAndEndPositions();

        Near(B, lane.Transform.Position);
        Near(A, lane.EndPoint!.Transform.Position);
        // The points hang under the lane start, so moving the start would drag them along. Their
        // world positions have to be kept through the swap.
        Near(C1, lane.BezierPoints[0].Transform.Position);
        Near(C2, lane.BezierPoints[1].Transform.Position);
        Assert.Same(lane.Transform, lane.EndPoint.Transform.Parent);
        // The cache still holds the old start, because swapping moves only the scene objects.
        Assert.Equal(A, lane.GetPoint(0));
    }

    [Fact]
    public void A_handler_that_is_not_a_lane_start_keeps_zero_points()
    {
        var obj = new SceneObject("Marker");
        obj.Transform.Position = B;
        // An end point alone does not make it a lane start. The caches keep their full sizes of 4
        // and 6 but stay unfilled, so positions come out as zero and not as the object's own
        // place.
        var handler = new LaneBezierHandler { EndPoint = new SceneObject("End") };
        obj.AddComponent(handler);
        _world.Add(obj);

        Assert.Equal(Vector3.Zero, handler.GetPosition(0.5f, true));
        Assert.Equal(4, handler.CachedPoints.Length);
        Assert.Equal(6, handler.CachedDir.Length);
    }
}
