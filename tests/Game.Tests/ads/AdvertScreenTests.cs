/*
 * Drives the real play scene through PlayHarness to check state that spans several frames. One
 * test raises an interstitial by entering the garage, tries keys against the panels under it, and
 * compares game time before and after a wait. The other restarts the game and counts what is left
 * in the world. Adverts are switched on only where the harness is given network settings.
 */
using SirenCity.Game.Ads;
using SirenCity.Game.Tests.GameFlow;
using SirenCity.Platform;

namespace SirenCity.Game.Tests.Ads;

/// <summary>A full-screen advert over the real play scene: it holds play, keeps the game's keys, and gives both back.</summary>
public sealed class AdvertScreenTests
{
    [Fact]
    public void An_interstitial_holds_play_and_the_games_keys_until_its_close_and_play_resumes_as_it_was()
    {
        using var h = new PlayHarness(ads: AdNetworkSettings.Defaults());
        h.Run(1);
        h.Press("PlayGame");
        h.Run(2.1);
        Assert.NotNull(AdNetwork.Showing);
        Assert.True(h.Gm.loading_advert_panel.ActiveSelf);
        // No close button exists yet; the runs of one and two seconds further down let it appear
        // before it is pressed.
        Assert.Null(Ui.FindButton("CloseAdvert"));

        // The back key and the garage's hot keys reach nothing under the advert.
        Assert.True(h.Gm.MainMenuPanel.ActiveSelf, "before");
        h.Escape();
        Assert.True(h.Gm.MainMenuPanel.ActiveSelf, "after escape");
        h.Hold(Key.Enter, true);
        h.Step();
        h.Hold(Key.Enter, false);
        h.Step();
        Assert.True(h.Gm.MainMenuPanel.ActiveSelf);
        Assert.False(h.Gm.LoadingPanel.ActiveSelf);
        // Exact equality is meant: a whole second of harness time must add nothing to game time.
        double gameTime = Time.time;
        h.Run(1);
        Assert.Equal(gameTime, Time.time);

        h.Run(2);
        h.Press("CloseAdvert");
        Assert.Null(AdNetwork.Showing);
        Assert.Equal(1f, Time.timeScale);
        Assert.False(h.Gm.loading_advert_panel.ActiveSelf);
        h.Press("Play");
        h.Run(2.2);
        Assert.True(h.Gm.HasCarScript);
    }

    [Fact]
    public void A_restart_keeps_the_one_ad_manager_and_builds_the_other_services_once()
    {
        using var h = new PlayHarness();
        h.Step();
        var ads = AdManager.instance;
        h.Gm.Restart();
        h.Step(2);

        int services = 0, managers = 0;
        foreach (var root in h.World.Roots)
        {
            if (root.Name == "Services") services++;
            if (root.GetComponent<AdManager>() != null) managers++;
        }
        Assert.Equal(1, services);
        Assert.Equal(1, managers);
        Assert.Same(ads, AdManager.instance);
        var props = new List<UnfreezeManager>();
        // Inactive objects are searched too, so a hidden second copy left by the restart would
        // also fail the test.
        h.World.FindObjectsOfType(props, includeInactive: true);
        Assert.Single(props);
    }
}
