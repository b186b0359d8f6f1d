using SirenCity.Platform;

namespace SirenCity.Desktop.Tests;

/// <summary>The game as the command line runs it: a script pressing through the screens, and the status it reports.</summary>
public sealed class HeadlessRunTests : IDisposable
{
    readonly string _dir = Path.Combine(Path.GetTempPath(), "siren-run-tests-" + Guid.NewGuid().ToString("N"));

    public HeadlessRunTests() => Directory.CreateDirectory(_dir);

    public void Dispose()
    {
        try { Directory.Delete(_dir, true); } catch (IOException) { }
    }

    const string GarageToPlay = """
        # the consent dialog, title, garage (its advert closed once it offers a close), the next ambulance
        # (unlocked by the coins below), select, play (its advert closed too), then drive
        at 0.5 press Continue
        at 1 press PlayGame
        at 2 press Next
        at 3 press SelectBike
        at 6.5 press CloseAdvert
        at 7 press Play
        at 14.5 press CloseAdvert
        at 15 hold W 20
        at 35.5 expect screen == play
        at 35.5 expect exceptions == 0
        at 35.5 expect playerDistance > 50
        """;

    Dictionary<string, object> Run(string name, string script, int seed, int coins)
    {
        var data = Path.Combine(_dir, name);
        Directory.CreateDirectory(Path.Combine(data, "prefs"));
        File.WriteAllText(Path.Combine(data, "prefs", "prefs.json"), "{\"ints\":{\"DriftCount\":" + coins + "}}");
        var scriptFile = Path.Combine(_dir, name + ".txt");
        File.WriteAllText(scriptFile, script);
        var options = CommandLine.Parse(new[] { "--headless", "--seed", seed.ToString(), "--data-dir", data, "--script", scriptFile, "--frames", "2160" });
        var runner = new GameRunner(options);
        runner.Start();
        while (runner.Frame(1.0 / 60.0)) { }
        var figures = runner.Status.Figures(runner.World, runner.Script);
        Assert.Empty(runner.Script!.Failures);
        Assert.Equal(0, runner.Finish());
        return figures;
    }

    [Fact]
    public void A_script_goes_from_the_title_through_the_garage_to_play_and_drives()
    {
        var f = Run("drive", GarageToPlay, seed: 1, coins: 20000);
        Assert.Equal("play", f["screen"]);
        Assert.Equal(0, f["exceptions"]);
        Assert.True((double)f["playerDistance"] > 50, $"moved {f["playerDistance"]} m");
        Assert.Equal(3, f["expectationsPassed"]);
        // Knocked-off traffic: every car knocked off is back on its lane or on its way.
        Assert.True((int)f["trafficRejoined"] + (int)f["trafficPutBack"] <= (int)f["trafficKnockedOff"]);
        Assert.True(f.ContainsKey("longestRejoinSeconds"));
    }

    [Fact]
    public void The_same_seed_and_script_give_the_same_figures_and_another_script_does_not()
    {
        static Dictionary<string, object> Logic(Dictionary<string, object> f)
        {
            f.Remove("frameMsP50");
            f.Remove("frameMsP99");
            return f;
        }
        var a = Logic(Run("a", GarageToPlay, seed: 4, coins: 20000));
        var b = Logic(Run("b", GarageToPlay, seed: 4, coins: 20000));
        var c = Logic(Run("c", GarageToPlay.Replace("hold W 20", "hold W 19"), seed: 4, coins: 20000));
        Assert.Equal(a, b);
        // The comparison sees a change in the run: a second less throttle is another distance.
        Assert.NotEqual(a["playerDistance"], c["playerDistance"]);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(true, "--headless")]
    [InlineData(false, "--script", "s.txt")]
    [InlineData(false, "--headless", "--autopilot")]
    [InlineData(false, "--frames", "600")]
    [InlineData(true, "--headless", "--frames", "600", "--attract")]
    [InlineData(false, "--no-attract")]
    public void The_idle_demo_is_a_launch_option_that_scripted_driven_and_bounded_runs_leave_off_in_any_host(bool attract, params string[] args)
    {
        var options = CommandLine.Parse(args);
        Assert.Equal(attract, options.AttractMode);
    }

    [Theory]
    [InlineData("--frames")]
    [InlineData("--dt", "0")]
    [InlineData("--seed", "x")]
    [InlineData("--no-such-option")]
    public void Bad_options_are_refused_with_a_message(params string[] args)
    {
        var e = Assert.Throws<ArgumentException>(() => CommandLine.Parse(args));
        Assert.Contains(args[0], e.Message);
    }
}
