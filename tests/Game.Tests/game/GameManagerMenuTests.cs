/*
 * Checks the menus, the coin balance, sound, pausing, quitting and restarting through the controls
 * a player uses. A harness can start with chosen stored values, and the first step lets the game
 * manager read them, so tests of the title screen step once before looking. Screens are checked by
 * their active panels and the reported screen name. Time scale and master volume are global, so
 * closing a panel has to put both back, the volume according to the stored sound setting.
 */
using SirenCity.Platform;

namespace SirenCity.Game.Tests.GameFlow;

/// <summary>
/// Many reads of stored keys pass -1 as the default, so that a missing key cannot pass for a stored
/// 0.
/// </summary>
public sealed class GameManagerMenuTests
{
    [Fact]
    public void First_run_shows_100_coins_in_both_labels_and_stores_them()
    {
        using var h = new PlayHarness();
        h.Step();

        Assert.Equal("100", h.Gm.Total_Drift_forall.text);
        Assert.Equal("100", h.Gm.Cash_textFoMainMenu.text);
        Assert.Equal(100, Prefs.GetInt("DriftCount", -1));
        Assert.Equal("title", h.Status.Screen);
        Assert.Equal(100, h.Status.Coins);
    }

    /// <summary>
    /// A sum past the largest int stays at the largest, where plain addition would wrap to a
    /// negative number. A negative balance counts as 0 before the payment is added: -5 with 200
    /// paid gives 200, not 195.
    /// </summary>
    [Theory]
    [InlineData(int.MaxValue, 600, int.MaxValue)]
    [InlineData(int.MaxValue - 100, 600, int.MaxValue)]
    [InlineData(-2_147_483_349, 0, 0)]
    [InlineData(-5, 200, 200)]
    public void The_balance_stays_between_zero_and_the_largest_whole_number(int stored, int paid, int shown)
    {
        using var h = new PlayHarness(prefs: new Dictionary<string, int> { ["DriftCount"] = stored });
        h.Step();

        h.Gm.UpdateCash(paid);

        Assert.Equal(shown, Prefs.GetInt("DriftCount"));
        Assert.Equal(shown.ToString(System.Globalization.CultureInfo.InvariantCulture), h.Gm.Total_Drift_forall.text);
        Assert.Equal(shown, h.Status.Coins);
    }

    [Fact]
    public void Start_clears_the_hit_and_aid_keys_and_shows_the_title_menu()
    {
        using var h = new PlayHarness(prefs: new Dictionary<string, int> { ["hitcount"] = 4, ["hitcounts"] = 2, ["indicator"] = 1, ["DriftCount"] = 350 });
        h.Step();

        Assert.Equal(0, Prefs.GetInt("hitcount", -1));
        Assert.Equal(0, Prefs.GetInt("hitcounts", -1));
        Assert.Equal(0, Prefs.GetInt("indicator", -1));
        Assert.Equal("350", h.Gm.Total_Drift_forall.text);
        Assert.True(h.Gm.newMaineMenu.ActiveSelf);
        Assert.False(h.Gm.PausePanel.ActiveSelf);
        Assert.False(h.Gm.Quit_panel.ActiveSelf);
        Assert.False(h.Gm.GamePlay.ActiveSelf);
        // The title's camera turntable must be turning from the start.
        Assert.True(h.Gm.TransformForCam[0].GetComponent<Rotater>()!.Rotate);
    }

    [Fact]
    public void Escape_on_the_title_opens_the_quit_confirmation_and_escape_again_closes_it()
    {
        using var h = new PlayHarness();
        h.Step();

        h.Escape();
        Assert.True(h.Gm.Quit_panel.ActiveSelf);
        // The confirmation stops time and silences sound; the second Escape must restore both.
        Assert.Equal(0f, Time.timeScale);
        Assert.Equal(0f, Audio.MasterVolume);
        Assert.Equal("quit", h.Status.Screen);

        h.Escape();
        Assert.False(h.Gm.Quit_panel.ActiveSelf);
        Assert.Equal(1f, Time.timeScale);
        Assert.Equal(1f, Audio.MasterVolume);
    }

    [Fact]
    public void Escape_in_the_garage_returns_to_the_title_and_the_garage_stays_open_behind()
    {
        using var h = new PlayHarness();
        h.Step();
        h.Press("PlayGame");
        Assert.Equal("garage", h.Status.Screen);

        h.Escape();

        // Only the menu on top changes. The garage and its flag stay set, so the title is shown
        // over an open garage.
        Assert.True(h.Gm.newMaineMenu.ActiveSelf);
        Assert.False(h.Gm.MainMenuPanel.ActiveSelf);
        Assert.False(h.Gm.Quit_panel.ActiveSelf);
        Assert.True(h.Gm.PlayerInGarage);
        Assert.True(h.Gm.Garage.ActiveSelf);
        Assert.Equal("title", h.Status.Screen);
    }

    [Fact]
    public void Escape_while_paused_resumes_and_then_opens_the_quit_confirmation()
    {
        using var h = new PlayHarness();
        h.StartPlay();
        h.Press("Pause_Resume");
        Assert.True(h.Gm.PausePanel.ActiveSelf);
        Assert.Equal(0f, Time.timeScale);

        // One Escape does two things here: it closes the pause panel and opens the confirmation.
        // Time therefore stays stopped, now because of the confirmation.
        h.Escape();

        Assert.False(h.Gm.PausePanel.ActiveSelf);
        Assert.True(h.Gm.GamePlay.ActiveSelf);
        Assert.True(h.Gm.Quit_panel.ActiveSelf);
        Assert.Equal(0f, Time.timeScale);
    }

    /// <summary>
    /// With sound stored as off, closing the confirmation must not turn it on, so the expected
    /// volume follows the setting.
    /// </summary>
    [Theory]
    [InlineData(1, 1f)]
    [InlineData(0, 0f)]
    public void Escape_twice_in_play_opens_and_closes_the_quit_confirmation_with_sound_as_stored(int sound, float volume)
    {
        using var h = new PlayHarness(prefs: new Dictionary<string, int> { ["Sound"] = sound });
        h.StartPlay();

        h.Escape();
        Assert.True(h.Gm.Quit_panel.ActiveSelf);
        Assert.Equal(0f, Audio.MasterVolume);
        h.Escape();

        Assert.False(h.Gm.Quit_panel.ActiveSelf);
        Assert.Equal(1f, Time.timeScale);
        Assert.Equal(volume, Audio.MasterVolume);
        Assert.Equal("play", h.Status.Screen);
    }

    [Theory]
    [InlineData("Fuel_Panel")]
    [InlineData("Demage_panel")]
    [InlineData("M_complete_Panel")]
    [InlineData("M_failed_Panel")]
    [InlineData("LoadingPanel")]
    [InlineData("loading_advert_panel")]
    public void Escape_does_nothing_while_a_blocking_panel_is_shown(string panel)
    {
        using var h = new PlayHarness();
        h.StartPlay();
        var gm = h.Gm;
        // Attribute arguments must be constants, so the cases pass names that are matched to
        // panels here. The last arm takes any other name, so a new case needs its own arm.
        var shown = panel switch
        {
            "Fuel_Panel" => gm.Fuel_Panel,
            "Demage_panel" => gm.Demage_panel,
            "M_complete_Panel" => gm.M_complete_Panel,
            "M_failed_Panel" => gm.M_failed_Panel,
            "LoadingPanel" => gm.LoadingPanel,
            _ => gm.loading_advert_panel,
        };
        shown.SetActive(true);

        // Neither the confirmation nor the pause panel may appear, and time must keep running.
        h.Escape();

        Assert.False(gm.Quit_panel.ActiveSelf);
        Assert.False(gm.PausePanel.ActiveSelf);
        Assert.Equal(1f, Time.timeScale);
    }

    [Fact]
    public void Sound_key_holding_5_mutes_and_the_sound_control_then_writes_0()
    {
        // Only 1 is expected to give sound. From 5 the first press stores 0 and the second stores
        // 1, so it takes two presses to be heard.
        using var h = new PlayHarness(prefs: new Dictionary<string, int> { ["Sound"] = 5 });
        h.Step();
        Assert.Equal(0f, Audio.MasterVolume);
        Assert.False(h.Gm.SoundOn.ActiveSelf);

        h.Press("SoundSetting");

        Assert.Equal(0, Prefs.GetInt("Sound", -1));
        Assert.Equal(0f, Audio.MasterVolume);
        h.Press("SoundSetting");
        Assert.Equal(1, Prefs.GetInt("Sound", -1));
        Assert.Equal(1f, Audio.MasterVolume);
        Assert.True(h.Gm.SoundOn.ActiveSelf);
    }

    /// <summary>
    /// Pausing mutes in both cases, while resuming goes back to the stored setting instead of to
    /// full volume.
    /// </summary>
    [Theory]
    [InlineData(1, 1f)]
    [InlineData(0, 0f)]
    public void Pause_silences_whatever_the_sound_setting_and_resume_restores_it(int sound, float volume)
    {
        using var h = new PlayHarness(prefs: new Dictionary<string, int> { ["Sound"] = sound });
        h.StartPlay();

        h.Press("Pause_Resume");
        Assert.Equal(0f, Audio.MasterVolume);
        Assert.False(h.Gm.GamePlay.ActiveSelf);
        Assert.Equal("pause", h.Status.Screen);

        h.Press("Pause_Resume#2");
        Assert.Equal(volume, Audio.MasterVolume);
        Assert.Equal(1f, Time.timeScale);
        Assert.True(h.Gm.GamePlay.ActiveSelf);
    }

    [Theory]
    [InlineData("PlayGame")]
    [InlineData("SoundSetting")]
    [InlineData("Rate_us")]
    [InlineData("MoreGames")]
    [InlineData("Quit")]
    public void Every_title_control_plays_the_click_once(string button)
    {
        using var h = new PlayHarness();
        h.Step();
        // Only the difference is checked, so clicks from before the press do not matter.
        int before = h.Clicks;

        h.Press(button);

        Assert.Equal(before + 1, h.Clicks);
    }

    [Fact]
    public void Rate_and_more_games_open_the_settings_addresses_and_rating_is_remembered()
    {
        using var h = new PlayHarness();
        h.Step();

        h.Press("Rate_us");
        h.Press("MoreGames");

        // The comparison is by order too: the rating page first, then the developer page.
        Assert.Equal(new[] { GameSettings.DefaultStorePageUrl, GameSettings.DefaultDeveloperPageUrl }, h.Opened);
        Assert.Equal(1, Prefs.GetInt("AlreadyRated", 0));
    }

    [Fact]
    public void Quit_yes_asks_the_application_to_quit()
    {
        using var h = new PlayHarness();
        h.Step();
        h.Press("Quit");

        h.Press("Quit_Yes");

        Assert.True(App.QuitRequested);
    }

    [Fact]
    public void A_car_reward_left_flagged_is_granted_on_the_first_frame_of_the_title()
    {
        using var h = new PlayHarness(prefs: new Dictionary<string, int> { ["ad_for_car"] = 1, ["TotalWatchedVideos"] = 8, ["AdForCar"] = 1 });
        // Capture has to begin before the first step, because the reward is granted and logged in
        // that frame.
        using var log = Log.Capture();

        h.Step();

        Assert.Equal(0, Prefs.GetInt("ad_for_car", -1));
        Assert.Equal(0, Prefs.GetInt("AdForCar", -1));
        // The count goes from 8 to 9, so the reward is granted once.
        Assert.Equal(9, Prefs.GetInt("TotalWatchedVideos", -1));
        Assert.Equal(1, Prefs.GetInt("Unlock", -1));
        Assert.Contains(log.Lines, l => l.Contains("Rewward car", StringComparison.Ordinal));
        Assert.Equal("title", h.Status.Screen);
    }

    [Fact]
    public void The_speed_label_stays_unchanged_until_a_vehicle_is_spawned()
    {
        using var h = new PlayHarness();
        // Ten frames without a vehicle must leave the label at its starting text.
        h.Step(10);
        Assert.Equal("0", h.Gm.speedText.text);
        Assert.False(h.Gm.HasCarScript);
    }

    [Fact]
    public void Restart_reloads_the_scene_at_the_title_and_clears_the_mission_state()
    {
        using var h = new PlayHarness();
        h.StartPlay();
        // This flag is static and hitcount is stored, so rebuilding the scene's objects does not
        // clear either; the restart has to reset them itself.
        GameManager.mission_continue = true;
        h.Gm.mission_offered = true;
        Prefs.SetInt("hitcount", 3);
        // Restarting from the pause panel means time is stopped, so the reload must also bring the
        // time scale back to 1.
        h.Press("Pause_Resume");

        h.Press("Restart");
        h.Step();

        Assert.False(GameManager.mission_continue);
        Assert.Equal(0, Prefs.GetInt("hitcount", -1));
        Assert.Equal(1f, Time.timeScale);
        Assert.False(h.Gm.mission_offered);
        Assert.True(h.Gm.newMaineMenu.ActiveSelf);
        Assert.Equal("title", h.Status.Screen);
        Assert.Equal(0, h.World.Exceptions);
    }
}
