/*
 * Checks colour parsing, byte conversion, blending and alpha replacement on Rgba, comparing whole
 * values so that a swapped channel fails.
 */
using SirenCity.Platform;

namespace SirenCity.Platform.Tests.Maths;
public class RgbaTests
{
    /// <summary>
    /// The leading # is optional and letter case does not matter. Six digits imply alpha 255; eight
    /// supply it last, so 80 gives 128.
    /// </summary>
    [Theory]
    [InlineData("#ff8000", 255, 128, 0, 255)]
    [InlineData("00FF0080", 0, 255, 0, 128)]
    [InlineData("#000000", 0, 0, 0, 255)]
    public void FromHex_round_trips_through_bytes(string hex, int r, int g, int b, int a)
    {
        Assert.Equal(((byte)r, (byte)g, (byte)b, (byte)a), Rgba.FromHex(hex).ToBytes());
        Assert.Equal(Rgba.FromBytes(r, g, b, a), Rgba.FromHex(hex));
    }

    /// <summary>
    /// Covers lengths of 0, 3 and 7 digits and a non-hex letter; the three-digit shorthand is not
    /// accepted.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("#fff")]
    [InlineData("#gg0000")]
    [InlineData("#ff00001")]
    public void FromHex_rejects_malformed_text(string hex)
    {
        Assert.Throws<FormatException>(() => Rgba.FromHex(hex));
    }

    [Fact]
    public void Lerp_clamps_and_WithAlpha_keeps_the_colour()
    {
        Assert.Equal(Rgba.Gray, Rgba.Lerp(Rgba.Black, Rgba.White, 0.5f));
        Assert.Equal(Rgba.White, Rgba.Lerp(Rgba.Black, Rgba.White, 3f));
        Assert.Equal(new Rgba(1f, 0f, 0f, 0.25f), Rgba.Red.WithAlpha(0.25f));
        // Channels outside 0 to 1 are clamped on conversion: 2 becomes 255 and -1 becomes 0, with
        // no byte wrap-around.
        Assert.Equal(((byte)255, (byte)0, (byte)0, (byte)0), new Rgba(2f, -1f, 0f, 0f).ToBytes());
    }
}
