/*
 * Fills a world with the ad and analytics objects, a camera clearing to a plain colour, and one
 * canvas for trying ad calls by hand. GameScenes registers Build under Name. The canvas carries
 * the AdTestCall whose methods the buttons run; names and captions come from a static table,
 * handlers from an array made in Build.
 */
using System.Numerics;
using SirenCity.Game.Ads;
using SirenCity.Game.Scene.Panels;
using SirenCity.Platform;

namespace SirenCity.Game.Scene;

/// <summary>The ad test screen "adtest": a button per operation of the advertising layer, and the slots' states.</summary>
public static class AdTestScene
{
    public const string Name = "adtest";

    /// <summary>
    /// Paired by index with the actions array in Build, so both must keep the same order and
    /// length; an extra entry here would index past that array's end.
    /// </summary>
    static readonly (string Name, string Caption)[] Buttons =
    {
        ("LoadInterstitial", "LOAD INTERSTITIAL"), ("ShowInterstitial", "SHOW INTERSTITIAL"),
        ("LoadBanner", "LOAD BANNER"), ("ShowBanner", "SHOW BANNER"), ("HideBanner", "HIDE BANNER"),
        ("DestroyBanner", "DESTROY BANNER"), ("ShowRewardedVideo", "SHOW REWARDED VIDEO"),
        ("LoadRewardedBasedVideo", "LOAD REWARDED VIDEO"), ("SceneLoad", "PLAY SCENE"),
    };

    public static void Build(World world)
    {
        world.Add(AdPanels.Manager());
        world.Add(AdPanels.AnalyticsStartup(world.Context));

        var cam = new SceneObject("Main Camera");
        var c = cam.AddComponent<Camera>();
        c.ClearMode = CameraClear.SolidColor;
        c.BackgroundColor = new Rgba(0.1f, 0.12f, 0.17f);
        world.Add(cam);

        var canvas = UiKit.Canvas("Canvas", 10);
        var test = canvas.AddComponent<AdTestCall>();
        UiKit.Label(canvas, "Title", "Advert test", new Vector2(0.5f, 1f), new Vector2(0, -110), new Vector2(800, 60), 44f, bold: true);
        var actions = new Action[]
        {
            test.LoadInterstitial, test.ShowInterstitial, test.LoadBanner, test.ShowBanner, test.HideBanner,
            test.DestroyBanner, test.ShowRewardedVideo, test.LoadRewardedBasedVideo, test.SceneLoad,
        };
        for (int i = 0; i < Buttons.Length; i++)
        {
            // Three to a row, filled left to right and downward: i = 5 gives col 2, row 1, so
            // position (360, 10). Steps of 360 by 100 leave gaps of 30 and 24 between buttons.
            int col = i % 3, row = i / 3;
            UiKit.Button(canvas, Buttons[i].Name, actions[i], new Vector2(0.5f, 0.5f), new Vector2(-360 + col * 360, 110 - row * 100),
                new Vector2(330, 76), Buttons[i].Caption, null, i == Buttons.Length - 1 ? UiKit.Green : UiKit.ButtonGrey, 22f);
        }
        var status = UiKit.Label(canvas, "Slots", "", new Vector2(0.5f, 0f), new Vector2(0, 110), new Vector2(1200, 120), 20f, UiKit.TextSoft);
        canvas.AddComponent<AdSlotsReadout>().Label = status;
        world.Add(canvas);
    }
}
