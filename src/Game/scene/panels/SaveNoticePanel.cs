using System.Numerics;
using SirenCity.Platform;

namespace SirenCity.Game.Scene.Panels;

/// <summary>The "progress is not being saved" notice: a small dark strip at the bottom middle, between the steering and the pedals, above every panel.</summary>
public static class SaveNoticePanel
{
    public static SceneObject Build()
    {
        var canvas = UiKit.Canvas("SaveNoticeCanvas", 40);
        var panel = UiKit.Panel(canvas, "SaveNotice", new Vector2(0.5f, 0f), new Vector2(0f, 26f), new Vector2(420f, 40f), UiKit.PanelColor, 8f);
        var label = UiKit.FillLabel(panel.Object, "Text", SaveNotice.FailingText, 15f, UiKit.Gold, bold: false);
        var notice = canvas.AddComponent<SaveNotice>();
        notice.Notice = panel.Object;
        notice.Label = label;
        panel.Object.SetActive(false);
        return canvas;
    }
}
