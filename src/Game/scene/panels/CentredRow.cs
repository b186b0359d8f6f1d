using SirenCity.Platform;

namespace SirenCity.Game.Scene.Panels;

/// <summary>
/// Keeps the shown children of a row centred side by side, so a control that comes and goes (abort in the pause
/// menu) leaves no gap and no lopsided row behind it.
/// </summary>
public sealed class CentredRow : Component
{
    /// <summary>Gap between neighbours, reference units.</summary>
    public float Spacing = 40f;

    public override void onBegin() => Arrange();

    public override void onLateFrame() => Arrange();

    public void Arrange()
    {
        float total = 0f;
        int shown = 0;
        for (int i = 0; i < Transform.ChildCount; i++)
        {
            var child = Transform.GetChild(i).Object;
            if (!child.ActiveSelf || child.GetComponent<RectTransform>() is not { } rt) continue;
            total += rt.SizeDelta.X;
            shown++;
        }
        if (shown == 0) return;
        float x = -(total + Spacing * (shown - 1)) * 0.5f;
        for (int i = 0; i < Transform.ChildCount; i++)
        {
            var child = Transform.GetChild(i).Object;
            if (!child.ActiveSelf || child.GetComponent<RectTransform>() is not { } rt) continue;
            float w = rt.SizeDelta.X;
            rt.AnchoredPosition = new System.Numerics.Vector2(x + w * (rt.Pivot.X), rt.AnchoredPosition.Y);
            x += w + Spacing;
        }
    }
}
