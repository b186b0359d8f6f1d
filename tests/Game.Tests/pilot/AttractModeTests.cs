/*
 * Runs the title screen in simulated time with an Autopilot installed and checks when it takes
 * over and when it lets go. In attract mode it engages after 30 idle seconds and real input ends
 * it; with AlwaysOn it engages at once and ignores input. The demo plays on a sandboxed store, so
 * the player's saved values must come back unchanged.
 */
using SirenCity.Game.Pilot;
using SirenCity.Game.Scene;
using SirenCity.Game.Tests.GameFlow;
using SirenCity.Platform;

namespace SirenCity.Game.Tests.Pilot;

public sealed class AttractModeTests
{
    static Autopilot Install(PlayHarness h, bool attract = true, bool alwaysOn = false)
    {
        // A scene without a layout passes null for the roads.
        var pilot = Autopilot.Install(h.World, h.World.Context.Get<LoadedScene>().Layout?.Roads);
        pilot.AttractEnabled = attract;
        pilot.AlwaysOn = alwaysOn;
        return pilot;
    }

    [Fact]
    public void After_thirty_idle_seconds_on_the_title_screen_the_demo_starts_playing()
    {
        using var h = new PlayHarness();
        var pilot = Install(h);

        h.Run(29.5);
        Assert.False(pilot.Engaged);
        Assert.True(h.Gm.newMaineMenu.ActiveSelf);

        h.Run(1);
        Assert.True(pilot.Engaged);
        Assert.True(pilot.InAttractMode);
        h.Run(5);
        Assert.False(h.Gm.newMaineMenu.ActiveSelf);
        Assert.True(h.Gm.HasCarScript, "the demo did not start play");
    }

    [Fact]
    public void Input_on_the_title_screen_restarts_the_idle_count()
    {
        using var h = new PlayHarness();
        var pilot = Install(h);

        h.Run(20);
        // Moving the mouse counts as input; 20 s later the total is 40 s but the idle count just
        // 20, and 11 more pass the limit.
        Input.Virtual.MousePosition += new System.Numerics.Vector2(40f, 0f);
        h.Step();
        h.Run(20);
        Assert.False(pilot.Engaged);
        h.Run(11);
        Assert.True(pilot.Engaged);
    }

    [Fact]
    public void Any_real_input_ends_the_demo_back_at_the_title_with_the_players_own_store()
    {
        using var h = new PlayHarness(prefs: new Dictionary<string, int> { ["DriftCount"] = 500 });
        var pilot = Install(h);
        // Thirty idle seconds plus six for the demo to leave the menus and take the wheel.
        h.Run(36);
        var car = h.Gm.CarScript!;
        Assert.NotNull(car.HandbrakeInput);
        // What the demo earns stays in the demo.
        Prefs.SetInt("DriftCount", 9999);
        Prefs.SetInt("Unlock", 5);

        h.Hold(Key.W, true);
        h.Step();
        h.Hold(Key.W, false);

        Assert.False(pilot.Engaged);
        Assert.Equal(AutopilotStage.Off, pilot.Stage);
        // Null hands each control back; a value left here would keep overriding the player.
        Assert.Null(car.ThrottleInput);
        Assert.Null(car.SteerInput);
        Assert.Null(car.HandbrakeInput);
        Assert.Equal(500, Prefs.GetInt("DriftCount", 100));
        // The player never had this key, so the fallback of 0 must be returned, not the demo's 5.
        Assert.Equal(0, Prefs.GetInt("Unlock", 0));
        Assert.False(Prefs.InSandbox);
        h.Run(1);
        Assert.True(h.Gm.newMaineMenu.ActiveSelf, "the demo did not end at the title menu");
        Assert.Equal("500", h.Gm.Cash_textFoMainMenu.text);
    }

    [Fact]
    public void The_command_line_autopilot_keeps_playing_through_input_and_a_run_launched_without_attract_gets_no_demo()
    {
        using var h = new PlayHarness(run: new RunContext(new LaunchOptions { Attract = false }));
        var tool = Autopilot.Install(h.World, h.World.Context.Get<LoadedScene>().Layout?.Roads);
        Assert.False(tool.AttractEnabled);
        // Disabled so that it cannot act beside the second pilot, which is the one under test.
        tool.Enabled = false;
        var pilot = Install(h, attract: false, alwaysOn: true);

        h.Step();
        Assert.True(pilot.Engaged);
        Assert.False(pilot.InAttractMode);
        // Held for five seconds, the kind of input that would end a demo.
        h.Hold(Key.Space, true);
        h.Run(5);
        h.Hold(Key.Space, false);

        Assert.True(pilot.Engaged);
        Assert.True(h.Gm.HasCarScript);
    }
}
