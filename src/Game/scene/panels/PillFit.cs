using System.Numerics;
using SirenCity.Platform;

namespace SirenCity.Game.Scene.Panels;

/// <summary>
/// Grows a one-line pill to its text (between a least and a greatest width), and past the greatest shrinks the
/// text instead, so a long title never wraps over the pill's round ends or under its icon. Refits when the text changes.
/// </summary>
public sealed class PillFit : Component
{
    public TextLabel Label = null!;
    /// <summary>Room before the text (the icon) and after it, reference units.</summary>
    public float Lead = 20f, Trail = 20f;
    public float MinWidth = 100f, MaxWidth = 1000f;

    string? _fitted;
    float _size = -1f;

    public override void onLateFrame()
    {
        if (!ReferenceEquals(Label.text, _fitted)) Fit();
    }

    public void Fit()
    {
        if (_size < 0f) _size = Label.FontSize;
        _fitted = Label.text;
        float room = MaxWidth - Lead - Trail;
        Label.FontSize = UiKit.FitSize(Label.text, room - 2f, _size, Label.Bold);
        // A unit to spare, so rounding at any window size never tips the text onto a second line.
        float width = Math.Clamp(MathF.Ceiling(Lead + TextMetrics.Width(Label.text, Label.FontSize, Label.Bold) + Trail + 1f), MinWidth, MaxWidth);
        var rt = Object.GetComponent<RectTransform>()!;
        rt.SizeDelta = new Vector2(width, rt.SizeDelta.Y);
        var lt = Label.Object.GetComponent<RectTransform>()!;
        lt.AnchorMin = lt.AnchorMax = new Vector2(0.5f, 0.5f);
        lt.Pivot = new Vector2(0.5f, 0.5f);
        lt.SizeDelta = new Vector2(width - Lead - Trail, lt.SizeDelta.Y);
        lt.AnchoredPosition = new Vector2((Lead - Trail) * 0.5f, lt.AnchoredPosition.Y);
    }

    /// <summary>Fits <paramref name="pill"/> to <paramref name="label"/> now and whenever its text changes.</summary>
    public static PillFit Attach(SceneObject pill, TextLabel label, float lead, float trail, float minWidth, float maxWidth)
    {
        var fit = pill.AddComponent<PillFit>();
        fit.Label = label;
        fit.Lead = lead;
        fit.Trail = trail;
        fit.MinWidth = minWidth;
        fit.MaxWidth = maxWidth;
        fit.Fit();
        return fit;
    }
}
