using System.ComponentModel;
using SirenCity.Platform;

namespace SirenCity.Desktop.Tests;

public class IconAndFontTests
{
    [Fact]
    public void Every_icon_the_image_widget_names_draws_inside_its_square()
    {
        // The names as the Image widget documents them.
        string[] documented = { "circle", "star", "arrow", "play", "pause", "gear", "sound", "mute", "cross", "fuel", "wrench", "siren", "camera", "coin", "lock", "left", "right", "cup", "car", "syringe", "kit", "stretcher", "reset", "exit", "check", "person", "hospital", "medical", "diamond" };
        Assert.Equal(documented, IconShapes.Names);
        var rect = new ScreenRect(100, 40, 300, 60);
        foreach (var name in documented)
        {
            var p = new RecordingPainter();
            Assert.True(IconShapes.Draw(p, name, rect, Rgba.White), name);
            Assert.True(p.Shapes > 0, name);
            // Fitted to the centred 60 px square, with a pixel for line caps.
            Assert.All(p.Points, pt => Assert.True(pt.X >= 219f && pt.X <= 281f && pt.Y >= 39f && pt.Y <= 101f, $"{name} strays to {pt}"));
        }
    }

    [Fact]
    public void An_unknown_icon_draws_nothing()
    {
        var p = new RecordingPainter();
        Assert.False(IconShapes.Draw(p, "unicorn", new ScreenRect(0, 0, 10, 10), Rgba.White));
        Assert.Equal(0, p.Shapes);
    }

    [Fact]
    public void Details_contrast_with_the_icon_colour()
    {
        Assert.True(IconShapes.Contrast(Rgba.White).R < 0.5f);
        Assert.True(IconShapes.Contrast(new Rgba(0.1f, 0.1f, 0.3f)).R > 0.5f);
    }

    static readonly string[] Known = { "/fonts/a.ttf", "/fonts/b.ttf" };

    [Fact]
    public void Fontconfig_answer_wins_when_it_is_an_existing_outline_font()
    {
        var found = FontLocator.Find("DejaVu Sans", Known, _ => "/usr/x/DejaVuSans.ttf\n", p => p.StartsWith("/usr/x") || p == "/fonts/b.ttf");
        Assert.Equal("/usr/x/DejaVuSans.ttf", found);
    }

    [Theory]
    [InlineData("/usr/x/bitmap.pcf.gz")]
    [InlineData("")]
    [InlineData("/usr/x/missing.ttf")]
    public void Otherwise_the_first_existing_known_path_serves(string answer) =>
        Assert.Equal("/fonts/b.ttf", FontLocator.Find("DejaVu Sans", Known, _ => answer, p => p == "/fonts/b.ttf" || p == "/usr/x/bitmap.pcf.gz"));

    [Fact]
    public void Without_fontconfig_or_fonts_the_built_in_font_is_used()
    {
        Assert.Equal("/fonts/a.ttf", FontLocator.Find("DejaVu Sans", Known, _ => throw new Win32Exception("no fc-match"), p => p == "/fonts/a.ttf"));
        Assert.Null(FontLocator.Find("DejaVu Sans", Known, _ => null, _ => false));
    }
}
