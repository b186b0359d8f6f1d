/*
 * Checks how AdManager requests, shows, retries and replaces its adverts, run in an AdFixture
 * against a simulated ad network. A test picks which units fail or stay unfilled, steps through
 * simulated seconds, then reads AdNetwork.Requests, AdNetwork.Showing, the slot handles and the
 * log. Slots are numbered 0 to 2, and a static counter for each format names the slot its requests
 * use. The waits in the tests fall just before or after the delays they check, so changing a delay
 * means working them out again.
 */
using System.Numerics;
using SirenCity.Game.Ads;
using SirenCity.Game.Scene.Panels;
using SirenCity.Platform;

namespace SirenCity.Game.Tests.Ads;

public sealed class AdManagerTests
{
    const string Unit = "siren-city/";

    [Fact]
    public void A_first_launch_loads_every_interstitial_and_rewarded_slot_with_npa_1_and_no_banner()
    {
        using var f = new AdFixture();
        // The start-up requests go out in this frame, but their adverts are still loading;
        // readiness is checked only after a further second.
        f.Step();
        var ads = f.Ads;

        Assert.Empty(AdFixture.Requests(AdFormat.Banner));
        var inters = AdFixture.Requests(AdFormat.Interstitial);
        var videos = AdFixture.Requests(AdFormat.RewardedVideo);
        Assert.Equal(new[] { Unit + "interstitial/0", Unit + "interstitial/1", Unit + "interstitial/2" }, inters.ConvertAll(r => r.UnitId));
        Assert.Equal(new[] { Unit + "rewarded/0", Unit + "rewarded/1", Unit + "rewarded/2" }, videos.ConvertAll(r => r.UnitId));
        foreach (var r in inters.Concat(videos)) Assert.Equal("1", r.Request.Extra("npa"));
        var ri = Assert.Single(AdFixture.Requests(AdFormat.RewardedInterstitial));
        Assert.Equal(Unit + "rewarded-interstitial/0", ri.UnitId);
        // Unlike the other two formats, this request carries no extras, and so no npa.
        Assert.Empty(ri.Request.Extras);

        // The invariant: every interstitial and rewarded-video slot holds a handle, the counters left at 2.
        for (int n = 0; n < 3; n++)
        {
            Assert.NotNull(ads.Interstitial(n));
            Assert.NotNull(ads.Rewarded(n));
        }
        Assert.Equal(2, AdManager.intersNo);
        Assert.Equal(2, AdManager.rewardBasedVideoNo);
        Assert.Equal(0, AdManager.rewardInterBasedVideoNo);
        f.Run(1);
        Assert.True(ads.IsVideoAdReady0() && ads.IsVideoAdReady1() && ads.IsVideoAdReady2());
        Assert.NotNull(ads.rewardedInterstitialAd0);
    }

    /// <summary>
    /// A null expectation means no banner request at all; otherwise the stored npa number is sent
    /// as text.
    /// </summary>
    [Theory]
    [InlineData(1, 0, true, "0")]
    [InlineData(1, 1, true, "1")]
    [InlineData(1, 0, false, null)]
    [InlineData(0, 0, true, null)]
    public void A_banner_loads_at_start_up_only_with_consent_given_and_banner_loading_on(int yesprivacy, int npa, bool loadBannerInStart, string? expectedNpa)
    {
        using var f = new AdFixture(prefs: new Dictionary<string, int> { ["yesprivacy"] = yesprivacy, ["npa"] = npa },
            setUp: a => a.loadBannerInStart = loadBannerInStart);
        f.Step();
        var banners = AdFixture.Requests(AdFormat.Banner);
        if (expectedNpa == null)
        {
            Assert.Empty(banners);
            return;
        }
        Assert.Equal(expectedNpa, Assert.Single(banners).Request.Extra("npa"));
        f.Run(1);
        Assert.True(f.Ads.bannerView0!.OnScreen);
    }

    [Fact]
    public void ShowInterstitial_while_all_three_load_shows_nothing_and_asks_slot_2_again()
    {
        using var f = new AdFixture();
        f.Step();
        // The counter stands at 2 after start-up, so slot 2 is the one the call replaces; its
        // present handle is kept for comparison.
        var loading2 = f.Ads.interstitial2;

        f.Ads.ShowInterstitial();

        Assert.Null(AdNetwork.Showing);
        Assert.NotSame(loading2, f.Ads.interstitial2);
        Assert.Equal(AdLoadState.Destroyed, loading2!.State);
        Assert.Equal(2, AdFixture.Requests(AdFormat.Interstitial, Unit + "interstitial/2").Count);
        Assert.Contains("[info] <color=red>Request: </color> 2", f.Log.Lines);
        // Three seconds outlast the two seconds of cover, so the replacement advert does not open
        // by itself later.
        f.Run(3);
        Assert.Null(AdNetwork.Showing);
    }

    [Theory]
    [InlineData(0.01)]
    [InlineData(0.02)]
    [InlineData(1.0 / 60.0)]
    [InlineData(1.0 / 30.0)]
    public void With_slot_0_failed_slot_1_shows_after_two_seconds_of_cover_and_reloads_five_seconds_after_the_show_starts(double frame)
    {
        using var f = new AdFixture(AdFixture.Failing(Unit + "interstitial/0"), frame: frame);
        f.Run(1);
        // A failed interstitial keeps its handle in the slot, so the check is IsLoaded and not
        // null.
        Assert.False(f.Ads.interstitial0!.IsLoaded());
        var slot1 = f.Ads.interstitial1!;

        f.Ads.ShowInterstitial();
        Assert.Contains("[info] <color=red>Show: </color> 1", f.Log.Lines);
        // 1.9 s and then 0.2 s more fall either side of the two-second cover, with room for a
        // whole frame even at 1/30 s.
        f.Run(1.9);
        Assert.Null(AdNetwork.Showing);
        f.Run(0.2);
        Assert.Same(slot1, AdNetwork.Showing!.Ad);
        // The advert holds the game until it is closed.
        Assert.Equal(0f, Time.timeScale);

        // The five seconds count from the ShowInterstitial call, not from the advert's appearance:
        // 1.9 + 0.2 + 2.8 = 4.9 s still has one request, and 5.1 s has two. The wait runs on
        // although timeScale is 0, so it cannot be measured in scaled time.
        f.Run(2.8);
        Assert.Single(AdFixture.Requests(AdFormat.Interstitial, Unit + "interstitial/1"));
        f.Run(0.2);
        Assert.Equal(2, AdFixture.Requests(AdFormat.Interstitial, Unit + "interstitial/1").Count);
        Assert.Equal(1, AdManager.intersNo);

        // Close frees the screen and restores the time scale within the call; the manager's closed
        // handler is checked after one more frame.
        AdNetwork.Showing!.Close();
        Assert.Null(AdNetwork.Showing);
        Assert.Equal(1f, Time.timeScale);
        f.Step();
        Assert.Contains("[info] HandleInterstitialClosed event received", f.Log.Lines);
    }

    [Fact]
    public void A_banner_failing_in_slot_0_falls_back_to_slot_1_and_HideBannerAd_then_hides_slot_0s_view()
    {
        using var f = new AdFixture(AdFixture.Failing(Unit + "banner/0"));
        f.Step();
        f.Ads.RequestBanner();
        // A failing load takes 0.5 s, which leaves slot 1 another 0.7 s to load.
        f.Run(1.2);

        Assert.Equal(1, AdManager.bannerNo);
        Assert.Equal(AdLoadState.Failed, f.Ads.bannerView0!.State);
        Assert.True(f.Ads.bannerView1!.OnScreen);
        Assert.Contains("[info] HandleFailedToReceiveAd event received with message: ", f.Log.Lines);

        // Hiding and destroying act on slot 0's view although the counter is at 1, so slot 1's
        // banner stays on screen. Destroying leaves the dead handle in its slot instead of null.
        f.Ads.HideBannerAd();
        Assert.False(f.Ads.bannerView0.Visible);
        Assert.True(f.Ads.bannerView1.OnScreen);
        f.Ads.DestroyBannerAd();
        Assert.Equal(AdLoadState.Destroyed, f.Ads.bannerView0.State);
        Assert.Same(f.Ads.bannerView0, f.Ads.Banner(0));
        Assert.True(f.Ads.bannerView1.OnScreen);
    }

    [Fact]
    public void Banners_failing_in_every_slot_wait_after_each_full_cycle_doubling_to_ten_minutes_and_a_load_resets_the_wait()
    {
        // Kept in a variable because its FailUnits are cleared later, while the network is using
        // it. The long 0.1 s frame keeps some 2,700 simulated seconds to about 27,000 steps.
        var settings = AdFixture.Failing(Unit + "banner/0", Unit + "banner/1", Unit + "banner/2");
        using var f = new AdFixture(settings, frame: 0.1);
        f.Step();
        f.Ads.RequestBanner();
        f.Run(2);
        Assert.Equal(3, AdFixture.Requests(AdFormat.Banner).Count);
        Assert.True(f.Ads.BannerRetryPending);
        Assert.Equal(0, AdManager.bannerNo);

        // Waits of 30, 60, 120, 240, 480, then 600 s: three requests after each (a cycle takes 1.5 s of loads;
        // each check runs half a second after a cycle's last failure).
        int expected = 3;
        foreach (float wait in new[] { 30f, 60f, 120f, 240f, 480f, 600f, 600f })
        {
            // Each round starts 0.5 s after the last failure. In the first, 0.5 + 29 = 29.5 s is
            // still short of 30; another 2.5 s reaches 32, which is the wait, 1.5 s of failed
            // loads and the same 0.5 s margin.
            f.Run(wait - 1);
            Assert.Equal(expected, AdFixture.Requests(AdFormat.Banner).Count);
            f.Run(2.5);
            expected += 3;
            Assert.Equal(expected, AdFixture.Requests(AdFormat.Banner).Count);
        }

        settings.FailUnits.Clear();
        // The pending wait is at its 600 s cap; 601 s passes it, and the first slot asked now
        // loads, so one request ends the retries.
        f.Run(601);
        Assert.Equal(expected + 1, AdFixture.Requests(AdFormat.Banner).Count);
        Assert.True(f.Ads.Banner(AdManager.bannerNo)!.OnScreen);
        Assert.Equal(AdManager.BannerRetryFirstSeconds, f.Ads.BannerRetrySeconds);
        Assert.False(f.Ads.BannerRetryPending);
    }

    [Fact]
    public void Slot_counters_outside_0_to_2_make_their_requests_do_nothing()
    {
        using var f = new AdFixture();
        f.Step();
        int before = AdNetwork.Requests.Count;
        // Set after start-up has made its own requests, with values on both sides of the range.
        AdManager.bannerNo = 3;
        AdManager.intersNo = -1;
        AdManager.rewardBasedVideoNo = 5;
        AdManager.rewardInterBasedVideoNo = 3;

        f.Ads.RequestBanner();
        f.Ads.RequestBanner(new Vector2(320, 50), new Vector2(10, 10));
        f.Ads.RequestBanner(AdSize.Banner, AdPosition.Top, false);
        f.Ads.RequestInterstitial(true);
        f.Ads.RequestRewardedVideo();
        f.Ads.RequestRewardedInterstitialVideo();
        f.Run(1);

        Assert.Equal(before, AdNetwork.Requests.Count);
        // Start-up asked for no banner, so an empty slot 0 shows that none of the three overloads
        // filled it.
        Assert.Null(f.Ads.bannerView0);
    }

    [Fact]
    public void Test_units_replace_the_slot_identifiers_except_for_the_custom_banner_and_the_rewarded_interstitial()
    {
        // Set before start-up, because the interstitial and video requests made there must already
        // use the test units.
        using var f = new AdFixture(setUp: a => a.testAds = true);
        f.Step();
        f.Ads.RequestBanner();
        f.Ads.RequestBanner(new Vector2(300.9f, 60.2f), new Vector2(12.7f, 30f));

        var banners = AdFixture.Requests(AdFormat.Banner);
        Assert.Equal(AdTestUnits.Banner, banners[0].UnitId);
        Assert.Equal(Unit + "banner/0", banners[1].UnitId);
        // Fractions are cut off, not rounded: 300.9 becomes 300 and 12.7 becomes 12. The custom
        // banner has taken slot 0 over from the plain one.
        Assert.Equal(new AdSize(300, 60), f.Ads.bannerView0!.Size);
        Assert.Equal(new Vector2(12, 30), f.Ads.bannerView0.Point);
        Assert.All(AdFixture.Requests(AdFormat.Interstitial), r => Assert.Equal(AdTestUnits.Interstitial, r.UnitId));
        Assert.All(AdFixture.Requests(AdFormat.RewardedVideo), r => Assert.Equal(AdTestUnits.RewardedVideo, r.UnitId));
        Assert.Equal(Unit + "rewarded-interstitial/0", Assert.Single(AdFixture.Requests(AdFormat.RewardedInterstitial)).UnitId);
    }

    [Theory]
    [InlineData(BannerAdSizes.StandardBanner_320x50, 320, 50)]
    [InlineData(BannerAdSizes.LargeBanner_320x100, 320, 100)]
    [InlineData(BannerAdSizes.IABMediumRectangle_300x250, 300, 250)]
    [InlineData(BannerAdSizes.Leaderboard_728x90, 728, 90)]
    public void The_plain_banner_asks_for_the_size_bannerAdsize_names(BannerAdSizes size, int width, int height)
    {
        using var f = new AdFixture(setUp: a => a.bannerAdsize = size);
        f.Step();
        f.Ads.RequestBanner();
        Assert.Equal(new AdSize(width, height), f.Ads.bannerView0!.Size);
    }

    [Fact]
    public void Without_network_a_rewarded_video_asks_nothing_of_the_network()
    {
        using var f = new AdFixture();
        // Gives the videos time to load first, so that having none ready is not what stops the
        // show.
        f.Run(1);
        int before = AdNetwork.Requests.Count;
        App.InternetReachable = false;
        f.Ads.ShowRewardBasedVideo();
        f.Run(1);
        Assert.Null(AdNetwork.Showing);
        Assert.Equal(before, AdNetwork.Requests.Count);
    }

    [Fact]
    public void With_no_rewarded_video_loaded_the_held_rewarded_interstitial_of_slot_1_is_shown_and_its_reward_requests_no_video()
    {
        var settings = AdFixture.Failing(Unit + "rewarded-interstitial/0");
        // With no video filled and slot 0 of the rewarded interstitials failing, the only advert
        // left to show is the one the test requests into slot 1.
        settings.SetFillRate(AdFormat.RewardedVideo, 0f);
        using var f = new AdFixture(settings, prefs: new Dictionary<string, int> { ["AdForFuel"] = 1 });
        f.Run(1);
        Assert.Null(f.Ads.rewardedInterstitialAd0);
        AdManager.rewardInterBasedVideoNo = 1;
        f.Ads.RequestRewardedInterstitialVideo();
        f.Run(1);
        Assert.NotNull(f.Ads.rewardedInterstitialAd1);
        // Each failed video load moved the counter on, round to slot 0 again.
        Assert.Equal(2, AdManager.rewardBasedVideoNo);
        // Counted right before the show, so a video request made on reward would raise it.
        int videoRequests = AdFixture.Requests(AdFormat.RewardedVideo).Count;

        f.Ads.ShowRewardBasedVideo();
        Assert.Same(f.Ads.rewardedInterstitialAd1, AdNetwork.Showing!.Ad);
        f.Run(AdShow.IntroSeconds + AdShow.VideoSeconds + 0.5);

        Assert.Null(AdNetwork.Showing);
        // Read with a default of 0, so 1 means the reward was written.
        Assert.Equal(1, Prefs.GetInt("ad_for_fuel", 0));
        Assert.Equal(videoRequests, AdFixture.Requests(AdFormat.RewardedVideo).Count);
        Assert.Contains("[info] Rewarded interstitial ad has dismissed presentation.", f.Log.Lines);
    }

    [Fact]
    public void A_rewarded_interstitial_that_fails_to_present_moves_its_counter_on_and_asks_the_next_slot()
    {
        var settings = AdNetworkSettings.Defaults().SetFillRate(AdFormat.RewardedVideo, 0f);
        using var f = new AdFixture(settings);
        f.Run(1);
        f.Ads.ShowRewardedInterstitialAd();
        // Long enough for the first show to end by itself, so the second call meets a used advert
        // and not one still on screen.
        f.Run(AdShow.IntroSeconds + AdShow.VideoSeconds + 0.5);
        // Slot 0 still holds the advert it showed: a second show fails to present.
        f.Ads.ShowRewardedInterstitialAd();
        f.Run(1);
        Assert.Contains("[info] Rewarded interstitial ad has failed to present.", f.Log.Lines);
        Assert.Equal(1, AdManager.rewardInterBasedVideoNo);
        Assert.Equal(Unit + "rewarded-interstitial/1", AdFixture.Requests(AdFormat.RewardedInterstitial)[^1].UnitId);
        Assert.NotNull(f.Ads.rewardedInterstitialAd1);
    }

    [Fact]
    public void The_ad_manager_survives_a_scene_load_and_the_new_scenes_copy_destroys_itself()
    {
        using var f = new AdFixture();
        // Loading this scene builds another manager, and the test loads it twice.
        SceneManager.Register("ads-only", static w => w.Add(AdPanels.Manager()));
        f.Step();
        var first = f.Ads;
        SceneManager.LoadScene("ads-only");
        // Two frames give the load and the copy's removal time to happen before managers are
        // counted.
        f.Step(2);
        SceneManager.LoadScene("ads-only");
        f.Step(2);

        Assert.Same(first, AdManager.instance);
        Assert.False(first.WasDestroyed);
        var all = new List<AdManager>();
        f.World.FindObjectsOfType(all);
        Assert.Single(all);
        // Start-up ran once: one load per slot.
        Assert.Equal(3, AdFixture.Requests(AdFormat.Interstitial).Count);
    }
}
