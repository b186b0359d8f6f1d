using System.Numerics;

namespace SirenCity.Platform;

/// <summary>
/// A menu the keyboard and the gamepad can walk: while its object is shown, the arrows and the d-pad move the
/// focus between its buttons (to the nearest one that way on the screen), Enter and the pad's A press the
/// focused one. A modal menu also keeps the hot keys of every button outside it from firing, so a key means
/// what the panel on top says. When several menus are shown, the one made last is on top.
/// </summary>
public sealed class MenuFocus : Component
{
    /// <summary>Hot keys outside this menu are silent while it is shown.</summary>
    public bool Modal = true;
    /// <summary>False leaves Left and Right (and the d-pad's) to the menu's own hot keys: only Up and Down move the focus.</summary>
    public bool LeftRight = true;
    /// <summary>False while the menu reads the keys itself (a key being rebound): no moving, no Enter.</summary>
    public bool Navigation = true;
    /// <summary>The back key (Escape, the pad's B) reaches nothing below this menu while it is shown.</summary>
    public bool HoldsBackKey;
    /// <summary>The button focused when the menu opens (null: the first in draw order).</summary>
    public Button? DefaultButton;
    /// <summary>The button Enter presses now.</summary>
    public Button? Focused { get; internal set; }

    public override void onActivate() => Focus(null);

    /// <summary>The button is a child of this menu's object (at any depth).</summary>
    public bool Contains(Button b)
    {
        for (var t = b.Transform; t != null; t = t.Parent) if (t.Object == Object) return true;
        return false;
    }

    /// <summary>Moves the focus to <paramref name="b"/> (a button inside the menu), as the arrows would.</summary>
    public void Focus(Button? b)
    {
        if (Focused != null) Focused.IsFocused = false;
        Focused = b;
        if (b != null) b.IsFocused = true;
    }

    /// <summary>The nearest button from <paramref name="from"/> in <paramref name="dir"/> (screen pixels, y down), or null.</summary>
    public static Button? Nearest(Button from, Vector2 dir, List<Button> candidates)
    {
        var rt = from.GetComponent<RectTransform>();
        if (rt == null) return null;
        var c = Ui.GetScreenRect(rt).Center;
        Button? best = null;
        float bestScore = float.MaxValue;
        for (int i = 0; i < candidates.Count; i++)
        {
            var b = candidates[i];
            if (b == from || b.GetComponent<RectTransform>() is not { } brt) continue;
            var d = Ui.GetScreenRect(brt).Center - c;
            float along = Vector2.Dot(d, dir);
            if (along <= 1f) continue;
            float across = MathF.Abs(d.X * dir.Y - d.Y * dir.X);
            // Straight ahead wins over nearer but far to the side.
            float score = along + across * 2f;
            if (score < bestScore) { bestScore = score; best = b; }
        }
        return best;
    }
}
