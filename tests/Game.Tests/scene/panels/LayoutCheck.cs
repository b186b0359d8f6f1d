using SirenCity.Platform;

namespace SirenCity.Game.Tests.Scene.Panels;

/// <summary>
/// Walks what is on screen now and lists every fault a player would see: a part outside the card or control it
/// belongs to, two parts over each other, a text that does not fit its place (a pill holds one line).
/// Containers that only fill their parent are see-through: their parts are laid out with their parent's. A
/// backdrop that fills its parent (a modal's shade, a badge over its button) covers the rest by design. Texts are
/// measured as the window's font draws them.
/// </summary>
public static class LayoutCheck
{
    /// <summary>Parts meant to lie over one another: a highlight behind its control, a star over its slot, the extra tank over the main gauge, a key cap on its control, a count on its bar.</summary>
    static readonly (string A, string B)[] Layered =
    {
        ("_indicator", ""), ("StarSlot_", "Star_"), ("fill_Image_track", "extraFuelFillImg_track"), ("SirenOffPng", "Icon"), ("KeyHint", ""),
        ("VideosFillImg_track", "TotalVideosWatched"),
    };

    const float Slack = 0.5f;

    public static ScreenRect Rect(SceneObject o) => Ui.GetScreenRect(o.GetComponent<RectTransform>()!);

    public static List<string> Faults(World world)
    {
        var faults = new List<string>();
        var canvases = world.All<Canvas>().Where(c => c.IsActiveAndEnabled).OrderBy(c => c.SortOrder).ToList();
        for (int i = 0; i < canvases.Count; i++) Level(canvases[i].Object, faults);
        // Canvases drawn over one another: a part of one over a part of another, unless the upper one shades the
        // whole screen (a modal covers what lies beneath by design).
        for (int upper = canvases.Count - 1; upper > 0; upper--)
        {
            var top = new List<SceneObject>();
            Gather(canvases[upper].Object, top);
            if (top.Count == 0) continue;
            if (top.Exists(o => Drawn(o) && IsScreenFill(o))) break;
            for (int lower = upper - 1; lower >= 0; lower--)
            {
                var under = new List<SceneObject>();
                GatherThroughShades(canvases[lower].Object, under);
                foreach (var a in top)
                {
                    if (Bounds(a) is not { } ra || IsScreenFill(a)) continue;
                    foreach (var b in under)
                        if (Bounds(b) is { } rb && !IsScreenFill(b) && Overlap(ra, rb)) faults.Add($"{Path(a)} {ra} lies over {Path(b)} {rb}");
                }
            }
        }
        return faults;
    }

    /// <summary>Every drawn part on screen now that a point of the view must stay clear of (the see-through containers left out).</summary>
    public static List<(string Name, ScreenRect Rect)> Widgets(World world)
    {
        var list = new List<(string, ScreenRect)>();
        foreach (var c in world.All<Canvas>())
        {
            if (!c.IsActiveAndEnabled) continue;
            var items = new List<SceneObject>();
            Gather(c.Object, items);
            foreach (var o in items)
                if (Bounds(o) is { } r && !IsScreenFill(o)) list.Add((Path(o), r));
        }
        return list;
    }

    public static bool Overlaps(ScreenRect a, ScreenRect b) => Overlap(a, b);

    public static void AssertClean(World world, string when)
    {
        var faults = Faults(world);
        Assert.True(faults.Count == 0, when + ":\n  " + string.Join("\n  ", faults));
    }

    /// <summary>Checks one container: its parts apart and, for a card or control, inside it; then each part's own parts.</summary>
    static void Level(SceneObject owner, List<string> faults)
    {
        var items = new List<SceneObject>();
        Gather(owner, items);
        bool card = Drawn(owner) && !IsScreenFill(owner);
        var ownerRect = Rect(owner);
        for (int i = 0; i < items.Count; i++)
        {
            var a = items[i];
            var ba = Bounds(a);
            if (ba == null) continue;
            if (card && !IsFill(a) && !MayStickOut(owner, a) && !Inside(ba.Value, ownerRect)) faults.Add($"{Path(a)} {ba} sticks out of {Path(owner)} {ownerRect}");
            if (IsFill(a)) continue;
            for (int j = i + 1; j < items.Count; j++)
            {
                var b = items[j];
                if (IsFill(b) || IsLayered(a, b)) continue;
                var bb = Bounds(b);
                if (bb == null || OnCard(a, ba.Value, b, bb.Value)) continue;
                if (Overlap(ba.Value, bb.Value)) faults.Add($"{Path(a)} {ba} overlaps {Path(b)} {bb}");
            }
        }
        // A modal's controls belong on its card (a promotion banner beside it is not one of them).
        var modalCard = items.Find(o => o.Name == "Card" && Drawn(o));
        if (modalCard != null)
        {
            foreach (var part in items)
            {
                if (part == modalCard || part.GetComponent<Button>() == null || part.GetComponent<RawImage>() != null) continue;
                if (Bounds(part) is { } pb && !Inside(pb, Rect(modalCard))) faults.Add($"{Path(part)} {pb} is off its card {Rect(modalCard)}");
            }
        }
        if (owner.GetComponent<TextLabel>() is { } label) Text(label, faults);
        foreach (var item in items) Level(item, faults);
    }

    /// <summary>The parts of a canvas as a canvas above sees them: a modal's shade is looked through to its card.</summary>
    static void GatherThroughShades(SceneObject owner, List<SceneObject> items)
    {
        var level = new List<SceneObject>();
        Gather(owner, level);
        foreach (var o in level)
        {
            if (IsScreenFill(o)) GatherThroughShades(o, items);
            else items.Add(o);
        }
    }

    /// <summary>The active parts of a container, looking through containers that only fill it.</summary>
    static void Gather(SceneObject owner, List<SceneObject> items)
    {
        for (int i = 0; i < owner.Transform.ChildCount; i++)
        {
            var c = owner.Transform.GetChild(i).Object;
            if (!c.ActiveSelf || c.GetComponent<RectTransform>() == null) continue;
            if (IsFill(c) && !Drawn(c) && c.GetComponent<TextLabel>() == null) Gather(c, items);
            else items.Add(c);
        }
    }

    static void Text(TextLabel l, List<string> faults)
    {
        if (!l.IsActiveAndEnabled || string.IsNullOrEmpty(l.text) || l.Color.A <= 0.003f) return;
        var canvas = l.Object.GetComponentInParent<Canvas>();
        float s = canvas?.Scale ?? 1f;
        var r = Rect(l.Object);
        float size = MathF.Max(4f, l.FontSize * s);
        float lh = TextMetrics.LineHeight(size);
        int lines = TextMetrics.Lines(l.text, r.Width, size, l.Bold, l.WordWrap, out float widest);
        int room = InCapsule(l.Object) ? 1 : Math.Max(1, (int)((r.Height + Slack) / lh));
        if (lines > room || widest > r.Width + 1f)
            faults.Add($"'{l.text}' in {Path(l.Object)} takes {lines} line(s) {widest:0} wide, room for {room} in {r.Width:0}x{r.Height:0}");
    }

    /// <summary>Everything drawn under a part (its own face and any of its parts'), or null when nothing is.</summary>
    static ScreenRect? Bounds(SceneObject o)
    {
        ScreenRect? r = Drawn(o) ? Rect(o) : HasText(o) ? TextRect(o, o.GetComponent<TextLabel>()!) : null;
        for (int i = 0; i < o.Transform.ChildCount; i++)
        {
            var c = o.Transform.GetChild(i).Object;
            if (!c.ActiveSelf || c.GetComponent<RectTransform>() == null) continue;
            var cb = Bounds(c);
            if (cb == null) continue;
            r = r == null ? cb : Union(r.Value, cb.Value);
        }
        return r;
    }

    /// <summary>A control laid wholly on a card beside it (a modal's answers over its card) is on it, not over it.</summary>
    static bool OnCard(SceneObject a, ScreenRect ra, SceneObject b, ScreenRect rb) =>
        (a.Name == "Card" && Inside(rb, Rect(a))) || (b.Name == "Card" && Inside(ra, Rect(b)));

    /// <summary>A pill's text is one line: a second one runs over its round ends.</summary>
    static bool InCapsule(SceneObject o)
    {
        for (var p = o; p != null; p = p.Transform.Parent?.Object)
        {
            if (p.GetComponent<Image>() is { Icon: null } img && img.color.A > 0.003f)
                return img.Rounded * 2f >= p.GetComponent<RectTransform>()!.SizeDelta.Y * 0.9f && img.Rounded > 0f;
        }
        return false;
    }

    /// <summary>A key's badge sits on its control's corner; a round control's caption stands beneath it.</summary>
    static bool MayStickOut(SceneObject owner, SceneObject part) =>
        part.Name == "KeyHint" || (part.Name == "Label" && owner.GetComponent<Button>() != null && !Drawn(part));

    /// <summary>Where a label's lines are drawn inside its rectangle, by its alignment.</summary>
    static ScreenRect TextRect(SceneObject o, TextLabel l)
    {
        var r = Rect(o);
        float s = o.GetComponentInParent<Canvas>()?.Scale ?? 1f;
        float size = MathF.Max(4f, l.FontSize * s);
        int lines = TextMetrics.Lines(l.text, r.Width, size, l.Bold, l.WordWrap, out float w);
        float h = lines * TextMetrics.LineHeight(size);
        int col = (int)l.Alignment % 3, row = (int)l.Alignment / 3;
        float x = col == 0 ? r.X : col == 1 ? r.X + (r.Width - w) * 0.5f : r.X + r.Width - w;
        float y = row == 0 ? r.Y : row == 1 ? r.Y + (r.Height - h) * 0.5f : r.Y + r.Height - h;
        return new ScreenRect(x, y, w, h);
    }

    static bool HasText(SceneObject o) => o.GetComponent<TextLabel>() is { } l && !string.IsNullOrEmpty(l.text) && l.Color.A > 0.003f;

    static bool Drawn(SceneObject o)
    {
        if (o.GetComponent<Image>() is { IsActiveAndEnabled: true } img)
        {
            if (img.color.A <= 0.003f) return false;
            return img.FillMethod == FillMethod.None || img.fillAmount > 0f;
        }
        return o.GetComponent<RawImage>() is { IsActiveAndEnabled: true };
    }

    /// <summary>A part the size of its parent (a label inset from its parent's edges is a part of its own).</summary>
    static bool IsFill(SceneObject o)
    {
        var rt = o.GetComponent<RectTransform>()!;
        bool anchored = rt.AnchorMin.X <= 0f && rt.AnchorMin.Y <= 0f && rt.AnchorMax.X >= 1f && rt.AnchorMax.Y >= 1f;
        return anchored && rt.SizeDelta.X >= -8f && rt.SizeDelta.Y >= -8f && MathF.Abs(rt.AnchoredPosition.X) <= 4f;
    }

    static bool IsScreenFill(SceneObject o)
    {
        var r = Rect(o);
        var screen = World.Current.Context.Screen;
        return r.Width >= screen.Width - 1f && r.Height >= screen.Height - 1f;
    }

    static bool IsLayered(SceneObject a, SceneObject b)
    {
        foreach (var (x, y) in Layered)
        {
            if (a.Name.Contains(x, StringComparison.Ordinal) && b.Name.Contains(y, StringComparison.Ordinal)) return true;
            if (b.Name.Contains(x, StringComparison.Ordinal) && a.Name.Contains(y, StringComparison.Ordinal)) return true;
        }
        return false;
    }

    static ScreenRect Union(ScreenRect a, ScreenRect b)
    {
        float x0 = MathF.Min(a.X, b.X), y0 = MathF.Min(a.Y, b.Y);
        float x1 = MathF.Max(a.X + a.Width, b.X + b.Width), y1 = MathF.Max(a.Y + a.Height, b.Y + b.Height);
        return new ScreenRect(x0, y0, x1 - x0, y1 - y0);
    }

    static bool Overlap(ScreenRect a, ScreenRect b) =>
        a.X < b.X + b.Width - Slack && b.X < a.X + a.Width - Slack && a.Y < b.Y + b.Height - Slack && b.Y < a.Y + a.Height - Slack;

    static bool Inside(ScreenRect inner, ScreenRect outer) =>
        inner.X >= outer.X - Slack && inner.Y >= outer.Y - Slack && inner.X + inner.Width <= outer.X + outer.Width + Slack && inner.Y + inner.Height <= outer.Y + outer.Height + Slack;

    static string Path(SceneObject o)
    {
        var parent = o.Transform.Parent?.Object;
        return parent == null ? o.Name : parent.Name + "/" + o.Name;
    }
}
