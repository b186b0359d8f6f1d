/*
 * Creates the scene objects from which the menus and the HUD are assembled. Group and Fill are the
 * base: each adds a child on the UI layer and gives it a RectTransform, placed at a point or
 * stretched over the parent. Panel, Label, Icon, Button and Bar add their images, text and
 * behaviour on top, and return the component rather than the object, so callers go through its
 * Object property to nest children or hide it. Pulse and Spin animate a widget that already
 * exists. The class keeps no state beyond its fixed colours.
 */
using System.Numerics;
using SirenCity.Platform;

namespace SirenCity.Game.Scene.Panels;

/// <summary>Small helpers that lay out the menus and the HUD: canvases, panels, labels, buttons, bars.</summary>
public static class UiKit
{
    /// <summary>
    /// An alpha below 1, as here, lets what lies behind show through; the three-value colours leave
    /// alpha to Rgba's default.
    /// </summary>
    public static readonly Rgba PanelColor = new(0.07f, 0.09f, 0.13f, 0.86f);
    public static readonly Rgba CardColor = new(0.13f, 0.16f, 0.22f, 0.95f);
    public static readonly Rgba Accent = new(0.86f, 0.13f, 0.16f);
    public static readonly Rgba AccentBlue = new(0.12f, 0.45f, 0.95f);
    public static readonly Rgba Green = new(0.16f, 0.7f, 0.33f);
    public static readonly Rgba Gold = new(1f, 0.78f, 0.2f);
    public static readonly Rgba ButtonGrey = new(0.24f, 0.28f, 0.36f, 0.95f);
    public static readonly Rgba TextSoft = new(0.85f, 0.88f, 0.93f);

    /// <summary>A root canvas object at 1280×720 reference size.</summary>
    public static SceneObject Canvas(string name, int sortOrder)
    {
        // The canvas has no parent, unlike the other widgets, and its RectTransform is stretched
        // so that children have an area to anchor to.
        var o = new SceneObject(name) { Layer = Layers.UI };
        var c = o.AddComponent<Canvas>();
        c.SortOrder = sortOrder;
        o.AddComponent<RectTransform>().Stretch();
        return o;
    }

    /// <summary>An empty widget (a group) anchored at one point of its parent.</summary>
    public static SceneObject Group(SceneObject parent, string name, Vector2 anchor, Vector2 position, Vector2 size)
    {
        var o = parent.AddChild(new SceneObject(name) { Layer = Layers.UI });
        // The RectTransform goes on before any other component, and callers such as Pulse, Spin
        // and PillFit fetch it without a null check.
        o.AddComponent<RectTransform>().Place(anchor, position, size);
        return o;
    }

    /// <summary>A widget filling its parent.</summary>
    public static SceneObject Fill(SceneObject parent, string name, Rgba? color = null, float inset = 0f)
    {
        var o = parent.AddChild(new SceneObject(name) { Layer = Layers.UI });
        o.AddComponent<RectTransform>().Stretch(inset);
        // Without a colour no Image is added, so the widget draws nothing itself and the caller
        // can add its own Image or TextLabel, as Bar and FillLabel do. Code that fetches an Image
        // from a filled widget must have passed a colour.
        if (color is { } c) o.AddComponent<Image>().color = c;
        return o;
    }

    public static Image Panel(SceneObject parent, string name, Vector2 anchor, Vector2 position, Vector2 size, Rgba color, float rounded = 14f)
    {
        var o = Group(parent, name, anchor, position, size);
        var img = o.AddComponent<Image>();
        img.color = color;
        img.Rounded = rounded;
        return img;
    }

    public static TextLabel Label(SceneObject parent, string name, string text, Vector2 anchor, Vector2 position, Vector2 size,
        float fontSize = 24f, Rgba? color = null, TextAlign align = TextAlign.MiddleCenter, bool bold = false)
    {
        var o = Group(parent, name, anchor, position, size);
        var l = o.AddComponent<TextLabel>();
        l.text = text;
        l.FontSize = fontSize;
        // Null stands for white because a static readonly colour cannot be a default parameter
        // value.
        l.Color = color ?? Rgba.White;
        l.Alignment = align;
        l.Bold = bold;
        return l;
    }

    /// <summary>A label filling its parent.</summary>
    public static TextLabel FillLabel(SceneObject parent, string name, string text, float fontSize, Rgba? color = null, bool bold = true, TextAlign align = TextAlign.MiddleCenter)
    {
        var o = Fill(parent, name);
        var l = o.AddComponent<TextLabel>();
        l.text = text;
        l.FontSize = fontSize;
        l.Color = color ?? Rgba.White;
        l.Bold = bold;
        l.Alignment = align;
        return l;
    }

    /// <summary>
    /// A button whose object is named after the operation it calls, so scripts and tests press it by that name.
    /// A caption and an icon are optional children.
    /// </summary>
    public static Button Button(SceneObject parent, string name, Action onClick, Vector2 anchor, Vector2 position, Vector2 size,
        string? caption = null, IconShape? icon = null, Rgba? color = null, float fontSize = 26f, Key? hotKey = null)
    {
        var o = Group(parent, name, anchor, position, size);
        var img = o.AddComponent<Image>();
        img.color = color ?? ButtonGrey;
        // Corners follow the shorter side, so a 260 × 80 button gets a radius of 20.
        img.Rounded = MathF.Min(size.X, size.Y) * 0.25f;
        img.Outline = 2f;
        img.OutlineColor = new Rgba(1f, 1f, 1f, 0.18f);
        var b = o.AddComponent<Button>();
        b.OnClick = onClick;
        // Null leaves the button without a key.
        b.HotKey = hotKey;
        if (icon != null)
        {
            // The icon is a square of 0.62 of the shorter side. Alone it sits in the centre;
            // beside a caption its left edge is 14 units inside the button's. At 260 × 80 the side
            // is 49.6 and the centre lies at -130 + 24.8 + 14 = -91.2.
            float s = MathF.Min(size.X, size.Y) * 0.62f;
            var iconPos = caption == null ? Vector2.Zero : new Vector2(-size.X * 0.5f + s * 0.5f + 14f, 0f);
            var io = Group(o, "Icon", new Vector2(0.5f, 0.5f), iconPos, new Vector2(s, s));
            var ii = io.AddComponent<Image>();
            ii.Icon = icon;
            ii.RaycastTarget = false;
        }
        if (caption != null)
        {
            var lo = Fill(o, "Caption");
            // Fill anchors the caption to the button's edges, so SizeDelta is a difference from
            // the button's size. With an icon the caption gives up 0.6 of the shorter side and
            // moves right by half of that, which takes the room from the left only. At 260 × 80 it
            // is 212 wide and shifted by 24, so its right edge stays on the button's.
            if (icon != null) lo.GetComponent<RectTransform>()!.SizeDelta = new Vector2(-MathF.Min(size.X, size.Y) * 0.6f, 0f);
            if (icon != null) lo.GetComponent<RectTransform>()!.AnchoredPosition = new Vector2(MathF.Min(size.X, size.Y) * 0.3f, 0f);
            var l = lo.AddComponent<TextLabel>();
            l.text = caption;
            l.FontSize = fontSize;
            l.Bold = true;
        }
        return b;
    }

    /// <summary>The font size, at most <paramref name="size"/>, at which every line of <paramref name="text"/> fits <paramref name="width"/>.</summary>
    public static float FitSize(string text, float width, float size, bool bold = true)
    {
        float widest = 0f;
        foreach (var line in text.Split('\n')) widest = MathF.Max(widest, TextMetrics.Width(line, size, bold));
        return widest <= width ? size : MathF.Floor(size * width / widest * 10f) / 10f;
    }

    /// <summary>An icon image.</summary>
    public static Image Icon(SceneObject parent, string name, IconShape icon, Vector2 anchor, Vector2 position, float size, Rgba? color = null)
    {
        var o = Group(parent, name, anchor, position, new Vector2(size, size));
        var i = o.AddComponent<Image>();
        i.Icon = icon;
        i.color = color ?? Rgba.White;
        i.RaycastTarget = false;
        return i;
    }

    /// <summary>A bar: a dark track and a horizontal fill image (returned) on top of it.</summary>
    public static Image Bar(SceneObject parent, string name, Vector2 anchor, Vector2 position, Vector2 size, Rgba fillColor, float amount = 1f)
    {
        // The track carries the position and size, and the fill is its child. To move, hide or
        // recolour the whole bar, go to the parent of the returned image, as the HUD does for the
        // extra fuel gauge. Half the height as radius makes the ends round.
        var track = Panel(parent, name + "_track", anchor, position, size, new Rgba(0f, 0f, 0f, 0.5f), size.Y * 0.5f);
        var fo = Fill(track.Object, name, null, 3f);
        var fill = fo.AddComponent<Image>();
        fill.color = fillColor;
        fill.Rounded = size.Y * 0.4f;
        fill.FillMethod = FillMethod.Horizontal;
        fill.FillAmount = amount;
        fill.RaycastTarget = false;
        return fill;
    }

    /// <summary>A hidden object of the given name, where the scene needs one that has no content yet.</summary>
    public static SceneObject Placeholder(SceneObject parent, string name, bool active = false)
    {
        // It has no Image, so it shows nothing until a caller adds one, as the black screen does.
        // Passing true for active leaves the object switched on.
        var o = parent.AddChild(new SceneObject(name) { Layer = Layers.UI });
        o.AddComponent<RectTransform>().Stretch();
        o.SetActive(active);
        return o;
    }

    /// <summary>A looping pulse (buttons that ask to be pressed).</summary>
    public static void Pulse(SceneObject o, float amount = 0.06f, float speed = 3f)
    {
        var rt = o.GetComponent<RectTransform>()!;
        var a = o.AddComponent<Animator>();
        // Sine starts at 0, so the widget begins at its normal size and swings by the amount
        // either way. The motion overwrites Scale on both axes, so a scale set elsewhere is lost
        // while it plays.
        a.Motions["pulse"] = (_, t) => { float s = 1f + amount * MathF.Sin(t * speed); rt.Scale = new Vector2(s, s); };
        a.Play("pulse");
    }

    /// <summary>A looping spin (loading wheel).</summary>
    public static void Spin(SceneObject o, float degreesPerSecond = -240f)
    {
        var rt = o.GetComponent<RectTransform>()!;
        var a = o.AddComponent<Animator>();
        // The product is taken first, then the remainder, which keeps the angle within one turn
        // however long the wheel runs. The remainder keeps its sign: at t = 2 the default speed
        // gives -480, hence -120.
        a.Motions["spin"] = (_, t) => rt.Rotation = t * degreesPerSecond % 360f;
        a.Play("spin");
    }
}
