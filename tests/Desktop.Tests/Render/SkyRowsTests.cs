using System.Numerics;

namespace SirenCity.Desktop.Tests;

/// <summary>The rows the sky is drawn on over a ground floor: never fewer than it shows on, and not many more.</summary>
public class SkyRowsTests
{
    const int W = 320, H = 180;

    static (Matrix4x4 Inv, Vector3 Eye) View(float height, float pitchDeg, float rollDeg, float yawDeg = 30f, float far = 1000f)
    {
        var eye = new Vector3(5f, height, -7f);
        var rot = Quaternion.CreateFromYawPitchRoll(yawDeg * MathF.PI / 180f, pitchDeg * MathF.PI / 180f, rollDeg * MathF.PI / 180f);
        var fwd = Vector3.Transform(-Vector3.UnitZ, rot);
        var up = Vector3.Transform(Vector3.UnitY, rot);
        var viewProj = Matrix4x4.CreateLookAt(eye, eye + fwd, up) * CullMath.ToGlDepth(Matrix4x4.CreatePerspectiveFieldOfView(MathF.PI / 3f, (float)W / H, 0.3f, far));
        Assert.True(Matrix4x4.Invert(viewProj, out var inv));
        return (inv, eye);
    }

    /// <summary>Whether the ray through a pixel's centre stays above the floor out to the far plane's reach.</summary>
    static bool ShowsSky(Matrix4x4 inv, Vector3 eye, float floor, float reach, int col, int row)
    {
        var far = Vector4.Transform(new Vector4((col + 0.5f) / W * 2f - 1f, (row + 0.5f) / H * 2f - 1f, 1f, 1f), inv);
        var d = Vector3.Normalize(new Vector3(far.X, far.Y, far.Z) / far.W - eye);
        return d.Y >= 0f || (eye.Y - floor) / -d.Y > reach;
    }

    [Theory]
    // eye height over the floor, pitch (negative: looking down), roll
    [InlineData(11f, -11f, 0f)]
    [InlineData(11f, 0f, 0f)]
    [InlineData(11f, 20f, 0f)]
    [InlineData(3f, -25f, 8f)]
    [InlineData(60f, -5f, -15f)]
    [InlineData(400f, -20f, 0f)]
    [InlineData(13f, 6f, 3f)]
    public void Every_pixel_the_sky_shows_on_is_kept_and_the_rows_below_the_last_are_ground(float height, float pitch, float roll)
    {
        const float floor = -6f, reach = 1000f;
        var (inv, eye) = View(height + floor, pitch, roll);
        bool any = SkyRows.Find(inv, eye, floor, reach, W, H, out int first, out int count);
        int lowest = H, highest = -1;
        for (int row = 0; row < H; row++)
        {
            for (int col = 0; col < W; col++)
            {
                if (!ShowsSky(inv, eye, floor, reach, col, row)) continue;
                lowest = Math.Min(lowest, row);
                highest = Math.Max(highest, row);
            }
        }
        if (highest < 0)
        {
            Assert.False(any);
            return;
        }
        Assert.True(any);
        Assert.InRange(lowest, first, first + count - 1);
        Assert.InRange(highest, first, first + count - 1);
        // No more than the margin beyond what shows.
        Assert.InRange(lowest - first, 0, SkyRows.Margin);
        Assert.InRange(first + count - 1 - highest, 0, SkyRows.Margin);
    }

    [Fact]
    public void A_level_view_keeps_the_sky_a_few_rows_under_its_horizon_and_a_view_straight_down_none()
    {
        var (inv, eye) = View(10f, 0f, 0f);
        Assert.True(SkyRows.Find(inv, eye, 0f, 1000f, W, H, out int first, out int count));
        // The horizon is the middle row; 10 m up, the floor 1000 m out lies tan⁻¹(0.01) under it: 1.6 rows of 180.
        Assert.InRange(first, H / 2 - 2 - SkyRows.Margin - 1, H / 2 - 1);
        Assert.Equal(H, first + count);

        (inv, eye) = View(10f, -90f + 1e-3f, 0f);
        Assert.False(SkyRows.Find(inv, eye, 0f, 1000f, W, H, out _, out count));
        Assert.Equal(0, count);
    }

    [Theory]
    // eye height, floor, reach: below the floor, or seeing no farther than its own height above it
    [InlineData(-8f, -6f, 1000f)]
    [InlineData(5f, 0f, 4f)]
    public void Without_a_floor_to_stand_on_the_sky_keeps_every_row(float height, float floor, float reach)
    {
        var (inv, eye) = View(height, -30f, 0f);
        Assert.True(SkyRows.Find(inv, eye, floor, reach, W, H, out int first, out int count));
        Assert.Equal((0, H), (first, count));
    }
}
