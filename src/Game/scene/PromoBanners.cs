using System.Numerics;
using SirenCity.Game.Promo;
using SirenCity.Game.Scene.Panels;
using SirenCity.Platform;

namespace SirenCity.Game.Scene;

/// <summary>
/// The promotion as the scene holds it: the manager's settings and the banner widgets. Main banner 1 sits on the
/// title, 2 in the garage (the garage's promotion badge, shown for unlocked ambulances), 3 on both mission results;
/// the quit confirmation shows the three backscreen banners in a row along the bottom of its card.
/// </summary>
public static class PromoBanners
{
    /// <summary>The banners we draw are 480 × 150; the widgets keep that shape.</summary>
    public static readonly Vector2 MainSize = new(320, 100);
    public static readonly Vector2 ResultSize = new(256, 80);
    public static readonly Vector2 GarageSize = new(230, 72);
    public static readonly Vector2 BackscreenSize = new(270, 84);

    public static void Configure(Ruvo_Manager manager)
    {
        manager.Ruvo_AdURL = GameSettings.Current.PromoFeedUrl;
        manager.Ruvo_AdURL_Backscreen = GameSettings.Current.PromoFeedUrl;
        // The title, garage and result screens move on to their next game on every visit, across launches.
        manager.isAd1 = true;
        manager.isAd2 = true;
        manager.isAd3 = true;
    }

    public static void Build(GameManager gm)
    {
        // Buttons are named after their operation; the banners' is FncBtnPress.
        Widget(gm.newMaineMenu, "FncBtnPress", 1, false, new Vector2(1f, 0.5f), new Vector2(-30, -40), MainSize);
        var garage = UiKit.Group(gm.MainMenuPanel, "Ruvo_IMAGE", new Vector2(1f, 0f), new Vector2(-30, 70), GarageSize);
        Widget(garage, "FncBtnPress#2", 2, false, new Vector2(0.5f, 0.5f), Vector2.Zero, GarageSize);
        gm.Ruvo_IMAGE = garage;
        // Between the result card and the two caption lines along the bottom.
        Widget(gm.M_complete_Panel, "FncBtnPress#3", 3, false, new Vector2(0.5f, 0f), new Vector2(0, 76), ResultSize);
        Widget(gm.M_failed_Panel, "FncBtnPress#4", 3, false, new Vector2(0.5f, 0f), new Vector2(0, 76), ResultSize);
        var quitCard = gm.Quit_panel.Find("Card") ?? gm.Quit_panel;
        for (int i = 0; i < 3; i++)
            Widget(quitCard, "FncBtnPress#" + (5 + i), i + 1, true, new Vector2(0.5f, 0f), new Vector2((i - 1) * 290f, 26), BackscreenSize);
    }

    /// <summary>A banner widget: the raw image that shows it, its button and its handler.</summary>
    public static SceneObject Widget(SceneObject parent, string name, int bannerID, bool backscreen, Vector2 anchor, Vector2 position, Vector2 size)
    {
        var o = UiKit.Group(parent, name, anchor, position, size);
        o.AddComponent<RawImage>();
        var handler = o.AddComponent<Ruvo_Handler>();
        handler.bannerID = bannerID;
        handler.backscreen_ad = backscreen;
        var button = o.AddComponent<Button>();
        button.OnClick = handler.FncBtnPress;
        return o;
    }
}
