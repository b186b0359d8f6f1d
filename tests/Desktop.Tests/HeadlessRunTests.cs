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
        # title, garage, the next ambulance (unlocked by the coins below), select, play, then drive
        at 1 press PlayGame
        at 2 press Next
        at 3 press SelectBike
        at 4 press Play
        at 7 hold W 20
        at 27.5 expect screen == play
        at 27.5 expect exceptions == 0
        at 27.5 expect playerDistance > 50
        """;

    Dictionary<string, object> Run(string name, string script, int seed, int coins)
    {
        var data = Path.Combine(_dir, name);
        Directory.CreateDirectory(Path.Combine(data, "prefs"));
        File.WriteAllText(Path.Combine(data, "prefs", "prefs.json"), "{\"ints\":{\"DriftCount\":" + coins + "}}");
        var scriptFile = Path.Combine(_dir, name + ".txt");
        File.WriteAllText(scriptFile, script);
        var options = CommandLine.Parse(new[] { "--headless", "--seed", seed.ToString(), "--data-dir", data, "--script", scriptFile, "--frames", "1680" });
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
    [InlineData("--frames")]
    [InlineData("--dt", "0")]
    [InlineData("--seed", "x")]
    [InlineData("--no-such-option")]
    [InlineData("--render-scale", "0.1")]
    [InlineData("--render-scale", "1.5")]
    public void Bad_options_are_refused_with_a_message(params string[] args)
    {
        var e = Assert.Throws<ArgumentException>(() => CommandLine.Parse(args));
        Assert.Contains(args[0], e.Message);
    }
}
