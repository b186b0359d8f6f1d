/*
 * Drives the simulated ad network through a private World and checks when ads load, open, pay and
 * close. Rewarded adds handlers that append to one shared list, so a test can compare the order of
 * different events. Nothing progresses until Run or Step advances the world, which lets the tests
 * stop just before and just after a time limit. The last test asks the fill decision directly,
 * without loading an ad.
 */
using SirenCity.Platform;

namespace SirenCity.Platform.Tests.Ads;

public sealed class AdNetworkTests : IDisposable
{
    readonly World _world;
    readonly List<string> _events = new();

    public AdNetworkTests()
    {
        _world = World.Create();
    }

    public void Dispose() => _world.Close();

    void Run(double seconds, double frame = 1.0 / 60.0) => _world.RunFor(seconds, frame);

    /// <summary>
    /// Handlers are attached before the ad is returned, so no event of a later load or show can be
    /// missed.
    /// </summary>
    RewardedAd Rewarded(string unit = "u/rewarded")
    {
        var ad = new RewardedAd(unit);
        ad.OnAdLoaded += (_, _) => _events.Add("loaded");
        ad.OnAdFailedToLoad += (_, e) => _events.Add("failed: " + e.Message);
        ad.OnAdOpening += (_, _) => _events.Add("opening");
        ad.OnAdFailedToShow += (_, e) => _events.Add("failed to show");
        ad.OnUserEarnedReward += (_, _) => _events.Add("reward");
        ad.OnAdClosed += (_, _) => _events.Add("closed");
        return ad;
    }

    [Theory]
    [InlineData(0.01)]
    [InlineData(1.0 / 30.0)]
    public void A_load_answers_after_the_latency_on_the_frame_loop_never_inside_the_call(double frame)
    {
        var ad = Rewarded();
        ad.LoadAd(AdRequest.Create().AddExtra("npa", "1").Build());
        Assert.Empty(_events);
        Assert.Equal(AdLoadState.Loading, ad.State);
        // Stops 0.05 s short of the latency. The next 0.1 s crosses it, so the answer is pinned to
        // a narrow window at both frame lengths.
        Run(AdNetworkSettings.DefaultLoadLatency - 0.05, frame);
        Assert.Empty(_events);
        Run(0.1, frame);
        Assert.Equal(new[] { "loaded" }, _events);
        Assert.Equal("1", Assert.Single(AdNetwork.Requests).Request.Extra("npa"));

        ad.Show();
        // Show raises nothing inside the call. The opening event arrives with the next world step.
        Assert.Equal(new[] { "loaded" }, _events);
        _world.Step(frame);
        Assert.Equal(new[] { "loaded", "opening" }, _events);
    }

    [Fact]
    public void A_video_holds_the_game_pays_at_its_end_and_closes_by_itself_while_a_second_show_fails()
    {
        // A value other than 1 shows that closing the ad restores the earlier scale and does not
        // just reset it to normal speed.
        Time.timeScale = 0.5f;
        var ad = Rewarded();
        ad.LoadAd(AdRequest.Create().Build());
        Run(1);
        ad.Show();
        Assert.Equal(0f, Time.timeScale);
        // The video keeps counting although the time scale is now zero. This run ends 0.1 s before
        // the reward is due and the next one crosses that point.
        Run(AdShow.VideoSeconds - 0.1);
        Assert.DoesNotContain("reward", _events);
        Run(0.2);
        Assert.Equal(new[] { "loaded", "opening", "reward", "closed" }, _events);
        Assert.Equal(0.5f, Time.timeScale);
        Assert.Equal(AdLoadState.Shown, ad.State);

        // An ad that has been shown is used up. The second attempt reports its failure on the next
        // step and leaves no show active.
        ad.Show();
        _world.Step(1.0 / 60.0);
        Assert.Equal("failed to show", _events[^1]);
        Assert.Null(AdNetwork.Showing);
    }

    [Fact]
    public void An_interstitial_offers_its_close_only_after_three_seconds()
    {
        var ad = new InterstitialAd("u/inter");
        bool closed = false;
        ad.OnAdClosed += (_, _) => closed = true;
        ad.LoadAd(AdRequest.Create().Build());
        Run(1);
        ad.Show();
        var show = AdNetwork.Showing!;
        Run(2.9);
        // At 2.9 s the request to close is ignored and the same show stays active. After 0.2 s
        // more, at about 3.1 s, the same call ends it.
        show.Close();
        Assert.Same(show, AdNetwork.Showing);
        Run(0.2);
        show.Close();
        Assert.Null(AdNetwork.Showing);
        _world.Step(1.0 / 60.0);
        Assert.True(closed);
    }

    [Theory]
    [InlineData(true, false)]
    [InlineData(false, true)]
    public void A_rewarded_interstitial_opens_with_a_skippable_intro_then_plays_for_its_reward(bool skip, bool rewarded)
    {
        RewardedInterstitialAd? held = null;
        RewardedInterstitialAd.Load("u/ri", AdRequest.Create().Build(), (ad, error) => held = ad);
        Run(1);
        Assert.NotNull(held);
        bool paid = false, dismissed = false;
        held.OnAdDidDismiss += (_, _) => dismissed = true;
        held.Show(_ => paid = true);
        var show = AdNetwork.Showing!;
        Assert.Equal(AdShowPhase.Intro, show.Phase);
        Run(AdShow.IntroSeconds - 1);
        if (skip) show.Skip();
        // Without a skip one second of intro is left, so this covers the rest of the intro, the
        // whole video and half a second to spare.
        Run(AdShow.VideoSeconds + 1.5);
        Assert.Null(AdNetwork.Showing);
        Assert.True(dismissed);
        Assert.Equal(rewarded, paid);
    }

    [Fact]
    public void Failing_units_offline_and_fill_rates_decide_loads_the_same_way_every_run()
    {
        var s = AdNetworkSettings.Defaults();
        s.FailUnits.Add("u/bad");
        AdNetwork.Settings = s;
        Assert.False(AdNetwork.Fills(AdFormat.Banner, "u/bad", 0, out string message));
        Assert.Equal("No fill", message);
        Assert.True(AdNetwork.Fills(AdFormat.Banner, "u/good", 0, out _));
        // The settings object is changed after it was assigned, so this relies on the network
        // reading that same object at each decision.
        s.SetFillRate(AdFormat.Banner, 0.5f);
        int filled = 0;
        for (int i = 0; i < 400; i++) if (AdNetwork.Fills(AdFormat.Banner, "u/good", i, out _)) filled++;
        // Half of 400 is 200, and the band allows 50 either way. The index is the sole thing that
        // varies between calls, and repeating index 17 must repeat its answer.
        Assert.InRange(filled, 150, 250);
        Assert.Equal(AdNetwork.Fills(AdFormat.Banner, "u/good", 17, out _), AdNetwork.Fills(AdFormat.Banner, "u/good", 17, out _));
        // Being offline overrides the fill rate, even for the built-in test unit.
        s.Offline = true;
        Assert.False(AdNetwork.Fills(AdFormat.Banner, AdTestUnits.Banner, 0, out _));
    }
}
