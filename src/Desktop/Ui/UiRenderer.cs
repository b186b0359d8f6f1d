using System.Numerics;
using SirenCity.Platform;
using PImage = SirenCity.Platform.Image;

namespace SirenCity.Desktop;

/// <summary>
/// Draws every active canvas's widgets back to front: images (rounded, gradient, outlined, filled by
/// amount, or an icon shape), raw images, labels with shadow and wrapping, and joystick knobs, with each
/// button's tint for its state. Canvas units scale to pixels by the canvas's scale.
/// </summary>
public sealed class UiRenderer
{
    readonly IUiPainter _painter;
    readonly FadedPainter _faded;
    readonly List<float> _fades = new();
    readonly List<PImage> _dims = new();
    PImage? _backdrop;
    bool _merging;
    Rgba _mergedTop, _mergedBottom;
    float _mergedDim = 1f;
    readonly List<SceneObject> _order = new();
    readonly List<Vector2> _outline = new();
    readonly List<Vector2> _fan = new();
    readonly Dictionary<TextLabel, TextLayout> _layouts = new(ReferenceEqualityComparer.Instance);
    readonly List<TextLabel> _stale = new();
    int _frame;

    public UiRenderer(IUiPainter painter) => _painter = _faded = new FadedPainter(painter);

    /// <summary>
    /// Finds the UI's layers over the whole window that <see cref="Merge"/> lays over in one go: the see-through
    /// colour (plain or top to bottom) the UI draws first over exactly the whole window, with nothing under it but
    /// the scene (the menus' vignette), and the see-through black layers over the whole window that dim what lies
    /// under a dialog. Returns how many layers it finds (0: none); what <see cref="Draw"/> draws stays as it was.
    /// </summary>
    /// <param name="top">The vignette's colour at the window's top edge (transparent: none).</param>
    /// <param name="bottom">The vignette's colour at the window's bottom edge.</param>
    /// <param name="dim">What the dimming layers leave of the colours under them (1: none).</param>
    public int Fold(World world, out Rgba top, out Rgba bottom, out float dim)
    {
        Unfold();
        top = bottom = new Rgba(0f, 0f, 0f, 0f);
        dim = 1f;
        Ui.CollectDrawOrder(world, _order);
        bool first = true;
        for (int i = 0; i < _order.Count; i++)
        {
            var obj = _order[i];
            if (obj.GetComponent<RectTransform>() is not { } rt || !Draws(obj)) continue;
            bool plain = PlainOverWindow(obj, rt, world.Context.Screen, out var img);
            if (first && plain)
            {
                _backdrop = img;
                top = img!.color;
                bottom = img.GradientBottom ?? img.color;
            }
            else if (plain && img!.color is { R: 0f, G: 0f, B: 0f } c && img.GradientBottom is null)
            {
                _dims.Add(img);
                dim *= 1f - c.ToBytes().A / 255f;
            }
            first = false;
        }
        return (_backdrop != null ? 1 : 0) + _dims.Count;
    }

    /// <summary>
    /// Draws the layers <see cref="Fold"/> finds, when there are two or more, as one layer where the first of them
    /// stood: a frame under a dialog blends one full-window layer instead of the vignette and the dimming each.
    /// What lies between them is darkened as the dimming would have. Returns how many layers that merges (0: none).
    /// PERF: software GL pays for every pixel a blended full-window layer covers.
    /// </summary>
    public int Merge(World world)
    {
        int n = Fold(world, out _mergedTop, out _mergedBottom, out _mergedDim);
        if (n < 2)
        {
            Unfold();
            return 0;
        }
        _merging = true;
        return n;
    }

    /// <summary>Rows of bands the merged layer is drawn in: its colour is not straight from top to bottom, a band's near enough.</summary>
    public const int MergedBands = 8;

    /// <summary>
    /// The colour that, blended over a pixel as one layer, leaves what the vignette (<paramref name="top"/> to
    /// <paramref name="bottom"/>, at <paramref name="t"/> from the top) and then the dimming that leaves
    /// <paramref name="dim"/> of every colour would.
    /// </summary>
    public static Rgba Merged(Rgba top, Rgba bottom, float dim, float t)
    {
        var v = Rgba.Lerp(top, bottom, t);
        float a = 1f - (1f - v.A) * dim;
        if (a <= 0f) return new Rgba(0f, 0f, 0f, 0f);
        float k = v.A * dim / a;
        return new Rgba(v.R * k, v.G * k, v.B * k, a);
    }

    void DrawMerged(Screen screen)
    {
        float w = screen.Width, h = screen.Height;
        for (int k = 0; k < MergedBands; k++)
        {
            float y0 = h * k / MergedBands, y1 = h * (k + 1) / MergedBands;
            var band = new ScreenRect(0f, y0, w, y1 - y0);
            UiGeometry.RoundedRect(band, 0f, _outline);
            UiGeometry.Fill(_outline, band, FillMethod.None, 1f, 0, _fan);
            _painter.Fan(_fan, band, Merged(_mergedTop, _mergedBottom, _mergedDim, (float)k / MergedBands),
                Merged(_mergedTop, _mergedBottom, _mergedDim, (float)(k + 1) / MergedBands), null, default);
        }
    }

    /// <summary>Draws every layer again, none merged.</summary>
    public void Unfold()
    {
        _merging = false;
        _backdrop = null;
        _dims.Clear();
    }

    /// <summary>Whether the object draws anything.</summary>
    static bool Draws(SceneObject obj) =>
        obj.GetComponent<PImage>() is { IsActiveAndEnabled: true } im && (im.color.A > 0.003f || im.Icon != null)
        || obj.GetComponent<Button>() is { IsActiveAndEnabled: true, IsFocused: true }
        || obj.GetComponent<RawImage>() is { IsActiveAndEnabled: true }
        || obj.GetComponent<Joystick>() is { IsActiveAndEnabled: true, Drawn: true }
        || obj.GetComponent<TextLabel>() is { IsActiveAndEnabled: true } l && !string.IsNullOrEmpty(l.text) && l.Color.A > 0.003f;

    /// <summary>A plain colour over exactly the whole window, edge to edge, and nothing else.</summary>
    static bool PlainOverWindow(SceneObject obj, RectTransform rt, Screen screen, out PImage? img)
    {
        img = obj.GetComponent<PImage>();
        if (img is not { IsActiveAndEnabled: true } || img.color.A <= 0.003f || img.Icon != null || img.Texture != null) return false;
        bool more = obj.GetComponent<Button>() is { IsActiveAndEnabled: true } || obj.GetComponent<RawImage>() is { IsActiveAndEnabled: true }
            || obj.GetComponent<Joystick>() is { IsActiveAndEnabled: true, Drawn: true }
            || obj.GetComponent<TextLabel>() is { IsActiveAndEnabled: true } l && !string.IsNullOrEmpty(l.text);
        if (more) return false;
        if (img.Outline > 0f && img.OutlineColor.A > 0f || img.FillMethod != FillMethod.None && img.fillAmount < 1f) return false;
        if (rt.Scale != Vector2.One || rt.Rotation != 0f) return false;
        float s = obj.GetComponentInParent<Canvas>()?.Scale ?? 1f;
        return img.Rounded * s < 0.5f && Edges(Ui.GetScreenRect(rt), screen.Width, screen.Height);
    }

    static bool Edges(ScreenRect r, int width, int height) =>
        MathF.Abs(r.X) < 0.5f && MathF.Abs(r.Y) < 0.5f && MathF.Abs(r.Width - width) < 0.5f && MathF.Abs(r.Height - height) < 0.5f;

    public void Draw(World world)
    {
        Ui.CollectDrawOrder(world, _order);
        int mergeAt = Fades();
        for (int i = 0; i < _order.Count; i++)
        {
            var obj = _order[i];
            var rt = obj.GetComponent<RectTransform>();
            if (rt == null) continue;
            _faded.Factor = 1f;
            if (i == mergeAt) DrawMerged(world.Context.Screen);
            _faded.Factor = _fades[i];
            var rect = Ui.GetScreenRect(rt);
            var canvas = obj.GetComponentInParent<Canvas>();
            float s = canvas?.Scale ?? 1f;
            var button = obj.GetComponent<Button>();
            var tint = button != null && button.IsActiveAndEnabled ? Tint(button) : Rgba.White;
            var pivot = new Vector2(rect.X + rect.Width * rt.Pivot.X, rect.Y + rect.Height * (1f - rt.Pivot.Y));

            if (obj.GetComponent<PImage>() is { IsActiveAndEnabled: true } img && !IsMerged(img)) DrawImage(img, rect, s, tint, pivot, rt);
            if (button is { IsFocused: true, IsActiveAndEnabled: true }) DrawFocus(button, rect, s, pivot, rt);
            if (obj.GetComponent<RawImage>() is { IsActiveAndEnabled: true } raw) DrawRaw(raw, rect, tint, pivot, rt);
            if (obj.GetComponent<Joystick>() is { IsActiveAndEnabled: true, Drawn: true } stick) DrawStick(stick, rect);
            if (obj.GetComponent<TextLabel>() is { IsActiveAndEnabled: true } label) DrawLabel(label, Scaled(rect, pivot, rt.Scale), s * MathF.Min(rt.Scale.X, rt.Scale.Y));
        }
        _faded.Factor = 1f;
        // Forget layouts of labels that are gone, now and then.
        if (++_frame % 300 == 0)
        {
            _stale.Clear();
            foreach (var kv in _layouts) if (kv.Key.WasDestroyed) _stale.Add(kv.Key);
            foreach (var l in _stale) _layouts.Remove(l);
        }
    }

    bool IsMerged(PImage img) => _merging && (ReferenceEquals(img, _backdrop) || _dims.Contains(img));

    /// <summary>
    /// For each object in the draw order, what the merged dimming layers drawn after it leave of its colours; returns
    /// where the merged layer goes (-1: none), under which nothing is darkened: the merged layer darkens it.
    /// </summary>
    int Fades()
    {
        _fades.Clear();
        for (int i = 0; i < _order.Count; i++) _fades.Add(1f);
        if (!_merging) return -1;
        float left = 1f;
        int first = -1;
        for (int i = _order.Count - 1; i >= 0; i--)
        {
            _fades[i] = left;
            if (_order[i].GetComponent<PImage>() is not { } img || !IsMerged(img)) continue;
            first = i;
            if (_dims.Contains(img)) left *= 1f - img.color.ToBytes().A / 255f;
        }
        for (int i = 0; i < first; i++) _fades[i] = 1f;
        return first;
    }

    /// <summary>The button's tint for its state: disabled, held, hovered or normal.</summary>
    public static Rgba Tint(Button b) =>
        !b.Interactable ? b.DisabledTint : b.IsHeld ? b.PressedTint : b.IsHovered ? b.HoverTint : b.NormalTint;

    /// <summary>
    /// Clamping matters for factors above 1: 0.6 times 2 gives 1 rather than 1.2.
    /// </summary>
    public static Rgba Multiply(Rgba a, Rgba b) =>
        new(Math.Clamp(a.R * b.R, 0f, 1f), Math.Clamp(a.G * b.G, 0f, 1f), Math.Clamp(a.B * b.B, 0f, 1f), Math.Clamp(a.A * b.A, 0f, 1f));

    static ScreenRect Scaled(ScreenRect r, Vector2 pivot, Vector2 scale)
    {
        if (scale == Vector2.One) return r;
        // Keeps the pivot fixed: with pivot 100, X 80, width 40 and scale 2, X becomes 60 and the
        // width 80.
        return new ScreenRect(pivot.X + (r.X - pivot.X) * scale.X, pivot.Y + (r.Y - pivot.Y) * scale.Y, r.Width * scale.X, r.Height * scale.Y);
    }

    void DrawImage(PImage img, ScreenRect rect, float s, Rgba tint, Vector2 pivot, RectTransform rt)
    {
        var color = Multiply(img.color, tint);
        if (color.A <= 0.003f) return;
        if (img.Icon != null)
        {
            var r = Scaled(rect, pivot, rt.Scale);
            IconShapes.Draw(_painter, img.Icon, r, color);
            return;
        }
        UiGeometry.RoundedRect(rect, img.Rounded * s, _outline);
        UiGeometry.Transform(_outline, pivot, rt.Scale, rt.Rotation);
        var bottom = img.GradientBottom is { } g ? Multiply(g, tint) : color;
        if (img.Outline > 0f && img.OutlineColor.A > 0f)
        {
            // The outline is a slightly larger shape behind the face.
            float w = img.Outline * s;
            var outer = new ScreenRect(rect.X - w, rect.Y - w, rect.Width + 2 * w, rect.Height + 2 * w);
            UiGeometry.RoundedRect(outer, img.Rounded * s + w, _fan);
            UiGeometry.Transform(_fan, pivot, rt.Scale, rt.Rotation);
            var oc = img.OutlineColor with { A = img.OutlineColor.A * color.A };
            // PERF: behind a whole opaque face only the band round it shows: software GL pays for every pixel blended.
            bool hidden = img.Texture == null && Opaque(color) && Opaque(bottom) && (img.FillMethod == FillMethod.None || img.fillAmount >= 1f);
            if (hidden && _fan.Count == _outline.Count) Band(_fan, _outline, oc);
            else _painter.Fan(_fan, outer, oc, oc, null, default);
        }
        UiGeometry.Fill(_outline, rect, img.FillMethod, img.fillAmount, img.FillOrigin, _fan);
        if (_fan.Count < 3) return;
        _painter.Fan(_fan, rect, color, bottom, img.Texture, new Vector4(0, 0, 1, 1));
    }

    static bool Opaque(Rgba c) => c.ToBytes().A == 255;

    /// <summary>The band between two outlines of as many points, one inside the other, as a quad per edge.</summary>
    void Band(List<Vector2> outer, List<Vector2> inner, Rgba color)
    {
        for (int i = 0; i < outer.Count; i++)
        {
            int j = (i + 1) % outer.Count;
            _painter.Triangle(outer[i], outer[j], inner[j], color);
            _painter.Triangle(outer[i], inner[j], inner[i], color);
        }
    }

    /// <summary>A bright ring round the button the keyboard or gamepad would press.</summary>
    void DrawFocus(Button button, ScreenRect rect, float s, Vector2 pivot, RectTransform rt)
    {
        float gap = 5f * s;
        var outer = new ScreenRect(rect.X - gap, rect.Y - gap, rect.Width + 2 * gap, rect.Height + 2 * gap);
        float rounded = button.GetComponent<PImage>()?.Rounded ?? 0f;
        UiGeometry.RoundedRect(outer, rounded * s + gap, _fan);
        UiGeometry.Transform(_fan, pivot, rt.Scale, rt.Rotation);
        // The modulo joins the last point back to the first, closing the ring.
        for (int i = 0; i < _fan.Count; i++) _painter.Line(_fan[i], _fan[(i + 1) % _fan.Count], MathF.Max(2f, 3f * s), FocusColor);
    }

    public static readonly Rgba FocusColor = new(1f, 0.85f, 0.2f, 1f);

    static Vector2 Centroid(List<Vector2> pts)
    {
        var sum = Vector2.Zero;
        for (int i = 0; i < pts.Count; i++) sum += pts[i];
        return sum / pts.Count;
    }

    void DrawRaw(RawImage raw, ScreenRect rect, Rgba tint, Vector2 pivot, RectTransform rt)
    {
        // A render texture wins over a plain texture when both are set.
        object? tex = (object?)raw.renderTexture ?? raw.texture;
        var color = Multiply(raw.color, tint);
        UiGeometry.RoundedRect(rect, 0f, _outline);
        UiGeometry.Transform(_outline, pivot, rt.Scale, rt.Rotation);
        _fan.Clear();
        // The fan starts at the centre, runs round the outline and repeats the first corner,
        // without which the last wedge would be missing.
        _fan.Add(Centroid(_outline));
        _fan.AddRange(_outline);
        _fan.Add(_outline[0]);
        _painter.Fan(_fan, rect, color, color, tex, raw.UvRect);
    }

    void DrawStick(Joystick stick, ScreenRect rect)
    {
        var c = rect.Center;
        float r = MathF.Min(rect.Width, rect.Height) * 0.5f;
        _painter.Ring(c, r * 0.92f, r, 0f, 360f, new Rgba(1f, 1f, 1f, 0.45f));
        // Y is negated because screen Y grows downwards. With r 100, HandleRange 1 and Value (1,
        // 0) the knob sits 55 pixels right of centre, and its 38 radius reaches 93, just touching
        // the ring.
        var knob = c + new Vector2(stick.Value.X, -stick.Value.Y) * r * 0.55f * stick.HandleRange;
        _painter.Circle(knob, r * 0.38f, new Rgba(1f, 1f, 1f, stick.Pressed ? 0.9f : 0.7f));
    }

    void DrawLabel(TextLabel label, ScreenRect rect, float s)
    {
        if (string.IsNullOrEmpty(label.text) || label.Color.A <= 0.003f) return;
        float size = MathF.Max(4f, label.FontSize * s);
        if (!_layouts.TryGetValue(label, out var layout))
        {
            layout = new TextLayout();
            _layouts[label] = layout;
        }
        // Must run before the lines are read, since their Start and Length index into this same
        // text.
        layout.Update(label.text, rect.Width, size, label.WordWrap, label.Bold, _painter);
        float lh = _painter.LineHeight(size);
        var shadow = new Rgba(0f, 0f, 0f, 0.45f * label.Color.A);
        // The shadow offset is 6% of the font size but at least a pixel: 2.4 at size 40, 1 at size
        // 10.
        float off = MathF.Max(1f, size * 0.06f);
        var lines = layout.Lines;
        for (int i = 0; i < lines.Count; i++)
        {
            var line = lines[i];
            // Blank lines draw nothing, yet still count in i, so the lines after them keep their
            // places.
            if (line.Length == 0) continue;
            var span = label.text.AsSpan(line.Start, line.Length);
            var pos = layout.Place(i, rect, label.Alignment, lh);
            if (label.Shadow) _painter.Text(span, pos + new Vector2(off, off), size, shadow, label.Bold);
            _painter.Text(span, pos, size, label.Color, label.Bold);
        }
    }
}
