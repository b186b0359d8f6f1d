/*
 * Draws small widget trees with UiRenderer into a RecordingPainter and checks the rectangles,
 * tints, text and textures that arrive. Scene sets the screen size and makes a stretched canvas,
 * Widget hangs children on it, and each test adds the canvas to the world before drawing. Sizes
 * scale from a 1280×720 reference, so at that screen size widget units equal pixels.
 */
using System.Numerics;
using SirenCity.Platform;

namespace SirenCity.Desktop.Tests;

public class UiRendererTests
{
    /// <summary>
    /// The canvas comes back outside the world, so that a test can finish its widgets before adding
    /// the whole tree.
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
        // The offset (−20, −10) becomes 30 px in from the right and 15 px down from the top, and
        // 100×50 becomes 150×75. Widget y points up while screen y points down.
        Assert.Equal(new ScreenRect(1920 - 30 - 150, 15, 150, 75), rect);
        var fan = Assert.Single(p.Fans);
        Assert.Equal(rect, fan.Rect);
        var text = Assert.Single(p.Texts);
        Assert.Equal(30f, text.Size);
        // The font size 20 scales to 30 and the painter's line height is 1.2 times that, 36, so a
        // line resting on the bottom edge starts 36 px above it.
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
        // Two ways to hide are covered: this object is inactive, while the next stays active with
        // its label disabled.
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
        // The tint multiplies channel by channel: (0.5, 1, 0.5) times 0.5 is (0.25, 0.5, 0.25).
        // The single fan also proves that the hidden image was not drawn.
        Assert.Equal(new Rgba(0.25f, 0.5f, 0.25f), Assert.Single(p.Fans).Top);
        Assert.Empty(p.Texts);

        b.SetHeld(false);
        b.Interactable = false;
        // The painter keeps earlier fans, so without this the second draw would leave two and
        // Single would fail.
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
        // Half of the 100×100 image is 5,000 square pixels. The fans arrive in the order the
        // widgets were added, so the timer is first and the map second.
        Assert.Equal(5000f, UiGeometry.Area(p.Fans[0].Fan), 0);
        Assert.Same(rt, p.Fans[1].Texture);
    }
}
