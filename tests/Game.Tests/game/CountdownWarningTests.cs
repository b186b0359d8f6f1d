/*
 * Checks the last 20 seconds of a mission's countdown by writing Timer.CountDown near a threshold
 * and stepping the world until the figure changes. Three outputs are compared: the Warning flag,
 * the look of the panel behind the clock, and the tick sounds counted in Audio.PlayedLog. The calm
 * look is recorded before a call is accepted, so later comparisons need no fixed colours. The log
 * is shared, so a test either clears it or compares with an earlier count.
 */
using SirenCity.Game.Scene.Sounds;
using SirenCity.Platform;

namespace SirenCity.Game.Tests.GameFlow;

/// <summary>The countdown's last 20 seconds: the clock turns red, ticks once a second it loses, and is captioned.</summary>
public sealed class CountdownWarningTests
{
    static int Ticks()
    {
        int n = 0;
        foreach (var name in Audio.PlayedLog) if (name == WarningSounds.Tick.Name) n++;
        return n;
    }

    /// <summary>
    /// Tests the condition before each step, so one that already holds costs no frame. The limit is
    /// in simulated seconds: 30 s at 0.02 s a frame allows about 1500 steps.
    /// </summary>
    static void StepUntil(MissionHarness h, double dt, Func<bool> done, double seconds = 30)
    {
        for (int i = 0; i < seconds / dt && !done(); i++) h.World.Step(dt);
        Assert.True(done(), "not reached in " + seconds + " s of frames of " + dt + " s");
    }

    [Theory]
    [InlineData(0.01)]
    [InlineData(0.02)]
    [InlineData(1.0 / 60.0)]
    [InlineData(1.0 / 30.0)]
    public void From_20_seconds_left_the_clock_is_red_and_ticks_each_second_until_time_is_up(double dt)
    {
        using var h = new MissionHarness();
        var o = GameOptions.Current;
        o.Set(o.Captions, 1);
        var warning = h.Gm.GetComponentInChildren<CountdownWarning>()!;
        var panel = h.Gm.Timer_text_obj.GetComponent<Image>()!;
        var calm = (panel.color, panel.Outline, panel.OutlineColor);
        h.AcceptCall(3);
        var timer = Timer.instance!;
        timer.CountDown = 23;
        Audio.PlayedLog.Clear();

        StepUntil(h, dt, () => timer.CountDown == 21);
        Assert.False(warning.Warning);
        Assert.Equal(calm, (panel.color, panel.Outline, panel.OutlineColor));
        Assert.Equal(0, Ticks());

        StepUntil(h, dt, () => timer.CountDown == 20);
        // One more frame lets the warning react to the new figure, whatever order the two update
        // in.
        h.World.Step(dt);
        Assert.True(warning.Warning);
        Assert.Equal(1, Ticks());
        Assert.True(panel.color.R > 0.85f && panel.color.G < 0.7f, "the clock is not bright red: " + panel.color);
        var captions = h.Gm.GetComponent<Captions>()!;
        Assert.Contains("[clock ticking] 20 s left", captions.Shown);

        StepUntil(h, dt, () => timer.CountDown == 15);
        h.World.Step(dt);
        // 20, 19, 18, 17, 16 and 15 make six ticks.
        Assert.Equal(6, Ticks());
        // The running figure keeps to one caption line.
        Assert.Equal(new[] { "[clock ticking] 15 s left" }, captions.Shown.Where(c => c.StartsWith("[clock", StringComparison.Ordinal)));

        StepUntil(h, dt, () => !GameManager.mission_continue);
        h.World.Step(dt);
        // The six ticks so far and one for each figure from 14 down to 1 make 20, so reaching zero
        // adds none.
        Assert.Equal(20, Ticks());
        Assert.False(warning.Warning);
        Assert.Equal(calm, (panel.color, panel.Outline, panel.OutlineColor));
    }

    [Theory]
    [InlineData("abort")]
    [InlineData("deliver")]
    public void A_mission_that_ends_while_the_clock_warns_gives_the_next_one_a_calm_clock(string end)
    {
        using var h = new MissionHarness();
        var warning = h.Gm.GetComponentInChildren<CountdownWarning>()!;
        var panel = h.Gm.Timer_text_obj.GetComponent<Image>()!;
        var calm = (panel.color, panel.Outline, panel.OutlineColor);
        h.AcceptCall(4);
        Timer.instance!.CountDown = 18;
        h.Step(2);
        Assert.True(warning.Warning);

        if (end == "abort")
        {
            h.Press("Pause_Resume");
            h.Press("Abort");
        }
        else
        {
            h.ArriveAtScene();
            h.TreatAndLoad();
            h.BoardAmbulance();
            h.DeliverToGoal();
            Assert.Equal(1, h.Status.MissionsCompleted);
            h.Press("Continue_Game");
        }
        h.Step(2);
        Assert.False(warning.Warning);
        Assert.Equal(calm, (panel.color, panel.Outline, panel.OutlineColor));

        // The log is not cleared here, so this count is the baseline for the next mission's first
        // seconds.
        int ticks = Ticks();
        h.AcceptCall(5);
        h.Run(3.0);
        Assert.False(warning.Warning);
        Assert.Equal(calm, (panel.color, panel.Outline, panel.OutlineColor));
        Assert.Equal(ticks, Ticks());
    }
}
