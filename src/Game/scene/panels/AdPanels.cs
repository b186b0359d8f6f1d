using System.Numerics;
using SirenCity.Game.Ads;
using SirenCity.Platform;

namespace SirenCity.Game.Scene.Panels;

/// <summary>
/// The advertising layer's objects: the ad manager with its unit identifiers and reward panels (one object that
/// survives scene loads), the consent dialog of the first launch, and the analytics start-up.
/// </summary>
public static class AdPanels
{
    static readonly Vector2 Center = new(0.5f, 0.5f);

    /// <summary>The ad manager's object, with its confirmation panels on its own canvas.</summary>
    public static SceneObject Manager()
    {
        AdNetwork.Presenter ??= new AdCreatives();
        var root = new SceneObject("AdManager");
        var ads = root.AddComponent<AdManager>();
        ads.ANDROID_BannerId0 = "siren-city/banner/0";
        ads.ANDROID_BannerId1 = "siren-city/banner/1";
        ads.ANDROID_BannerId2 = "siren-city/banner/2";
        ads.ANDROID_InterstitialId0 = "siren-city/interstitial/0";
        ads.ANDROID_InterstitialId1 = "siren-city/interstitial/1";
        ads.ANDROID_InterstitialId2 = "siren-city/interstitial/2";
        ads.ANDROID_RewardedIdMy0 = "siren-city/rewarded/0";
        ads.ANDROID_RewardedIdMy1 = "siren-city/rewarded/1";
        ads.ANDROID_RewardedIdMy2 = "siren-city/rewarded/2";
        ads.ANDROID_RewardedInterstitialId0 = "siren-city/rewarded-interstitial/0";
        ads.ANDROID_RewardedInterstitialId1 = "siren-city/rewarded-interstitial/1";
        ads.ANDROID_RewardedInterstitialId2 = "siren-city/rewarded-interstitial/2";
        ads.bannerAdsize = BannerAdSizes.StandardBanner_320x50;
        // In the top right corner, above the HUD's buttons: the top middle carries the countdown and the banners,
        // the bottom the captions and the controls on foot.
        ads.bannerAdPosition = AdPosition.TopRight;
        ads.loadBannerInStart = true;

        var canvas = UiKit.Canvas("RewardCanvas", 60);
        root.AddChild(canvas);
        ads.RewardcongratesPanel = Toast(canvas, "RewardcongratesPanel", "Reward received!", "Thanks for watching.");
        ads.congratesPanel = Toast(canvas, "congratesPanel", "Well done!", "");
        return root;
    }

    static SceneObject Toast(SceneObject canvas, string name, string title, string line)
    {
        var card = UiKit.Panel(canvas, name, new Vector2(0.5f, 1f), new Vector2(0, -150), new Vector2(520, 120), UiKit.PanelColor, 20f);
        card.RaycastTarget = false;
        UiKit.Icon(card.Object, "Icon", GameIcons.Star, new Vector2(0f, 0.5f), new Vector2(60, 0), 70f, UiKit.Gold);
        UiKit.Label(card.Object, "Title", title, Center, new Vector2(40, line.Length > 0 ? 18 : 0), new Vector2(400, 50), 34f, bold: true);
        if (line.Length > 0) UiKit.Label(card.Object, "Line", line, Center, new Vector2(40, -26), new Vector2(400, 36), 22f, UiKit.TextSoft);
        card.Object.SetActive(false);
        return card.Object;
    }

    /// <summary>The consent dialog on a canvas above the menus: it stays only until it has been confirmed once.</summary>
    public static SceneObject Consent(string privacyPolicyUrl)
    {
        var canvas = UiKit.Canvas("ConsentCanvas", 50);
        var root = UiKit.Fill(canvas, "AdsPersonlize", new Rgba(0f, 0f, 0f, 0.65f));
        var card = UiKit.Panel(root, "Card", Center, Vector2.Zero, new Vector2(760, 620), UiKit.PanelColor, 24f).Object;
        UiKit.Icon(card, "Icon", GameIcons.Person, new Vector2(0.5f, 1f), new Vector2(0, -24), 64f, UiKit.AccentBlue);
        UiKit.Label(card, "Title", "Your privacy", new Vector2(0.5f, 1f), new Vector2(0, -96), new Vector2(680, 56), 42f, bold: true);
        var intro = UiKit.Label(card, "Text",
            "Siren City shows adverts. Choose whether they may be picked from how you use the game. You can read how we use your data in the privacy policy.",
            new Vector2(0.5f, 1f), new Vector2(0, -160), new Vector2(680, 100), 22f, UiKit.TextSoft);
        intro.WordWrap = true;

        // The choices, opened by Manage, between the text and the answers; non-personalised is marked until the
        // player picks, and the line under the two buttons says what the marked one means.
        var bar = UiKit.Group(card, "settingBar", new Vector2(0.5f, 1f), new Vector2(0, -272), new Vector2(680, 172));
        var barBg = bar.AddComponent<Image>();
        barBg.color = UiKit.CardColor;
        barBg.Rounded = 16f;
        var personal = UiKit.Button(bar, "PersonalisedadsSet", () => { }, new Vector2(0.5f, 1f), new Vector2(-170, -18), new Vector2(310, 64), "PERSONALISED", null, UiKit.ButtonGrey, 22f);
        var plain = UiKit.Button(bar, "UnPersonalisedadsSet", () => { }, new Vector2(0.5f, 1f), new Vector2(170, -18), new Vector2(310, 64), "NOT PERSONALISED", null, UiKit.ButtonGrey, 22f);
        var personalBar = Highlight(personal.Object, "Personlisedbar");
        var plainBar = Highlight(plain.Object, "Unpersonlisedbar");
        var accept = UiKit.Label(bar, "AcceptText", "Adverts may be chosen from how you play.", new Vector2(0.5f, 0f), new Vector2(0, 22), new Vector2(640, 36), 20f, UiKit.TextSoft).Object;
        var decline = UiKit.Label(bar, "DeclineText", "Adverts will not be chosen from how you play.", new Vector2(0.5f, 0f), new Vector2(0, 22), new Vector2(640, 36), 20f, UiKit.TextSoft).Object;
        personalBar.SetActive(false);
        accept.SetActive(false);
        bar.SetActive(false);

        var dialog = root.AddComponent<AdsPersonlize>();
        dialog.Personlisedbar = personalBar;
        dialog.Unpersonlisedbar = plainBar;
        dialog.AcceptText = accept;
        dialog.DeclineText = decline;
        dialog.settingBar = bar;
        dialog.StorePrivacyPolicyLink = privacyPolicyUrl;
        personal.OnClick = dialog.PersonalisedadsSet;
        plain.OnClick = dialog.UnPersonalisedadsSet;

        UiKit.Button(card, "Manage", dialog.Manage, new Vector2(0.5f, 0f), new Vector2(-200, 60), new Vector2(220, 72), "MANAGE", GameIcons.Gear, UiKit.ButtonGrey, 24f);
        UiKit.Button(card, "Continue", dialog.Continue, new Vector2(0.5f, 0f), new Vector2(60, 60), new Vector2(260, 72), "CONTINUE", GameIcons.Check, UiKit.Green, 26f);
        UiKit.Button(card, "OnClickPrivacyPolicy", dialog.OnClickPrivacyPolicy, new Vector2(0.5f, 0f), new Vector2(270, 60), new Vector2(130, 72), "POLICY", null, UiKit.AccentBlue, 20f);
        return canvas;
    }

    /// <summary>The mark of the chosen answer: a gold ring round its button, a gold wash over it and a tick at its left.</summary>
    static SceneObject Highlight(SceneObject button, string name)
    {
        var o = UiKit.Fill(button, name);
        var img = o.AddComponent<Image>();
        img.color = new Rgba(1f, 0.8f, 0.2f, 0.22f);
        img.Outline = 4f;
        img.OutlineColor = UiKit.Gold;
        img.Rounded = 16f;
        img.RaycastTarget = false;
        UiKit.Icon(o, "Tick", GameIcons.Check, new Vector2(0f, 0.5f), new Vector2(12f, 0f), 30f, UiKit.Gold);
        return o;
    }

    /// <summary>The analytics start-up object.</summary>
    public static SceneObject AnalyticsStartup(RunContext run)
    {
        Analytics.AllowedBySettings = GameSettings.Current.AnalyticsEnabled && run.Options.OwnsDataFolder;
        var o = new SceneObject("testingss");
        o.AddComponent<testingss>();
        return o;
    }
}
