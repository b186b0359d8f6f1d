using System.Numerics;
using SirenCity.Platform;

namespace SirenCity.Platform.Tests.Render;

/// <summary>A world box's bounds on a view's screen, with the part behind the eye cut away.</summary>
public class ScreenBoundsTests
{
    static readonly Matrix4x4 ViewProj = Matrix4x4.CreateLookAt(Vector3.Zero, -Vector3.UnitZ, Vector3.UnitY)
        * Matrix4x4.CreatePerspectiveFieldOfView(MathF.PI / 2f, 1f, 0.5f, 500f);

    [Theory]
    // box min, box max, expected lo, hi (x, y); all in front of the eye (90 degrees across: x/-z is the screen's x)
    [InlineData(-1f, -1f, -11f, 1f, 1f, -10f, -0.1f, -0.1f, 0.1f, 0.1f)]
    [InlineData(2f, -4f, -10f, 4f, -2f, -10f, 0.2f, -0.4f, 0.4f, -0.2f)]
    // Wider than the screen: held to its edges.
    [InlineData(-50f, -1f, -10f, 50f, 1f, -10f, -1f, -0.1f, 1f, 0.1f)]
    // Reaching behind the eye below it: the near part runs off the screen's bottom.
    [InlineData(-1f, -3f, -20f, 1f, -2f, 20f, -1f, -1f, 1f, -0.1f)]
    public void The_bounds_are_those_of_the_part_in_front_of_the_eye(float x0, float y0, float z0, float x1, float y1, float z1, float lx, float ly, float hx, float hy)
    {
        Assert.True(ScreenBounds.Of(ViewProj, new Vector3(x0, y0, z0), new Vector3(x1, y1, z1), out var lo, out var hi));
        Assert.Equal(lx, lo.X, 3);
        Assert.Equal(ly, lo.Y, 3);
        Assert.Equal(hx, hi.X, 3);
        Assert.Equal(hy, hi.Y, 3);
    }

    [Theory]
    [InlineData(-1f, -1f, 5f, 1f, 1f, 8f)]
    [InlineData(30f, -1f, -11f, 31f, 1f, -10f)]
    public void A_box_behind_the_eye_or_off_the_screen_has_none(float x0, float y0, float z0, float x1, float y1, float z1)
        => Assert.False(ScreenBounds.Of(ViewProj, new Vector3(x0, y0, z0), new Vector3(x1, y1, z1), out _, out _));
}
