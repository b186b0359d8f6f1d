using SirenCity.Platform;

namespace SirenCity.Game.Tests.GameFlow;

/// <summary>
/// What Escape, P and Enter do on every screen, as a player meets them, and that no panel of one screen is left
/// on another after a screen change.
/// </summary>
public sealed class ScreenKeysTests
{
    /// <summary>The screen a player sees, by the panels on top; "exit" once the quit was confirmed.</summary>
    static string Seen(PlayHarness h)
    {
        var gm = h.Gm;
        if (gm.Quit_panel.Find("Card/Quit_Yes")!.GetComponent<Button>()!.ClickCount > 0) return "exit";
        if (gm.Quit_panel.ActiveSelf) return "quit";
        if (gm.PausePanel.ActiveSelf) return "pause";
        if (gm.M_complete_Panel.ActiveSelf || gm.M_failed_Panel.ActiveSelf) return "result";
        if (gm.LoadingPanel.ActiveSelf) return "loading";
        if (gm.MainMenuPanel.ActiveSelf) return "garage";
        if (gm.newMaineMenu.ActiveSelf) return "title";
        return "play";
    }

    static PlayHarness Open(string screen)
    {
        var h = new PlayHarness();
        h.Step();
        switch (screen)
        {
            case "title": break;
            case "quit over title": h.Escape(); break;
            case "garage": h.Press("PlayGame"); break;
            case "play": h.StartPlay(); break;
            case "pause": h.StartPlay(); h.Press("Pause_Resume"); break;
            case "quit over play": h.StartPlay(); h.Escape(); break;
            case "result": h.StartPlay(); Deliver(h); break;
        }
        return h;
    }

    /// <summary>A call accepted and its patient delivered at once: the result panel is up.</summary>
    static void Deliver(PlayHarness h)
    {
        GameRandom.Reset(MissionHarness.SeedDrawing(1));
        h.Gm.timer_value = GameManager.SecondsBetweenCalls - 1;
        h.Gm.Mission_Call();
        h.Press("Accept");
        h.Gm.Mission_Completed_Fn();
        h.Step();
    }

    static void Tap(PlayHarness h, Key key)
    {
        h.Hold(key, true);
        h.Step();
        h.Hold(key, false);
        // Long enough for the loading step to finish when Enter started play.
        h.Run(2.5);
    }

    [Theory]
    [InlineData("title", Key.Escape, "quit")]
    [InlineData("title", Key.P, "title")]
    [InlineData("title", Key.Enter, "garage")]
    [InlineData("quit over title", Key.Escape, "title")]
    [InlineData("quit over title", Key.P, "quit")]
    [InlineData("quit over title", Key.Enter, "exit")]
    [InlineData("garage", Key.Escape, "title")]
    [InlineData("garage", Key.P, "garage")]
    [InlineData("garage", Key.Enter, "play")]
    [InlineData("play", Key.Escape, "quit")]
    [InlineData("play", Key.P, "pause")]
    [InlineData("play", Key.Enter, "play")]
    // Escape while paused resumes, then opens the quit confirmation (the back key's rule).
    [InlineData("pause", Key.Escape, "quit")]
    [InlineData("pause", Key.P, "play")]
    [InlineData("pause", Key.Enter, "play")]
    [InlineData("quit over play", Key.Escape, "play")]
    [InlineData("quit over play", Key.P, "quit")]
    [InlineData("quit over play", Key.Enter, "exit")]
    [InlineData("result", Key.Escape, "result")]
    [InlineData("result", Key.P, "result")]
    [InlineData("result", Key.Enter, "play")]
    public void A_key_on_a_screen_leads_where_the_player_expects(string screen, Key key, string expected)
    {
        using var h = Open(screen);
        Tap(h, key);
        Assert.Equal(expected, Seen(h));
    }

    [Fact]
    public void The_arrows_walk_the_title_menu_and_Enter_presses_the_ringed_button()
    {
        using var h = new PlayHarness();
        h.Step();
        var focus = h.Gm.newMaineMenu.GetComponent<MenuFocus>()!;
        Assert.Equal("PlayGame", focus.Focused!.Object.Name);

        h.Tap(Key.Down);
        Assert.Equal("OpenRecords", focus.Focused!.Object.Name);
        h.Tap(Key.Left);
        Assert.Equal("OpenOptions", focus.Focused!.Object.Name);
        Assert.True(focus.Focused.IsFocused);

        h.Tap(Key.Enter);
        Assert.True(OptionsMenu.Instance!.IsOpen);
        Assert.False(h.Gm.MainMenuPanel.ActiveSelf);
        // The options are on top now: the arrows walk their buttons, not the title's.
        h.Tap(Key.Right);
        Assert.Equal("OpenOptions", focus.Focused!.Object.Name);
    }

    [Fact]
    public void In_the_garage_up_and_down_walk_the_buttons_while_left_and_right_still_browse()
    {
        using var h = new PlayHarness(prefs: new Dictionary<string, int> { ["DriftCount"] = 20001 });
        h.Step();
        h.Press("PlayGame");
        var focus = h.Gm.MainMenuPanel.GetComponent<MenuFocus>()!;
        h.Step();
        Assert.Equal("Play", focus.Focused!.Object.Name);

        h.Tap(Key.Right);
        Assert.Equal(1, h.Gm.currentBikeNoInGarage);
        Assert.Equal("Play", focus.Focused!.Object.Name);
        h.Tap(Key.Up);
        Assert.NotEqual("Play", focus.Focused!.Object.Name);
        h.Tap(Key.Left);
        Assert.Equal(0, h.Gm.currentBikeNoInGarage);
    }

    /// <summary>Every object that belongs to one screen only; none may be shown on another.</summary>
    static IEnumerable<(string Screen, SceneObject Panel)> Owned(GameManager gm)
    {
        yield return ("title", gm.newMaineMenu);
        yield return ("garage", gm.MainMenuPanel);
        yield return ("loading", gm.LoadingPanel);
        yield return ("play", gm.GamePlay);
        yield return ("pause", gm.PausePanel);
        yield return ("quit", gm.Quit_panel);
        yield return ("result", gm.M_complete_Panel);
    }

    static void AssertNothingLeftOver(PlayHarness h, string step)
    {
        var gm = h.Gm;
        string seen = Seen(h);
        foreach (var (screen, panel) in Owned(gm))
        {
            if (screen == seen) continue;
            // Pause and the quit confirmation sit over play; a result sits over the hidden HUD.
            bool under = screen == "play" && seen == "quit" && !gm.newMaineMenu.ActiveSelf && !gm.PlayerInGarage;
            bool titleUnderQuit = screen == "title" && seen == "quit" && gm.newMaineMenu.ActiveSelf;
            // The loading panel covers the whole screen while the garage closes behind it.
            bool garageUnderLoading = screen == "garage" && seen == "loading";
            if (under || titleUnderQuit || garageUnderLoading) continue;
            Assert.False(panel.ActiveInHierarchy, $"after {step} ({seen}) the {screen} panel {panel.Name} is still shown");
        }
        bool map = gm.MiniMap.GetChild(1).GetComponent<Canvas>()!.Enabled;
        if (seen is "title" or "garage" or "loading" or "pause" or "quit" or "result")
            Assert.False(map, $"after {step} ({seen}) the minimap is still drawn");
    }

    [Fact]
    public void No_panel_of_one_screen_is_left_on_another_after_any_screen_change()
    {
        using var h = new PlayHarness();
        h.Step();
        AssertNothingLeftOver(h, "start");
        // Opening and closing the quit confirmation on the title once left the play minimap drawn from here on.
        var steps = new (string Name, Action Do)[]
        {
            ("quit on the title", h.Escape),
            ("stay on the title", h.Escape),
            ("the garage", () => h.Press("PlayGame")),
            ("back to the title", h.Escape),
            ("the garage again", () => h.Press("PlayGame")),
            ("drive", () => h.Press("Play")),
            ("play started", () => h.Run(2.2)),
            ("pause", () => h.Press("Pause_Resume")),
            ("resume", () => h.Press("Pause_Resume#2")),
            ("quit in play", h.Escape),
            ("stay in play", h.Escape),
            ("a call accepted", () => { GameRandom.Reset(MissionHarness.SeedDrawing(1)); h.Gm.timer_value = GameManager.SecondsBetweenCalls - 1; h.Gm.Mission_Call(); h.Press("Accept"); }),
            ("the mission delivered", () => { h.Gm.Mission_Completed_Fn(); h.Step(); }),
            ("continue", () => h.Press("Continue_Game")),
        };
        foreach (var (name, action) in steps)
        {
            action();
            AssertNothingLeftOver(h, name);
        }
    }
}
