/*
 * Draws small canvases with UiRenderer into a RecordingPainter and checks the fans, triangles and
 * texts it was handed. Scene makes a world and a loose canvas, Widget hangs children on it, and
 * the test adds the canvas to the world before Draw. Widget sizes are in units of a 1280×720
 * reference screen, so tests at that size read them as pixels.
 */
using System.Numerics;
using SirenCity.Platform;

namespace SirenCity.Desktop.Tests;

public class UiRendererTests
{
    /// <summary>
    /// The canvas comes back outside the world: a test hangs its widgets on it and must then call
    /// world.Add itself before drawing.
    /// </summary>
    static (World World, SceneObject Canvas) Scene(int width, int height)
    {
        var world = World.Create();
        world.Context.Screen.Width = width;
        world.Context.Screen.Height = height;
        var canvas = new SceneObject("canvas");
        canvas.AddComponent<Canvas>();
        canvas.AddComponent<RectTransform>().Stretch();
        return (world, canvas);
    }

    /// <summary>
    /// The anchor runs from (0, 0) at the bottom left to (1, 1) at the top right; pos is an offset
    /// from it with y up, in reference units.
    /// </summary>
    static SceneObject Widget(SceneObject parent, string name, Vector2 anchor, Vector2 pos, Vector2 size)
    {
        var o = new SceneObject(name);
        o.AddComponent<RectTransform>().Place(anchor, pos, size);
        parent.AddChild(o);
        return o;
    }

    [Fact]
    public void Widgets_scale_with_the_screen_and_anchor_to_its_corners()
    {
        var (world, canvas) = Scene(1920, 1080);
        var img = Widget(canvas, "corner", new Vector2(1, 1), new Vector2(-20, -10), new Vector2(100, 50)).AddComponent<Image>();
        var label = Widget(canvas, "label", new Vector2(0, 0), new Vector2(0, 0), new Vector2(400, 100)).AddComponent<TextLabel>();
        label.text = "Go";
        label.FontSize = 20f;
        label.Alignment = TextAlign.LowerLeft;
        label.Shadow = false;
        world.Add(canvas);
        var p = new RecordingPainter();
        new UiRenderer(p).Draw(world);

        // 1920×1080 is 1.5 times the reference; the image's pivot sits on the top-right corner.
        var rect = Ui.GetScreenRect(img.Object.GetComponent<RectTransform>()!);
        // The offset (−20, −10) becomes 30 px in from the right and 15 px down from the top, so
        // the left edge is 1920 − 30 − 150 = 1740.
        Assert.Equal(new ScreenRect(1920 - 30 - 150, 15, 150, 75), rect);
        var fan = Assert.Single(p.Fans);
        Assert.Equal(rect, fan.Rect);
        var text = Assert.Single(p.Texts);
        Assert.Equal(30f, text.Size);
        // Font size 20 scales to 30, and the text of a lower-left label is placed 36 px, 1.2 times
        // that size, above the bottom edge.
        Assert.Equal(1080f - 36f, text.Pos.Y);
    }

    [Fact]
    public void Button_state_tints_its_image_and_hidden_or_disabled_widgets_draw_nothing()
    {
        var (world, canvas) = Scene(1280, 720);
        var o = Widget(canvas, "Accept", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(100, 40));
        o.AddComponent<Image>().color = new Rgba(0.5f, 1f, 0.5f);
        var b = o.AddComponent<Button>();
        b.PressedTint = new Rgba(0.5f, 0.5f, 0.5f);
        var hidden = Widget(canvas, "hidden", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(10, 10));
        hidden.AddComponent<Image>();
        hidden.SetActive(false);
        var off = Widget(canvas, "off", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(10, 10));
        off.AddComponent<TextLabel>().text = "x";
        off.GetComponent<TextLabel>()!.Enabled = false;
        world.Add(canvas);

        var p = new RecordingPainter();
        var ui = new UiRenderer(p);
        b.SetHeld(true);
        ui.Draw(world);
        // Tint and image colour multiply channel by channel: (0.5, 1, 0.5) by 0.5 gives (0.25,
        // 0.5, 0.25). The single fan also shows that the inactive image was skipped.
        Assert.Equal(new Rgba(0.25f, 0.5f, 0.25f), Assert.Single(p.Fans).Top);
        Assert.Empty(p.Texts);

        b.SetHeld(false);
        b.Interactable = false;
        // The painter keeps adding to its lists, so the first draw's fan must go or Single would
        // find two.
        p.Fans.Clear();
        ui.Draw(world);
        Assert.Equal(UiRenderer.Multiply(new Rgba(0.5f, 1f, 0.5f), b.DisabledTint), Assert.Single(p.Fans).Top);
    }

    [Fact]
    public void A_radial_image_draws_its_wedge_and_a_raw_image_its_render_texture()
    {
        var (world, canvas) = Scene(1280, 720);
        var timer = Widget(canvas, "timer", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(100, 100)).AddComponent<Image>();
        timer.FillMethod = FillMethod.Radial360;
        timer.fillAmount = 0.5f;
        var rt = new RenderTexture(64, 64);
        Widget(canvas, "map", new Vector2(0, 0), new Vector2(50, 50), new Vector2(64, 64)).AddComponent<RawImage>().renderTexture = rt;
        world.Add(canvas);
        var p = new RecordingPainter();
        new UiRenderer(p).Draw(world);
        Assert.Equal(2, p.Fans.Count);
        // Fans come in the order the widgets were added, timer first. Half of its 100 by 100
        // square is 5,000 px².
        Assert.Equal(5000f, UiGeometry.Area(p.Fans[0].Fan), 0);
        Assert.Same(rt, p.Fans[1].Texture);
    }

    /// <summary>
    /// Each row holds a name for failure messages, the face's alpha, its fill method and amount,
    /// and whether only the band is expected.
    /// </summary>
    public static TheoryData<string, float, FillMethod, float, bool> Outlines => new()
    {
        // Behind a whole opaque face only the band round it shows.
        { "opaque", 1f, FillMethod.None, 1f, true },
        { "opaque, filled whole", 1f, FillMethod.Horizontal, 1f, true },
        // The shape behind shows through a see-through face and past the end of a part filled one.
        { "see-through", 0.95f, FillMethod.None, 1f, false },
        { "part filled", 1f, FillMethod.Horizontal, 0.5f, false },
    };

    [Theory]
    [MemberData(nameof(Outlines))]
    public void An_outline_covers_the_band_round_its_face_or_the_whole_shape_where_it_shows_through(string name, float alpha, FillMethod fill, float amount, bool band)
    {
        var (world, canvas) = Scene(1280, 720);
        var img = Widget(canvas, "button", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(200, 80)).AddComponent<Image>();
        img.color = new Rgba(0.2f, 0.6f, 0.3f, alpha);
        img.Rounded = 20f;
        img.Outline = 3f;
        img.OutlineColor = new Rgba(1f, 1f, 1f, 0.18f);
        img.FillMethod = fill;
        img.fillAmount = amount;
        world.Add(canvas);
        var p = new RecordingPainter();
        new UiRenderer(p).Draw(world);

        // The face is drawn after its outline, so it is the last fan whether the outline came as
        // triangles or as a fan of its own.
        var face = p.Fans[^1];
        var outer = new List<Vector2>();
        // The 200 by 80 face, centred on (640, 360), starts at (540, 320). The 3 px outline widens
        // it on each side to 206 by 86 and takes the corner radius from 20 to 23.
        UiGeometry.RoundedRect(new ScreenRect(537f, 317f, 206f, 86f), 23f, outer);
        // Half the cross product of two edges is a triangle's area; Abs keeps triangles of
        // opposite winding from cancelling out.
        float bandArea = p.Triangles.Sum(t => MathF.Abs((t.B.X - t.A.X) * (t.C.Y - t.A.Y) - (t.B.Y - t.A.Y) * (t.C.X - t.A.X)) * 0.5f);
        if (band)
        {
            Assert.True(p.Fans.Count == 1, name);
            Assert.All(p.Triangles, t => Assert.Equal(img.OutlineColor, t.Color));
            Assert.InRange(bandArea, UiGeometry.Area(outer) - UiGeometry.Area(face.Fan) - 0.5f, UiGeometry.Area(outer) - UiGeometry.Area(face.Fan) + 0.5f);
            // Its inner edge is the face's own edge, point for point, so the two meet without a gap or overlap.
            Assert.All(face.Fan.Skip(1), q => Assert.Contains(q, p.Triangles.SelectMany(t => new[] { t.A, t.B, t.C })));
        }
        else
        {
            Assert.True(p.Triangles.Count == 0, name);
            Assert.Equal(2, p.Fans.Count);
            Assert.InRange(UiGeometry.Area(p.Fans[0].Fan), UiGeometry.Area(outer) - 0.5f, UiGeometry.Area(outer) + 0.5f);
        }
    }
}
