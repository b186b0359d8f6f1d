/*
 * Runs the whole play scene with the shipped promotion feed and checks the banners' contents,
 * their effect on play and their place on the screen. Each test builds a PlayHarness, which brings
 * up the manager reached through Manager, and steps it while the feed loads on other threads. The
 * manager is a static instance, so the class belongs to a collection that xUnit does not run in
 * parallel with its own members.
 */
using SirenCity.Game.Promo;
using SirenCity.Game.Tests.GameFlow;
using SirenCity.Platform;

namespace SirenCity.Game.Tests.Promo;

/// <summary>The play scene with the feed the game ships: banners on the title, garage and quit screens, and play untouched by them.</summary>
[Collection(RunsAlone.Name)]
public sealed class PromoSceneTests
{
    /// <summary>
    /// Valid only while a PlayHarness exists; the null is suppressed, not checked.
    /// </summary>
    static Ruvo_Manager Manager => Ruvo_Manager.Instance!;

    static void WaitForBanners(PlayHarness h)
    {
        // Sleeping a millisecond per frame gives the loading threads time, and the limit of 3000
        // frames turns a stuck feed into a failed assertion instead of a hang.
        for (int i = 0; i < 3000 && !(Manager.Main_RuvoReady && Manager.Backscreen_RuvoReady); i++)
        {
            h.Step();
            Thread.Sleep(1);
        }
        Assert.True(Manager.Main_RuvoReady && Manager.Backscreen_RuvoReady, "the shipped feed never became ready");
        h.Step(2);
    }

    /// <summary>
    /// Several banner buttons share the name FncBtnPress, and a suffix such as "#2" tells them
    /// apart. The numbers used below have to match the buttons in the scene.
    /// </summary>
    static RawImage Raw(string button) => Ui.FindButton(button)!.GetComponent<RawImage>()!;

    [Fact]
    public void The_shipped_feed_fills_the_title_garage_and_quit_banners_and_a_click_opens_the_games_store_page()
    {
        using var h = new PlayHarness();
        Assert.StartsWith("file:///", Manager.Ruvo_AdURL, StringComparison.Ordinal);
        Assert.EndsWith("/ad/1.json", Manager.Ruvo_AdURL, StringComparison.Ordinal);
        WaitForBanners(h);

        Assert.Equal(3, Manager.Main_BannerTextures.Count);
        Assert.All(Manager.Main_BannerTextures, t => Assert.Equal((480, 150), (t!.Width, t.Height)));
        Assert.Equal(1f, Raw("FncBtnPress").color.A);
        h.Press("FncBtnPress");
        // Entry 0 belongs to the title screen and entry 1 to the garage. Comparing the whole list
        // also shows that one click opened one page.
        Assert.Equal([Manager.Main_BannerURLs[0]], h.Opened);
        Assert.StartsWith("https://", h.Opened[0], StringComparison.Ordinal);

        h.Press("PlayGame");
        h.Step(2);
        Assert.True(h.Gm.Ruvo_IMAGE.ActiveInHierarchy);
        Assert.Same(Manager.Main_BannerTextures[1], Raw("FncBtnPress#2").texture);

        // Back to the title: the next choice moves each screen on to its next game.
        string garageGame = Manager.Main_BannerURLs[1];
        // The garage address is saved before this press, because going back replaces the entries
        // it is compared with.
        h.Press("BackGame");
        WaitForBanners(h);
        Assert.NotEqual(garageGame, Manager.Main_BannerURLs[1]);

        h.Escape();
        for (int i = 5; i <= 7; i++) Assert.Equal(1f, Raw("FncBtnPress#" + i).color.A);
        Assert.Equal(3, Manager.Backscreen_BannerTextures.Count);
        Assert.Equal(0, h.World.Exceptions);
    }

    [Fact]
    public void Play_is_the_same_game_whether_the_feed_loads_or_fails()
    {
        (uint, int, int, string) Play(bool feedLoads)
        {
            // Both runs start from the same random state, and the harness is disposed before the
            // second begins, so the feed is the intended difference between them.
            GameRandom.Reset(9);
            using var h = new PlayHarness(seed: 9);
            // Has to come before the first step taken here, so that the loading meets the address
            // that does not exist.
            if (!feedLoads) Manager.Ruvo_AdURL = Manager.Ruvo_AdURL_Backscreen = "file:///nowhere/ad/1.json";
            if (feedLoads) WaitForBanners(h);
            else h.Step(3);
            h.StartPlay();
            // Past the first emergency call, which draws from the game's random stream.
            h.Run(28);
            // The next random number serves as a fingerprint: a single extra draw caused by the
            // banners would shift the stream and change it. The two runs also wait a different
            // number of frames on the title, which must not matter either.
            return (GameRandom.Shared.NextUInt(), Prefs.GetInt("DriftCount", -1), h.World.Exceptions, h.Status.Screen);
        }

        var loaded = Play(true);
        var failed = Play(false);

        Assert.Equal(failed, loaded);
        // The tuples are equal by now, so zero exceptions in one run means zero in both.
        Assert.Equal(0, loaded.Item3);
    }

    [Theory]
    [InlineData(1280, 720)]
    [InlineData(1920, 1080)]
    [InlineData(1024, 768)]
    public void Banners_lie_clear_of_every_control_and_card_of_their_screen(int width, int height)
    {
        using var h = new PlayHarness(run: PlayHarness.Sized(width, height));
        var gm = h.Gm;
        foreach (var panel in new[] { gm.newMaineMenu, gm.MainMenuPanel, gm.M_complete_Panel, gm.M_failed_Panel, gm.Quit_panel })
        {
            var handlers = new List<Ruvo_Handler>();
            // Passing true includes inactive children, so panels that are hidden at the start are
            // measured as well.
            panel.GetComponentsInChildren(handlers, true);
            var others = new List<SceneObject>();
            var buttons = new List<Button>();
            panel.GetComponentsInChildren(buttons, true);
            // Banners are buttons too; those with a Ruvo_Handler are left out so that a banner is
            // not compared with itself.
            foreach (var b in buttons) if (b.GetComponent<Ruvo_Handler>() == null) others.Add(b.Object);
            foreach (var name in new[] { "Card", "TitleCard", "LockBtn", "price_bar" })
                if (panel.Find(name) is { } o) others.Add(o);
            // Without this, a panel that had lost its banners would pass with nothing checked.
            Assert.NotEmpty(handlers);
            foreach (var banner in handlers)
            {
                var a = Rect(banner.Object);
                Assert.True(a.X >= 0 && a.Y >= 0 && a.X + a.Width <= width && a.Y + a.Height <= height, banner.Name + " leaves the screen");
                foreach (var other in others)
                {
                    // The quit confirmation carries its banners on its card, under the answers.
                    if (banner.Transform.IsChildOf(other.Transform))
                    {
                        var card = Rect(other);
                        Assert.True(a.X >= card.X && a.Y >= card.Y && a.X + a.Width <= card.X + card.Width && a.Y + a.Height <= card.Y + card.Height,
                            banner.Name + " sticks out of " + other.Name + " on " + panel.Name + " at " + width + "x" + height);
                        // A banner inside a card overlaps it by design, so for that pair
                        // containment replaces the overlap test.
                        continue;
                    }
                    var b = Rect(other);
                    // Strict comparisons let edges touch: a banner ending at x = 100 does not
                    // overlap a button starting at 100.
                    bool overlap = a.X < b.X + b.Width && b.X < a.X + a.Width && a.Y < b.Y + b.Height && b.Y < a.Y + a.Height;
                    Assert.False(overlap, banner.Name + " lies over " + other.Name + " on " + panel.Name + " at " + width + "x" + height);
                }
            }
        }
    }

    static ScreenRect Rect(SceneObject o) => Ui.GetScreenRect(o.GetComponent<RectTransform>()!);
}
