using System.Numerics;
using SirenCity.Platform;

namespace SirenCity.Desktop.Tests;

/// <summary>The UI's full-window see-through layers merged into one, and what the UI then draws.</summary>
public class UiFoldTests
{
    static readonly Rgba ShadeTop = new(0.02f, 0.04f, 0.1f, 0.25f);
    static readonly Rgba ShadeBottom = new(0.02f, 0.04f, 0.1f, 0.75f);
    static readonly Rgba CardColor = new(1f, 1f, 1f, 0.92f);
    static readonly Rgba DialogColor = new(0.2f, 0.3f, 0.4f, 1f);

    static (World World, SceneObject Canvas) Scene()
    {
        var world = World.Create();
        world.Context.Screen.Width = 1280;
        world.Context.Screen.Height = 720;
        var canvas = new SceneObject("canvas");
        canvas.AddComponent<Canvas>();
        canvas.AddComponent<RectTransform>().Stretch();
        return (world, canvas);
    }

    static Image Fill(SceneObject parent, string name, Rgba color, float inset = 0f)
    {
        var o = parent.AddChild(new SceneObject(name));
        o.AddComponent<RectTransform>().Stretch(inset);
        var img = o.AddComponent<Image>();
        img.color = color;
        return img;
    }

    static SceneObject Card(SceneObject parent, string name, Rgba color, string text)
    {
        var o = parent.AddChild(new SceneObject(name));
        o.AddComponent<RectTransform>().Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(400, 200));
        var img = o.AddComponent<Image>();
        img.color = color;
        img.Rounded = 20f;
        var label = o.AddChild(new SceneObject(name + " text"));
        label.AddComponent<RectTransform>().Stretch();
        var l = label.AddComponent<TextLabel>();
        l.text = text;
        l.Shadow = false;
        return o;
    }

    /// <summary>The title with its vignette, a card on it, and a dialog over both with its dimming.</summary>
    static (World World, Image Shade, Image Dim) Title()
    {
        var (world, canvas) = Scene();
        var shade = Fill(canvas, "Shade", ShadeTop);
        shade.GradientBottom = ShadeBottom;
        Card(canvas, "TitleCard", CardColor, "SIREN");
        var dialog = canvas.AddChild(new SceneObject("Dialog"));
        dialog.AddComponent<RectTransform>().Stretch();
        var dim = dialog.AddComponent<Image>();
        dim.color = new Rgba(0f, 0f, 0f, 0.55f);
        Card(dialog, "Card", DialogColor, "Your privacy");
        world.Add(canvas);
        return (world, shade, dim);
    }

    static bool Whole(ScreenRect r) => r == new ScreenRect(0, 0, 1280, 720);

    [Fact]
    public void The_vignette_and_the_dimming_are_found_with_their_colours_and_the_share_the_dimming_leaves()
    {
        var (world, _, _) = Title();
        var ui = new UiRenderer(new RecordingPainter());

        Assert.Equal(2, ui.Fold(world, out var top, out var bottom, out float dim));
        Assert.Equal(ShadeTop, top);
        Assert.Equal(ShadeBottom, bottom);
        // The dimming as the window would blend it: its alpha in a byte.
        Assert.Equal(1f - 140f / 255f, dim, 5);
    }

    /// <summary>A colour blended over another as the window blends it (both a byte a channel, the result rounded).</summary>
    static (int R, int G, int B) Over((int R, int G, int B) under, Rgba c)
    {
        var (r, g, b, a) = c.ToBytes();
        int Mix(int src, int dst) => (int)MathF.Round((src * a + dst * (255 - a)) / 255f);
        return (Mix(r, under.R), Mix(g, under.G), Mix(b, under.B));
    }

    [Fact]
    public void Merged_the_vignette_and_the_dimming_are_one_layer_that_leaves_what_both_would()
    {
        var (world, _, _) = Title();
        var p = new RecordingPainter();
        var ui = new UiRenderer(p);
        Assert.Equal(2, ui.Merge(world));
        ui.Draw(world);

        // The bands of the one layer tile the window top to bottom, first of all, and nothing else covers it.
        var bands = p.Fans.Take(UiRenderer.MergedBands).ToList();
        Assert.Equal(UiRenderer.MergedBands + 2, p.Fans.Count);
        Assert.Equal(720f, bands.Sum(b => b.Rect.Height), 3);
        for (int i = 0; i < bands.Count; i++)
        {
            Assert.Equal(new ScreenRect(0f, 720f * i / bands.Count, 1280f, 720f / bands.Count), bands[i].Rect);
            if (i > 0) Assert.Equal(bands[i - 1].Bottom, bands[i].Top);
        }
        float dim = 1f - 140f / 255f;
        Assert.Equal(new Rgba(dim, dim, dim, CardColor.A), p.Fans[UiRenderer.MergedBands].Top);
        Assert.Equal(DialogColor, p.Fans[UiRenderer.MergedBands + 1].Top);
        Assert.Equal(new Rgba(dim, dim, dim, 1f), Assert.Single(p.Texts, t => t.Text == "SIREN").Color);
        Assert.Equal(Rgba.White, Assert.Single(p.Texts, t => t.Text == "Your privacy").Color);

        // Over any picture, at the top, the middle and the bottom: within a step of the vignette then the dimming.
        (int, int, int)[] pictures = { (0, 0, 0), (255, 255, 255), (200, 40, 90), (30, 160, 250) };
        foreach (var under in pictures)
        {
            foreach (float t in new[] { 0f, 0.5f, 1f })
            {
                var two = Over(Over(under, Rgba.Lerp(ShadeTop, ShadeBottom, t)), new Rgba(0f, 0f, 0f, 0.55f));
                var one = Over(under, UiRenderer.Merged(ShadeTop, ShadeBottom, dim, t));
                Assert.True(Math.Abs(one.R - two.R) <= 1 && Math.Abs(one.G - two.G) <= 1 && Math.Abs(one.B - two.B) <= 1, $"{under} at {t}: {one} against {two}");
            }
        }
    }

    [Fact]
    public void One_full_window_layer_is_not_merged_and_stays_as_it_stands()
    {
        var (world, canvas) = Scene();
        var shade = Fill(canvas, "Shade", ShadeTop);
        shade.GradientBottom = ShadeBottom;
        Card(canvas, "TitleCard", CardColor, "SIREN");
        world.Add(canvas);
        var p = new RecordingPainter();
        var ui = new UiRenderer(p);
        Assert.Equal(0, ui.Merge(world));
        ui.Draw(world);
        Assert.Equal(2, p.Fans.Count);
        Assert.Equal((ShadeTop, ShadeBottom), (p.Fans[0].Top, p.Fans[0].Bottom));
        Assert.True(Whole(p.Fans[0].Rect));
        Assert.Equal(CardColor, p.Fans[1].Top);
    }

    [Fact]
    public void Unmerged_every_layer_is_drawn_again_as_it_stands()
    {
        var (world, _, _) = Title();
        var p = new RecordingPainter();
        var ui = new UiRenderer(p);
        Assert.Equal(2, ui.Merge(world));
        ui.Unfold();
        ui.Draw(world);
        Assert.Equal(2, p.Fans.Count(f => Whole(f.Rect)));
        Assert.Equal(CardColor, p.Fans[1].Top);
        Assert.All(p.Texts, t => Assert.Equal(Rgba.White, t.Color));
    }

    public static TheoryData<string, int> Cases => new()
    {
        // Only the first thing drawn can be the vignette: a label under it keeps it a layer.
        { "label first", 0 },
        // Not edge to edge: rounded corners, an inset, an outline.
        { "rounded", 0 },
        { "inset", 0 },
        { "outlined", 0 },
        // A later full-window layer folds only when it is black (a dimming), not any colour.
        { "grey layer", 1 },
        // A dimming drawn first is the vignette's place, not a dimming.
        { "dimming alone", 1 },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void Only_plain_full_window_layers_fold(string name, int folded)
    {
        var (world, canvas) = Scene();
        if (name == "label first")
        {
            var l = canvas.AddChild(new SceneObject("caption"));
            l.AddComponent<RectTransform>().Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(100, 30));
            l.AddComponent<TextLabel>().text = "hi";
        }
        var first = Fill(canvas, "Shade", name == "dimming alone" ? new Rgba(0f, 0f, 0f, 0.6f) : ShadeTop, name == "inset" ? 10f : 0f);
        if (name == "rounded") first.Rounded = 12f;
        if (name == "outlined") first.Outline = 2f;
        if (name == "grey layer") Fill(canvas, "Grey", new Rgba(0.5f, 0.5f, 0.5f, 0.5f));
        world.Add(canvas);

        var ui = new UiRenderer(new RecordingPainter());
        Assert.True(folded == ui.Fold(world, out var top, out _, out float dim), name);
        if (folded > 0) Assert.Equal(first.color, top);
        Assert.Equal(1f, dim);
    }
}
