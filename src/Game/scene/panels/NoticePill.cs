using System.Numerics;
using SirenCity.Platform;

namespace SirenCity.Game.Scene.Panels;

/// <summary>
/// The one pill for a word to the player in passing: why the ambulance is suddenly elsewhere, that no video is
/// ready, when the next call comes. It stands low in the middle, above the captions and the pedals, where no panel, banner or
/// call card lies, and grows to its text.
/// </summary>
public static class NoticePill
{
    public static SceneObject Build(SceneObject canvas, GameManager gm)
    {
        var pill = UiKit.Panel(canvas, "Notice", new Vector2(0.5f, 0f), new Vector2(0f, 200f), new Vector2(340f, 52f), UiKit.PanelColor, 26f);
        pill.RaycastTarget = false;
        var label = UiKit.FillLabel(pill.Object, "Text", GameManager.BackOnRoadText, 24f, Rgba.White);
        PillFit.Attach(pill.Object, label, 28f, 28f, 200f, 900f);
        pill.Object.SetActive(false);
        gm.NoticeText = label;
        // In the garage the bottom holds its controls: the notice stands under the ambulance's name instead.
        gm.NoticeAt = new Vector2(0f, 200f);
        gm.NoticeInMenusAt = new Vector2(0f, -200f);
        return pill.Object;
    }
}
