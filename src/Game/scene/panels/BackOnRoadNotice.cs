using System.Numerics;
using SirenCity.Platform;

namespace SirenCity.Game.Scene.Panels;

/// <summary>The pill that says why the ambulance is suddenly on the quay road after a fall into the harbour.</summary>
public static class BackOnRoadNotice
{
    public const string Text = "Back on the road";

    public static SceneObject Build(SceneObject canvas)
    {
        var pill = UiKit.Panel(canvas, "BackOnRoad", new Vector2(0.5f, 1f), new Vector2(0f, -140f), new Vector2(340f, 58f), UiKit.PanelColor, 29f);
        UiKit.FillLabel(pill.Object, "Text", Text, 26f, Rgba.White);
        pill.RaycastTarget = false;
        pill.Object.SetActive(false);
        return pill.Object;
    }
}
