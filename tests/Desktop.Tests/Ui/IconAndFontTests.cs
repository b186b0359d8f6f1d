/*
 * Covers two separate things: icons drawn from lists of parts, and the choice of a font file. The
 * icon tests draw through a RecordingPainter and check the shapes, points and colours it kept. The
 * font tests pass FontLocator.Find a fake fontconfig query and a fake file-exists check, so the
 * result does not depend on the fonts installed on the machine.
 */
using System.ComponentModel;
using SirenCity.Game.Scene.Panels;
using SirenCity.Platform;

namespace SirenCity.Desktop.Tests;
public class IconAndFontTests
{
    [Fact]
    public void Every_game_icon_draws_inside_its_square()
    {
        Assert.Equal(30, GameIcons.All.Count);
        Assert.Equal(GameIcons.All.Count, GameIcons.All.Select(i => i.Name).Distinct().Count());
        // The rectangle is 300 wide and 60 high, centred on x 250, so the icon's square runs from
        // 220 to 280 across and from 40 to 100 down.
        var rect = new ScreenRect(100, 40, 300, 60);
        foreach (var icon in GameIcons.All)
        {
            var p = new RecordingPainter();
            Assert.True(IconShapes.Draw(p, icon, rect, Rgba.White), icon.Name);
            // Each part must reach the painter as exactly one shape call.
            Assert.Equal(icon.Parts.Count, p.Shapes);
            // Fitted to the centred 60 px square, with a pixel for line caps.
            Assert.All(p.Points, pt => Assert.True(pt.X >= 219f && pt.X <= 281f && pt.Y >= 39f && pt.Y <= 101f, $"{icon.Name} strays to {pt}"));
        }
    }

    [Fact]
    public void A_new_icon_is_data_the_window_draws_part_by_part_with_details_in_the_contrasting_shade()
    {
        var flag = new IconShape("flag")
            .Line(0.2f, 0.1f, 0.2f, 0.9f, 0.05f)
            .Polygon([0.2f, 0.1f, 0.8f, 0.25f, 0.2f, 0.4f])
            .Circle(0.4f, 0.25f, 0.05f, detail: true)
            .Rect(0.1f, 0.85f, 0.3f, 0.95f)
            .Rounded(0.5f, 0.6f, 0.9f, 0.9f, 0.05f)
            .Ring(0.7f, 0.75f, 0.05f, 0.1f, 0f, 360f, detail: true)
            .Triangle(0.6f, 0.5f, 0.7f, 0.4f, 0.8f, 0.5f)
            .Star(0.85f, 0.15f, 0.1f, 0.04f);
        // The flag has to use every part kind, so a kind added to the enum fails here until the
        // flag includes it.
        Assert.Equal(Enum.GetValues<IconPartKind>().Length, flag.Parts.Select(part => part.Kind).Distinct().Count());

        var p = new RecordingPainter();
        var blue = new Rgba(0.1f, 0.2f, 0.8f);
        Assert.True(IconShapes.Draw(p, flag, new ScreenRect(0, 0, 100, 100), blue));
        Assert.Equal(flag.Parts.Count, p.Shapes);
        // Part i can be matched with colour i because the painter keeps one colour per shape, in
        // drawing order.
        for (int i = 0; i < flag.Parts.Count; i++)
            Assert.Equal(flag.Parts[i].Detail ? IconShapes.Contrast(blue) : blue, p.Colors[i]);
        Assert.All(p.Points, pt => Assert.True(pt.X >= -1f && pt.X <= 101f && pt.Y >= -1f && pt.Y <= 101f, $"strays to {pt}"));
    }

    [Fact]
    public void An_icon_in_an_empty_rectangle_draws_nothing()
    {
        var p = new RecordingPainter();
        // A zero width is enough to draw nothing, even with a height of 10; Draw reports it by
        // returning false.
        Assert.False(IconShapes.Draw(p, GameIcons.Coin, new ScreenRect(0, 0, 0, 10), Rgba.White));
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
        // The answer ends in a newline, which must be trimmed before the path is tested. A known
        // path exists as well, so this also proves that fontconfig's answer comes first.
        var found = FontLocator.Find("DejaVu Sans", Known, _ => "/usr/x/DejaVuSans.ttf\n", p => p.StartsWith("/usr/x") || p == "/fonts/b.ttf");
        Assert.Equal("/usr/x/DejaVuSans.ttf", found);
    }

    /// <summary>
    /// The bitmap font exists but is refused for its kind, while missing.ttf has the right kind but
    /// does not exist. Of the known paths only the second exists, so the search must go past the
    /// first.
    /// </summary>
    [Theory]
    [InlineData("/usr/x/bitmap.pcf.gz")]
    [InlineData("")]
    [InlineData("/usr/x/missing.ttf")]
    public void Otherwise_the_first_existing_known_path_serves(string answer) =>
        Assert.Equal("/fonts/b.ttf", FontLocator.Find("DejaVu Sans", Known, _ => answer, p => p == "/fonts/b.ttf" || p == "/usr/x/bitmap.pcf.gz"));

    [Fact]
    public void Without_fontconfig_or_fonts_the_built_in_font_is_used()
    {
        // Starting a program that is not installed throws Win32Exception; Find must take that as
        // no answer and go on to the known paths.
        Assert.Equal("/fonts/a.ttf", FontLocator.Find("DejaVu Sans", Known, _ => throw new Win32Exception("no fc-match"), p => p == "/fonts/a.ttf"));
        // With no answer and no existing path the result is null, which stands for the built-in
        // font.
        Assert.Null(FontLocator.Find("DejaVu Sans", Known, _ => null, _ => false));
    }
}
