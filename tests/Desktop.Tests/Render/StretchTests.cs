/*
 * Pins the arithmetic of whole-number scaling: Stretch.Factor gives the one multiple that takes a
 * picture exactly to the window's size, or 0, and Stretch.Source finds a window pixel's texel by
 * integer division.
 */
namespace SirenCity.Desktop.Tests;

public class StretchTests
{
    /// <summary>
    /// 640x240 in 1280x720 fits 2 times across but 3 times down, so the factor is 0.
    /// </summary>
    [Theory]
    // picture, window, factor (0: not a whole multiple, the filtered blit stretches it)
    [InlineData(640, 360, 1280, 720, 2)]
    [InlineData(960, 540, 1920, 1080, 2)]
    [InlineData(683, 384, 1366, 768, 2)]
    [InlineData(320, 180, 1280, 720, 4)]
    [InlineData(960, 540, 1280, 720, 0)]
    [InlineData(640, 360, 1281, 720, 0)]
    [InlineData(640, 240, 1280, 720, 0)]
    [InlineData(0, 360, 1280, 720, 0)]
    public void Only_a_whole_multiple_in_both_directions_is_doubled(int pw, int ph, int ww, int wh, int factor) =>
        Assert.Equal(factor, Stretch.Factor(pw, ph, ww, wh));

    [Theory]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    public void Every_window_pixel_reads_the_texel_it_lies_in(int factor)
    {
        for (int x = 0; x < 8192; x++) Assert.Equal(x / factor, Stretch.Source(x, factor));
    }
}
