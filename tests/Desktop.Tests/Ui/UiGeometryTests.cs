/*
 * Checks the polygon maths behind UI shapes: a rounded outline, the part of it that a fill leaves,
 * and a scale and turn about a pivot. Filled chains the outline and fill steps, and the fill tests
 * judge the fan it returns by its area or by where its points lie. Points are in screen pixels
 * with y down.
 */
using System.Numerics;
using SirenCity.Platform;

namespace SirenCity.Desktop.Tests;
public class UiGeometryTests
{
    /// <summary>
    /// Spans x 100 to 300 and y 50 to 250, centre (200, 150); the limits in the tests are worked
    /// from these.
    /// </summary>
    static readonly ScreenRect Square = new(100, 50, 200, 200);

    static List<Vector2> Filled(ScreenRect r, float radius, FillMethod method, float amount, int origin = 0)
    {
        var outline = new List<Vector2>();
        var fan = new List<Vector2>();
        UiGeometry.RoundedRect(r, radius, outline);
        UiGeometry.Fill(outline, r, method, amount, origin, fan);
        return fan;
    }

    /// <summary>
    /// None ignores its amount (0.3 still gives the whole 40,000 px²), and an amount past 1 counts
    /// as 1.
    /// </summary>
    [Theory]
    [InlineData(FillMethod.None, 0.3f, 1f)]
    [InlineData(FillMethod.Horizontal, 0.5f, 0.5f)]
    [InlineData(FillMethod.Horizontal, 0.1f, 0.1f)]
    [InlineData(FillMethod.Vertical, 0.25f, 0.25f)]
    [InlineData(FillMethod.Radial360, 0.25f, 0.25f)]
    [InlineData(FillMethod.Radial360, 0.625f, 0.625f)]
    [InlineData(FillMethod.Radial360, 1f, 1f)]
    [InlineData(FillMethod.Horizontal, 1.5f, 1f)]
    public void A_fill_covers_its_share_of_the_shape(FillMethod method, float amount, float share)
    {
        var fan = Filled(Square, 0f, method, amount);
        Assert.Equal(share * 200f * 200f, UiGeometry.Area(fan), 1);
    }

    [Theory]
    [InlineData(FillMethod.Horizontal)]
    [InlineData(FillMethod.Vertical)]
    [InlineData(FillMethod.Radial360)]
    public void Nothing_is_left_at_zero(FillMethod method) => Assert.Empty(Filled(Square, 20f, method, 0f));

    [Fact]
    public void Fills_start_from_their_origin()
    {
        // Horizontal from the left (origin 0) or right; vertical from the bottom (origin 0, screen y down) or top.
        Assert.All(Filled(Square, 0f, FillMethod.Horizontal, 0.3f, 0), p => Assert.True(p.X <= 160.01f));
        // 0.3 of 200 px is 60 px, so the strip ends at 100 + 60 = 160 from the left and begins at
        // 300 − 60 = 240 from the right.
        Assert.All(Filled(Square, 0f, FillMethod.Horizontal, 0.3f, 1), p => Assert.True(p.X >= 239.99f));
        Assert.All(Filled(Square, 0f, FillMethod.Vertical, 0.3f, 0), p => Assert.True(p.Y >= 189.99f));
        Assert.All(Filled(Square, 0f, FillMethod.Vertical, 0.3f, 1), p => Assert.True(p.Y <= 110.01f));
        // Radial: clockwise from the top, so a quarter is the top-right quadrant.
        Assert.All(Filled(Square, 0f, FillMethod.Radial360, 0.25f), p => Assert.True(p.X >= 199.99f && p.Y <= 150.01f));
    }

    [Fact]
    public void A_rounded_rectangle_loses_its_corners_and_a_full_radius_makes_a_disc()
    {
        const float r = 30f;
        var area = UiGeometry.Area(Filled(Square, r, FillMethod.None, 1f));
        // Corner arcs are polygons, so a little short of the true curve.
        float exact = 200f * 200f - (4f - MathF.PI) * r * r;
        Assert.InRange(area, exact * 0.995f, exact);
        // A radius of 500 px is held to half the side, 100 px, which makes a disc of about 31,416
        // px².
        var disc = UiGeometry.Area(Filled(Square, 500f, FillMethod.None, 1f));
        Assert.InRange(disc, MathF.PI * 100f * 100f * 0.98f, MathF.PI * 100f * 100f);
        var half = UiGeometry.Area(Filled(Square, r, FillMethod.Horizontal, 0.5f));
        Assert.Equal(area / 2f, half, 0);
    }

    [Fact]
    public void Scale_and_rotation_turn_about_the_pivot()
    {
        var pts = new List<Vector2> { new(10, 0), new(0, 10) };
        // Changes the list in place: (10, 0) doubles to (20, 0), then turns to (0, −20).
        UiGeometry.Transform(pts, Vector2.Zero, new Vector2(2f, 2f), 90f);
        // Counter-clockwise on screen (y down): +x turns to −y.
        Assert.True(Vector2.Distance(new Vector2(0, -20), pts[0]) < 1e-3f);
        Assert.True(Vector2.Distance(new Vector2(20, 0), pts[1]) < 1e-3f);
    }
}
