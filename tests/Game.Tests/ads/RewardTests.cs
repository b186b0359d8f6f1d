/*
 * Watches rewarded videos in the play scene and checks exactly when their rewards are paid. The
 * state lives in static preferences: AdForCar marks a car reward that has been asked for,
 * ad_for_car one that is earned but not yet granted, and TotalWatchedVideos the total granted.
 * Most tests press the scene's own buttons through PlayHarness. The restart test builds the world
 * itself with Launch, so that it can stop between earning and granting and start again from the
 * same folder.
 */
using SirenCity.Game.Ads;
using SirenCity.Game.Scene;
using SirenCity.Game.Tests.GameFlow;
using SirenCity.Platform;

namespace SirenCity.Game.Tests.Ads;

/// <summary>The two video buttons of the real play scene, watched to the end, closed early, and a reward across a restart.</summary>
public sealed class RewardTests
{
    /// <summary>
    /// Interstitials never fill, so PlayGame cannot raise one in front of the video buttons.
    /// </summary>
    static AdNetworkSettings VideosOnly() => AdNetworkSettings.Defaults().SetFillRate(AdFormat.Interstitial, 0f);

    static void Wait(PlayHarness h, double seconds, double frame)
    {
        // Rounding keeps the frame count right when the division lands just below a whole number:
        // 1.5 seconds at 1/30 is 45 frames, where truncation could give 44.
        int frames = (int)Math.Round(seconds / frame);
        for (int i = 0; i < frames; i++) h.World.Step(frame);
    }

    /// <summary>
    /// The reward must not depend on frame length. At each rate nothing is paid one second before
    /// the end, and all is paid half a second after it.
    /// </summary>
    [Theory]
    [InlineData(0.01)]
    [InlineData(0.02)]
    [InlineData(1.0 / 60.0)]
    [InlineData(1.0 / 30.0)]
    public void A_garage_video_watched_to_the_end_moves_the_counter_and_unlocks_the_ambulance(double frame)
    {
        using var h = new PlayHarness(prefs: new Dictionary<string, int> { ["TotalWatchedVideos"] = 8 }, ads: VideosOnly());
        h.Run(1);
        h.Press("PlayGame");
        h.Press("Next");
        Assert.Equal("8/10", h.Gm.TotalVideosWatched.text);
        h.Press("VideoAdStatus");
        h.Press("WatchVideoAdForFreeCar");

        var show = AdNetwork.Showing;
        Assert.NotNull(show);
        Assert.Equal(AdFormat.RewardedVideo, show.Format);
        Wait(h, AdShow.VideoSeconds - 1, frame);
        Assert.Equal("8/10", h.Gm.TotalVideosWatched.text);
        Assert.NotNull(Ui.FindButton("MuteAdvert"));
        Wait(h, 1.5, frame);

        Assert.Null(AdNetwork.Showing);
        Assert.Equal("9/10", h.Gm.TotalVideosWatched.text);
        Assert.Equal(9, Prefs.GetInt("TotalWatchedVideos", 0));
        Assert.Equal(1, Prefs.GetInt("Unlock", 0));
        // The default of -1 proves that the request flag was written back to 0 and is not merely
        // missing.
        Assert.Equal(0, Prefs.GetInt("AdForCar", -1));
        Assert.Equal(1f, Time.timeScale);
        h.Press("VideoAdStatus#2");
        h.Press("Next");
        h.Press("Previous");
        Assert.False(h.Gm.LockBtn.ActiveSelf);
        Assert.True(h.Gm.PLAY_BUTTON.ActiveSelf);
    }

    [Theory]
    [InlineData(0.02)]
    [InlineData(1.0 / 30.0)]
    public void A_fuel_video_gives_the_extra_tank_and_the_tank_does_not_burn_while_it_plays(double frame)
    {
        using var h = new PlayHarness(ads: VideosOnly());
        h.Run(1);
        h.StartPlay();
        h.Run(10);
        // Some fuel must have burned first, or the refill to TankSeconds below would prove
        // nothing.
        int before = h.Gm.count;
        Assert.True(before < GameManager.TankSeconds);

        h.Press("WatchVideoAdForFreeFuel");
        Wait(h, AdShow.VideoSeconds / 2, frame);
        // Halfway through the video the count is still exactly the one read before it, so the tank
        // stood still.
        Assert.Equal(before, h.Gm.count);
        Wait(h, AdShow.VideoSeconds / 2 + 0.5, frame);

        Assert.True(h.Gm.ExtraFueling);
        Assert.Equal(GameManager.TankSeconds, h.Gm.count);
        Assert.False(h.Gm.VideoIconFor2xFuel.ActiveSelf);
        Assert.Equal(1, Prefs.GetInt("TotalWatchedVideos", 0));
    }

    [Fact]
    public void A_video_closed_early_grants_nothing_and_the_next_video_watched_pays_the_pending_reward()
    {
        using var h = new PlayHarness(prefs: new Dictionary<string, int> { ["TotalWatchedVideos"] = 3 }, ads: VideosOnly());
        h.Run(1);
        h.Press("PlayGame");
        h.Press("Next");
        h.Press("VideoAdStatus");
        h.Press("WatchVideoAdForFreeCar");
        h.Run(5);

        h.Press("CloseAdvert");
        // The warning holds the video: its clock stands still.
        float played = AdNetwork.Showing!.VideoTime;
        Assert.Equal(AdShowPhase.Warning, AdNetwork.Showing.Phase);
        h.Run(20);
        Assert.Equal(played, AdNetwork.Showing!.VideoTime);
        // Resuming withdraws the warning, so closing again has to raise it a second time before it
        // can be confirmed.
        h.Press("ResumeAdvert");
        h.Run(1);
        h.Press("CloseAdvert");
        h.Press("ConfirmCloseAdvert");
        h.Run(2);

        Assert.Null(AdNetwork.Showing);
        Assert.Equal(3, Prefs.GetInt("TotalWatchedVideos", 0));
        Assert.Equal(0, Prefs.GetInt("ad_for_car", 0));
        Assert.Equal("3/10", h.Gm.TotalVideosWatched.text);
        // The request outlives the closed video, which is why the next one watched to its end pays
        // and takes the total from 3 to 4.
        Assert.Equal(1, Prefs.GetInt("AdForCar", 0));

        // A new video has loaded in the meantime; watched to its end, it pays.
        h.Press("WatchVideoAdForFreeCar");
        h.Run(AdShow.VideoSeconds + 0.5);
        Assert.Equal(4, Prefs.GetInt("TotalWatchedVideos", 0));
        Assert.Equal("4/10", h.Gm.TotalVideosWatched.text);
    }

    [Fact]
    public void A_reward_flagged_and_killed_before_the_next_frame_is_granted_on_the_first_frame_of_the_next_launch()
    {
        // Both launches open this one folder, so only what reached the disk passes from the first
        // to the second.
        string folder = Path.Combine(Path.GetTempPath(), "siren-reward-restart-" + Guid.NewGuid().ToString("N"));
        try
        {
            Launch(folder);
            var ads = AdManager.instance!;
            Prefs.SetInt("TotalWatchedVideos", 5);
            Prefs.SetInt("AdForCar", 1);
            Prefs.Save();
            World.Current.Run(60, 1.0 / 60.0);
            ads.ShowRewardBasedVideo();
            Assert.NotNull(AdNetwork.Showing);
            // Frame by frame until the reward is flagged, then the process dies: no further frame, no save.
            for (int i = 0; i < 2000 && Prefs.GetInt("ad_for_car", 0) == 0; i++) World.Current.Step(1.0 / 60.0);
            // The loop stopped on the frame that set the flag. The grant comes a frame later, so
            // the total is still 5.
            Assert.Equal(1, Prefs.GetInt("ad_for_car", 0));
            Assert.Equal(5, Prefs.GetInt("TotalWatchedVideos", 0));
            World.Current.Close();

            Launch(folder);
            // Checked before any step, so the 1 can only have been read back from disk.
            Assert.Equal(1, Prefs.GetInt("ad_for_car", 0));
            World.Current.Step(1.0 / 60.0);
            // One frame grants the reward and clears the flag, so the total goes from 5 to 6 and a
            // later launch cannot pay it again.
            Assert.Equal(0, Prefs.GetInt("ad_for_car", -1));
            Assert.Equal(6, Prefs.GetInt("TotalWatchedVideos", 0));
        }
        finally
        {
            // An assertion that fails midway leaves a world open; it is closed before its folder
            // is deleted.
            if (World.HasCurrent) World.Current.Close();
            try { Directory.Delete(folder, true); } catch (IOException) { }
        }
    }

    /// <summary>A new process: the store read from disk, statics as they start, the play scene built.</summary>
    static void Launch(string folder)
    {
        // Order matters: preferences, ad settings and game settings must be in place before
        // LoadSceneNow builds the scene that uses them, and the scene has to be registered before
        // it is loaded by name.
        var world = World.Create();
        Prefs.Open(folder);
        // The same value that Continue stores in the consent dialog.
        Prefs.SetInt("PolicyCheck", 1);
        AdNetwork.Settings = VideosOnly();
        GameSettings.Use(GameSettings.Defaults());
        SceneManager.Register(GameManager.PlaySceneName, w => PlayScene.Build(w, 1, false));
        SceneManager.LoadSceneNow(world, GameManager.PlaySceneName);
    }
}
