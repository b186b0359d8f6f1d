using System.Numerics;

namespace SirenCity.Platform;

/// <summary>
/// Automatic vertical layout on the immediate-mode overlay: each widget goes below the last one, so an
/// <c>onOverlay</c> hook can list its widgets in order without placing them.
/// </summary>
public sealed class OverlayLayout
{
    public const float LabelHeight = 22f;
    public const float ScrollbarHeight = 18f;
    public const float ToggleHeight = 22f;
    public const float Spacing = 4f;

    Overlay _overlay;
    float _x;

    public OverlayLayout(Overlay overlay, float x = 10f, float y = 10f)
    {
        _overlay = overlay;
        _x = x;
        Y = y;
    }

    /// <summary>Starts a new pass at (x, y), so one layout serves every frame.</summary>
    public OverlayLayout Begin(Overlay overlay, float x = 10f, float y = 10f)
    {
        _overlay = overlay;
        _x = x;
        Y = y;
        return this;
    }

    /// <summary>Where the next widget goes.</summary>
    public float Y { get; private set; }

    public void Label(string text, float fontSize = 18f, Rgba? color = null)
    {
        float h = MathF.Max(LabelHeight, fontSize + 4f);
        _overlay.Label(_x, Y, text, fontSize, color);
        Y += h + Spacing;
    }

    /// <summary>
    /// A horizontal scroll bar over <paramref name="min"/>..<paramref name="max"/>; <paramref name="thumb"/> is the
    /// thumb's share of the range as drawn. The whole range stays reachable (a scroll bar that stops a thumb short
    /// of the end could not set the top value). Returns the new value.
    /// </summary>
    public float HorizontalScrollbar(float value, float thumb, float min, float max, float width)
    {
        _ = thumb;
        float v = _overlay.Slider(_x, Y, width, Math.Clamp(value, MathF.Min(min, max), MathF.Max(min, max)), min, max);
        Y += ScrollbarHeight + Spacing;
        return v;
    }

    public bool Toggle(bool value, string text, float width = 220f)
    {
        bool v = _overlay.Toggle(_x, Y, width, ToggleHeight, value, text);
        Y += ToggleHeight + Spacing;
        return v;
    }

    public Vector2 Origin => new(_x, Y);
}
