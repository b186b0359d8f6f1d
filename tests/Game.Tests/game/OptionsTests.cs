/*
 * Works the options menu through its named buttons and simulated keys, then checks the live
 * settings, the labels and the stored preferences against each other. Each test builds its own
 * PlayHarness; its store callback runs before the scene is built, which is how saved or damaged
 * preferences are put in place for loading. Order matters in the presses: the harness fails on a
 * control that is not active and interactable, so a page is opened before its controls are used.
 */
using SirenCity.Platform;

namespace SirenCity.Game.Tests.GameFlow;

/// <summary>The options screen and key rebinding as a player uses them: changes apply at once and survive a restart.</summary>
public sealed class OptionsTests
{
    /// <summary>
    /// Looked up on each use rather than kept, because each harness builds a new scene and a stored
    /// menu could belong to an earlier one.
    /// </summary>
    static OptionsMenu Menu => OptionsMenu.Instance!;

    [Fact]
    public void Options_and_bindings_are_saved_at_once_and_come_back_at_the_next_launch()
    {
        // A unique folder keeps this store apart from other runs; the finally block removes it
        // even when an assertion fails.
        string folder = Path.Combine(Path.GetTempPath(), "siren-options-" + Guid.NewGuid().ToString("N"));
        try
        {
            // The inner block closes the first world before the second opens the same folder, so
            // the values checked later cannot come from a run that is still alive.
            using (var h = new PlayHarness(store: () => Prefs.Open(folder)))
            {
                h.Step();
                h.Press("OpenOptions");
                // Two presses take the volume from 100 to 80 in steps of 10, which the audio side
                // reports as 0.8.
                h.Press("MasterVolume-");
                h.Press("MasterVolume-");
                h.Press("OptionsPage_Display");
                h.Press("RenderScale+");
                Assert.Equal(0.75f, RenderSettings.RenderScale, 3);
                h.Press("OptionsPage_Game");
                h.Press("Units+");
                h.Press("OptionsPage_Controls");
                h.Press("BindKey_Throttle");
                h.Tap(Key.K);
                Assert.Equal(0.8f, Audio.PlayerVolume, 3);
            }
            // Read back from the disk, as a new launch does: nothing waited for the exit to be written.
            using var again = new PlayHarness(store: () => Prefs.Open(folder));
            again.Step();

            Assert.Equal(80, GameOptions.Current.MasterVolume.Value);
            Assert.Equal(0.8f, Audio.PlayerVolume, 3);
            Assert.Equal("mph", GameOptions.Current.SpeedUnit);
            Assert.Equal(0.75f, RenderSettings.RenderScale, 3);
            Assert.Equal(Key.K, DrivingActions.Throttle.Key);
            // Reverse was not rebound, so it must come back with its default while Throttle comes
            // back as K.
            Assert.Equal(Key.S, DrivingActions.Reverse.Key);
        }
        finally
        {
            if (Directory.Exists(folder)) Directory.Delete(folder, true);
        }
    }

    [Fact]
    public void A_bad_option_or_binding_falls_back_to_its_default_alone()
    {
        // Good and bad entries are mixed on purpose: each bad one must fall back without taking
        // its valid neighbours with it, such as Units beside Camera or Throttle beside Reverse.
        using var h = new PlayHarness(store: () =>
        {
            Prefs.SetInt("DriftCount", 4321);
            Prefs.SetInt("opt_MasterVolume", 55);          // not a step of the slider
            Prefs.SetString("opt_Units", "mph");           // a text where a number belongs
            Prefs.SetInt("opt_Camera", 2);                 // fine
            Prefs.SetInt("opt_FrameCap", 144);             // fine
            Prefs.SetString("bind_Throttle", "Banana");    // no such key
            Prefs.SetString("bind_Reverse", "K");          // fine
            Prefs.SetString("bind_Siren", "Escape");       // kept for the menus
            Prefs.SetString("bindpad_Handbrake", "Q");     // no such pad button
            Prefs.SetString("bind_Camera", "R");           // taken by the reset while driving
        });
        h.Step();
        var o = GameOptions.Current;

        Assert.Equal(100, o.MasterVolume.Value);
        Assert.Equal("km/h", o.SpeedUnit);
        Assert.Equal(2, o.Camera.Value);
        Assert.Equal(144, o.FrameCap.Value);
        Assert.Equal(Key.W, DrivingActions.Throttle.Key);
        Assert.Equal(Key.K, DrivingActions.Reverse.Key);
        Assert.Equal(Key.H, GameActions.Siren.Key);
        Assert.Equal(GamepadButton.X, DrivingActions.Handbrake.Pad);
        // The stored R clashes with the reset control, so Camera returns to C and the reset keeps
        // R; neither action loses its key.
        Assert.Equal(Key.C, GameActions.Camera.Key);
        Assert.Equal(Key.R, GameActions.ResetCar.Key);
        // The coin balance shares the store with the options, so a rejected option must leave it
        // untouched.
        Assert.Equal(4321, Prefs.GetInt("DriftCount", 0));
        Assert.Equal("4321", h.Gm.Cash_textFoMainMenu.text);
    }

    [Fact]
    public void Binding_a_taken_key_asks_to_swap_and_the_swap_hands_the_old_key_over()
    {
        using var h = new PlayHarness();
        h.Step();
        h.Press("OpenOptions");
        h.Press("OptionsPage_Controls");

        h.Press("BindKey_Throttle");
        h.Tap(Key.S);
        // The clash leaves the binding pending: the prompt stays open with its swap buttons until
        // SwapBinding is pressed. Throttle then takes S, and Reverse receives the W that Throttle
        // gave up.
        Assert.NotNull(Menu.Binding);
        Assert.True(Menu.SwapButtons.ActiveInHierarchy);
        Assert.Contains("Brake / reverse", Menu.PromptText.text);
        h.Press("SwapBinding");

        Assert.Equal(Key.S, DrivingActions.Throttle.Key);
        Assert.Equal(Key.W, DrivingActions.Reverse.Key);
        // Each action's second key stays with it.
        Assert.Equal("S / Up", Menu.KeyLabels["Throttle"].text);
        Assert.Equal("W / Down", Menu.KeyLabels["Reverse"].text);
        Assert.False(Menu.Prompt.ActiveSelf);

        // A key used only on foot is free while driving: no question.
        h.Press("BindKey_Handbrake");
        h.Tap(Key.E);
        Assert.Equal(Key.E, DrivingActions.Handbrake.Key);
        Assert.Equal(Key.E, GameActions.Use.Key);

        h.Press("ResetBindings");
        Assert.Equal("W / Up", Menu.KeyLabels["Throttle"].text);
        Assert.Equal("Shift", Menu.KeyLabels["Run"].text);
        Assert.Equal("Space", Menu.KeyLabels["Handbrake"].text);
        Assert.Equal(Key.W, DrivingActions.Throttle.Key);
        Assert.Equal(Key.S, DrivingActions.Reverse.Key);
        Assert.Equal(Key.Space, DrivingActions.Handbrake.Key);
        // Resetting removes the stored entry instead of writing the default into it, so the key
        // must be absent and not merely equal to W.
        Assert.False(Prefs.HasKey("bind_Throttle"));
    }

    [Fact]
    public void Escape_cancels_a_rebinding_then_closes_the_options_and_never_reaches_the_quit_confirmation()
    {
        using var h = new PlayHarness();
        h.Step();
        h.Press("OpenOptions");
        Assert.Equal("options", h.Status.Screen);
        h.Press("OptionsPage_Controls");
        h.Press("BindKey_Siren");
        // Enter is refused but the prompt stays open, waiting for another key. That is why two
        // presses of Escape follow: the first ends the rebinding with the siren still on H, the
        // second closes the menu.
        h.Tap(Key.Enter);
        Assert.Contains("kept for the menus", Menu.PromptText.text);

        h.Escape();
        Assert.Equal(Key.H, GameActions.Siren.Key);
        Assert.False(Menu.Prompt.ActiveSelf);
        Assert.True(Menu.IsOpen);

        h.Escape();
        Assert.False(Menu.IsOpen);
        Assert.False(h.Gm.Quit_panel.ActiveSelf);
        Assert.Equal("title", h.Status.Screen);
    }

    /// <summary>
    /// The frame times apply to the driving loop alone; menu presses and key taps go through the
    /// harness at its fixed 60 frames a second. The loop covers about two seconds at each rate, for
    /// example 100 steps at 0.02, so the same 3 m threshold fits them all.
    /// </summary>
    [Theory]
    [InlineData(0.01)]
    [InlineData(0.02)]
    [InlineData(1.0 / 60)]
    [InlineData(1.0 / 30)]
    public void A_rebound_key_drives_and_its_hint_and_hot_key_follow(double dt)
    {
        using var h = new PlayHarness();
        h.StartPlay();
        h.Press("Pause_Resume");
        h.Press("OpenOptions#2");
        h.Press("OptionsPage_Controls");
        h.Press("BindKey_Throttle");
        h.Tap(Key.T);
        h.Press("BindKey_Siren");
        h.Tap(Key.G);
        // Both bindings are complete by now, so Escape closes the options instead of cancelling a
        // prompt. The game must then be resumed before the van can move.
        h.Escape();
        h.Press("Pause_Resume#2");
        var start = h.Gm.Player!.Transform.Position;

        h.Hold(Key.T, true);
        for (double t = 0; t < 2.0; t += dt) h.World.Step(dt);
        h.Hold(Key.T, false);
        Assert.True(System.Numerics.Vector3.Distance(start, h.Gm.Player.Transform.Position) > 3f, "the new throttle key did not drive");

        // The test compares before and after, so it does not depend on whether the siren starts on
        // or off.
        bool sirenBefore = h.Gm.SirenOffPng.ActiveSelf;
        h.Tap(Key.G);
        Assert.NotEqual(sirenBefore, h.Gm.SirenOffPng.ActiveSelf);
        var hint = h.Gm.syrine_Button.Find("KeyHint")!.GetComponentInChildren<TextLabel>()!;
        Assert.Equal("G", hint.text);
    }

    [Theory]
    [InlineData("OpenOptions")]
    [InlineData("OptionsPage_Display")]
    [InlineData("MasterVolume+")]
    [InlineData("OptionsPage_Controls")]
    [InlineData("ResetBindings")]
    [InlineData("CloseOptions")]
    public void Every_options_control_plays_the_click_once(string button)
    {
        using var h = new PlayHarness();
        h.Step();
        // The navigation needed to reach the control makes clicks of its own, so it comes before
        // the count is taken. OpenOptions is skipped here when it is the control under test.
        if (button != "OpenOptions") h.Press("OpenOptions");
        if (button == "ResetBindings") h.Press("OptionsPage_Controls");
        int before = h.Clicks;

        h.Press(button);

        Assert.Equal(before + 1, h.Clicks);
    }

    [Fact]
    public void Volumes_apply_live_and_the_siren_follows_its_own_slider()
    {
        using var h = new PlayHarness();
        h.Step();
        h.Press("OpenOptions");
        // Five steps of 10 bring effects from 100 to 50, while one step up brings the siren to 90;
        // the differing results show that the two groups do not share a volume.
        for (int i = 0; i < 5; i++) h.Press("EffectsVolume-");
        h.Press("SirenVolume+");

        Assert.Equal(0.5f, Audio.GroupVolume(SoundGroup.Effects), 3);
        Assert.Equal(0.9f, Audio.GroupVolume(SoundGroup.Siren), 3);
        Assert.Equal("50%", Menu.ValueLabels["EffectsVolume"].text);
        // Going past the ends wraps round, as every option's buttons do.
        for (int i = 0; i < 2; i++) h.Press("SirenVolume+");
        // From 90 the first press reaches 100 and the second wraps to 0.
        Assert.Equal(0f, Audio.GroupVolume(SoundGroup.Siren), 3);
    }

    [Fact]
    public void The_window_sizes_run_from_smallest_to_largest_and_stop_at_each_end_while_a_choice_goes_round()
    {
        using var h = new PlayHarness();
        h.Step();
        h.Press("OpenOptions");
        h.Press("OptionsPage_Display");
        // Unlike the sliders, this option holds at its ends. The second press reaches 1920 × 1080
        // and the other four must leave it there; six presses down likewise end at the smallest
        // size.
        var sizes = new List<string>();
        for (int i = 0; i < 6; i++)
        {
            h.Press("WindowSize+");
            sizes.Add(Menu.ValueLabels["WindowSize"].text);
        }
        Assert.Equal(new[] { "1600 × 900", "1920 × 1080", "1920 × 1080", "1920 × 1080", "1920 × 1080", "1920 × 1080" }, sizes);
        for (int i = 0; i < 6; i++) h.Press("WindowSize-");
        Assert.Equal("1024 × 576", Menu.ValueLabels["WindowSize"].text);
        Assert.Equal((1024, 576), GameOptions.Current.WindowSizeValue);
        // Comparing the areas with their sorted copy guards the order of the table itself, on
        // which a plus button meaning "larger" depends.
        var areas = Array.ConvertAll(GameOptions.WindowSizes, s => s.Width * s.Height);
        Assert.Equal(areas.Order(), areas);

        h.Press("OptionsPage_Game");
        // Two presses go from km/h to mph and round to km/h again, so this option wraps where the
        // window size stops.
        h.Press("Units+");
        h.Press("Units+");
        Assert.Equal("km/h", GameOptions.Current.SpeedUnit);
    }

    [Fact]
    public void An_option_set_for_the_run_is_not_stored()
    {
        using var h = new PlayHarness();
        h.Step();
        var o = GameOptions.Current;
        Assert.True(o.Fullscreen.SetForRun(1));
        // A value outside the option's choices is refused with false and leaves the earlier 1 in
        // force, which the next check confirms.
        Assert.False(o.Fullscreen.SetForRun(7));

        Assert.True(o.Fullscreen.On);
        Assert.False(Prefs.HasKey(o.Fullscreen.Key));
        o.Set(o.Fullscreen, 0);
        // The fallback of -1 tells a stored 0 from a missing entry, proving that Set writes to the
        // store where SetForRun did not.
        Assert.Equal(0, Prefs.GetInt(o.Fullscreen.Key, -1));
    }
}
