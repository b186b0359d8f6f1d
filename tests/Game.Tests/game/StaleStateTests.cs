/*
 * Plays short scenes through MissionHarness or PlayHarness and compares texts, panels, the minimap
 * canvas and the camera with the game state behind them. Most tests set a field such as the fuel
 * count directly, run simulated time past a known delay, then read what is shown. The waits are
 * therefore tied to the game's timings, and several are written from GameManager's constants so
 * that they follow a change there. Where movement matters, the same test runs at several frame
 * lengths.
 */
using System.Numerics;
using SirenCity.Game.Ads;
using SirenCity.Platform;

namespace SirenCity.Game.Tests.GameFlow;

/// <summary>
/// What the screen says stays true as play moves on: the siren's caption, the camera and the fuel panel when the
/// tank runs dry, the minimap after a pause, and a press for a video when none is ready.
/// </summary>
public sealed class StaleStateTests
{
    [Fact]
    public void The_siren_caption_follows_the_siren_not_its_badge_when_the_hud_hides()
    {
        using var h = new MissionHarness();
        var captions = h.Gm.GetComponent<Captions>()!;
        // Set before the first press, since the test reads captions from the start.
        GameOptions.Current.Set(GameOptions.Current.Captions, 1);

        h.Press("SireOnOff");
        h.Step();
        Assert.Contains("[siren wailing]", captions.Shown);
        h.Press("SireOnOff");
        h.Step();
        Assert.Contains("[siren off]", captions.Shown);
        // Four seconds let the last caption expire, so one found later must be new.
        h.Run(4.0);
        Assert.Empty(captions.Shown);

        // The tank runs dry with the siren off: the HUD (and the siren's badge with it) goes, the siren stays off.
        h.Gm.count = 0;
        // An empty tank shows the fuel panel after a delay, and 3.5 s covers it.
        h.Run(3.5);
        Assert.True(h.Gm.Fuel_Panel.ActiveSelf);
        // A caption driven by the badge's visibility would announce a change here, though nobody
        // touched the siren.
        Assert.DoesNotContain(captions.Shown, c => c.StartsWith("[siren", StringComparison.Ordinal));
    }

    /// <summary>
    /// The camera and the ambulance both move by the frame, so the gap between them is checked from
    /// 100 down to 30 frames a second.
    /// </summary>
    [Theory]
    [InlineData(0.01)]
    [InlineData(0.02)]
    [InlineData(1.0 / 60.0)]
    [InlineData(1.0 / 30.0)]
    public void Out_of_fuel_the_camera_stays_with_the_ambulance_as_it_coasts_to_a_stop(double dt)
    {
        using var h = new MissionHarness();
        h.Car.ThrottleInput = 1f;
        h.World.RunFor(4.0, dt);
        h.Car.ThrottleInput = null;
        // Without real speed there would be no coasting, and the camera check below would pass for
        // a parked van.
        Assert.True(h.Car.SpeedKmh > 30f, "not under way: " + h.Car.SpeedKmh);
        h.Gm.count = 0;
        // Just over a second is enough for the HUD to go and the engine to stop while the van may
        // still be rolling.
        h.World.RunFor(1.1, dt);
        Assert.False(h.Gm.GamePlay.ActiveSelf);
        Assert.False(h.Car.IsEngineRunning);

        var follow = h.Gm.mainCamera.GetComponent<FollowCamera>()!;
        h.World.RunFor(4.0, dt);
        Assert.True(follow.Enabled);
        float behind = Vector3.Distance(h.Gm.mainCamera.Transform.Position, h.Player.Transform.Position);
        // A camera left standing when the HUD went would see the van roll away from it; 3 to 12 m
        // is the band for one that still follows.
        Assert.InRange(behind, 3f, 12f);
    }

    [Fact]
    public void The_fuel_panel_says_refuelling_while_it_fills_and_full_once_a_video_or_the_refill_has_filled_it()
    {
        using var h = new MissionHarness();
        var gm = h.Gm;
        gm.count = 0;
        h.Run(3.5);
        Assert.True(gm.Fuel_Panel.ActiveSelf);
        Assert.Equal(GameManager.RefuellingText, gm.FuelPanelText!.text);

        // A video watched while the gauge fills: full at once, and the panel says so.
        Prefs.SetInt("ad_for_fuel", 1);
        // The preference stands for the watched video; the game picks it up while stepping, so the
        // panel needs frames before it is read.
        h.Step(2);
        Assert.True(gm.Fuel_Panel.GetChild(1).ActiveSelf);
        Assert.Equal(GameManager.ExtraTankText, gm.FuelPanelText.text);

        h.Press("OnClickFuelFill");
        // Clearing the flag the extra tank leaves behind makes the second emptying go through the
        // timed refill.
        gm.ExtraFueling = false;
        gm.count = 0;
        h.Run(3.5);
        Assert.Equal(GameManager.RefuellingText, gm.FuelPanelText.text);
        // The refill was already under way during the 3.5 s above, so its full time plus half a
        // second is certain to reach the end.
        h.Run(GameManager.RefillSeconds + 0.5);
        Assert.True(gm.Fuel_Panel.GetChild(1).ActiveSelf);
        Assert.Equal(GameManager.TankFullText, gm.FuelPanelText.text);
    }

    [Fact]
    public void A_pause_in_free_driving_brings_back_no_map_and_a_pause_in_a_mission_brings_the_map_back()
    {
        using var h = new MissionHarness();
        // The map is drawn by the canvas on the second child, so its Enabled flag is what tells
        // whether the player sees it.
        var canvas = h.Gm.MiniMap.GetChild(1).GetComponent<Canvas>()!;
        Assert.False(canvas.Enabled);
        h.Press("Pause_Resume");
        h.Press("Pause_Resume#2");
        h.Step();
        // Resuming has to restore what was there before the pause; switching the map on regardless
        // would fail here but pass the mission half below.
        Assert.False(canvas.Enabled, "a map after a pause in free driving");
        h.Play.Escape();
        Assert.True(h.Gm.Quit_panel.ActiveSelf);
        h.Play.Escape();
        h.Step();
        Assert.False(canvas.Enabled, "a map after the quit question in free driving");

        // An accepted call turns the map on, which gives the next pause something to hide and
        // bring back.
        h.AcceptCall(2);
        Assert.True(canvas.Enabled);
        h.Press("Pause_Resume");
        Assert.False(canvas.Enabled);
        h.Press("Pause_Resume#2");
        Assert.True(canvas.Enabled);
    }

    [Theory]
    [InlineData(0.02)]
    [InlineData(1.0 / 30.0)]
    public void Between_missions_the_screen_says_when_the_next_call_comes_and_the_ambulance_stays_where_it_stopped(double dt)
    {
        using var h = new MissionHarness();
        var gm = h.Gm;
        // The countdown notice comes up about three seconds after play starts, hence 3.1.
        h.World.RunFor(3.1, dt);
        Assert.True(gm.Notice!.ActiveSelf, "no word after play starts");
        string early = gm.NoticeText!.text;
        Assert.StartsWith("Next call in ", early);
        h.World.RunFor(5.0, dt);
        Assert.NotEqual(early, gm.NoticeText.text);
        // The wait is worked out from the timer at this point, so the time already run above is
        // not counted twice.
        h.World.RunFor(SecondsToCall(gm) + 0.1, dt);
        Assert.True(gm.mission_Call_Object.ActiveSelf);
        Assert.False(gm.Notice.ActiveSelf, "the countdown stays up over the call");

        h.Press("Accept");
        // The mission steps depend on each other and must stay in this order: arrive, load the
        // patient, board, then drive to the goal.
        h.ArriveAtScene();
        h.TreatAndLoad();
        h.BoardAmbulance();
        // Driven up to the hospital, then into its bay.
        h.Teleport(h.Info.GoalPoint - h.Info.GoalHeading * 10f, h.Info.GoalHeading);
        h.World.RunFor(1.0, dt);
        h.Teleport(h.Info.GoalPoint, h.Info.GoalHeading);
        h.World.RunFor(1.2, dt);
        Assert.True(gm.M_complete_Panel.ActiveSelf);
        // The van rolls on a little in the bay while the result shows, the camera with it.
        var body = h.Player.GetComponent<PhysicsBody>()!;
        // Set by hand because the teleport leaves the van no reason to roll.
        body.Velocity = h.Player.Transform.Forward * 8f;
        h.World.RunFor(2.0, dt);
        Assert.True(gm.mainCamera.GetComponent<FollowCamera>()!.Enabled);
        var stoppedAt = h.Player.Transform.Position;
        var camBefore = gm.mainCamera.Transform.Position;
        h.Press("Continue_Game");
        h.World.Step(dt);
        // Even at the full 8 m/s, one frame of 1/30 s moves the van 0.27 m, so 0.5 m passes
        // rolling and catches a reposition.
        Assert.True(Vector3.Distance(stoppedAt, h.Player.Transform.Position) < 0.5f, "the ambulance was moved");
        Assert.True(Vector3.Distance(camBefore, gm.mainCamera.Transform.Position) < 1f, "the camera cut back to the ambulance");
        h.World.RunFor(2.0, dt);
        Assert.InRange(Vector3.Distance(gm.mainCamera.Transform.Position, h.Player.Transform.Position), 3f, 10f);
        // With the two seconds before it this makes 3.1 s since Continue, the same wait for the
        // notice as at the start of play.
        h.World.RunFor(1.1, dt);
        Assert.True(gm.Notice.ActiveSelf);
        Assert.StartsWith("Next call in ", gm.NoticeText.text);
    }

    /// <summary>
    /// The timer counts up towards SecondsBetweenCalls, so the difference is the time left when
    /// this is called.
    /// </summary>
    static double SecondsToCall(GameManager gm) => GameManager.SecondsBetweenCalls - gm.timer_value;

    [Fact]
    public void A_press_for_a_video_with_none_to_show_says_so()
    {
        // A fill rate of zero for the three formats leaves no video of any kind to offer.
        var ads = AdNetworkSettings.Defaults().SetFillRate(AdFormat.Interstitial, 0f)
            .SetFillRate(AdFormat.RewardedVideo, 0f).SetFillRate(AdFormat.RewardedInterstitial, 0f);
        using var h = new PlayHarness(ads: ads);
        h.Run(0.5);
        h.StartPlay();
        h.Run(2.5);
        h.Press("WatchVideoAdForFreeFuel");
        h.Step();
        Assert.True(h.Gm.Notice!.ActiveSelf);
        Assert.Equal(GameManager.NoVideoText, h.Gm.NoticeText!.text);
        // It keeps its time over the call countdown's notices, then they carry on.
        h.Run(GameManager.NoticeSeconds - 0.5);
        Assert.Equal(GameManager.NoVideoText, h.Gm.NoticeText.text);
        // This ends about 1.1 s past the notice's time, which gives the countdown room to write
        // its own text again.
        h.Run(1.6);
        Assert.StartsWith("Next call in ", h.Gm.NoticeText.text);
    }

    [Fact]
    public void A_press_for_a_video_with_one_ready_shows_it_and_no_notice()
    {
        using var h = new PlayHarness();
        h.Run(0.5);
        h.StartPlay();
        h.Run(2.5);
        // Checks the precondition first: with no video ready, the press would take the other path.
        Assert.True(AdManager.instance!.RewardVideoReady);
        h.Press("WatchVideoAdForFreeFuel");
        h.Step();
        // The notice may hold other text, such as the countdown, so the test rules out just the
        // no-video message.
        Assert.NotEqual(GameManager.NoVideoText, h.Gm.NoticeText!.text);
    }
}
