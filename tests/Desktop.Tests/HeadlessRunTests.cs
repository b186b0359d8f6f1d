/*
 * Runs the game without a window and checks what its options, scripts and exit codes do. Most
 * tests parse a command line, build a GameRunner, call Start, step Frame and end with Finish,
 * which returns the exit code; the tests of refused command lines stop at parsing, at
 * CommandLineCheck or at a separate game process. Runs in one process share static state such as
 * GameManager.mission_continue, App.UrlOpener and Time, so the class joins a collection whose
 * tests do not overlap. Each test works in its own temporary folder, with a data folder per run
 * inside it.
 */
using SirenCity.Platform;

namespace SirenCity.Desktop.Tests;

/// <summary>The game as the command line runs it: a script pressing through the screens, and the status it reports.</summary>
[Collection(RunsAlone.Name)]
public sealed class HeadlessRunTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for each test case, so the GUID gives every case a folder of its
    /// own, and no saved progress passes from one to the next.
    /// </summary>
    readonly string _dir = Path.Combine(Path.GetTempPath(), "siren-run-tests-" + Guid.NewGuid().ToString("N"));

    public HeadlessRunTests() => Directory.CreateDirectory(_dir);

    public void Dispose()
    {
        // A file still held open must not turn a passed test into a failed one, so an IOException
        // here only leaves the folder behind.
        try { Directory.Delete(_dir, true); } catch (IOException) { }
    }

    /// <summary>
    /// Times are seconds of game time. W is held from 15 to 35, so the expectations at 35.5 judge
    /// the finished drive.
    /// </summary>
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

    /// <summary>
    /// Plays one script to its end in the data folder called name and returns the status figures.
    /// The frame limit of 2160 at 1/60 s is 36 s of game time, just past the last expectation at
    /// 35.5; a longer script needs a higher limit, or its tail does not run.
    /// </summary>
    Dictionary<string, object> Run(string name, string script, int seed, int coins)
    {
        var data = Path.Combine(_dir, name);
        Directory.CreateDirectory(Path.Combine(data, "prefs"));
        // The coins must be on disk before the runner starts, because the game takes its opening
        // balance from DriftCount in this store.
        File.WriteAllText(Path.Combine(data, "prefs", "prefs.json"), "{\"ints\":{\"DriftCount\":" + coins + "}}");
        var scriptFile = Path.Combine(_dir, name + ".txt");
        File.WriteAllText(scriptFile, script);
        var options = CommandLine.Parse(new[] { "--headless", "--seed", seed.ToString(), "--data-dir", data, "--script", scriptFile, "--frames", "2160" });
        var runner = new GameRunner(options);
        runner.Start();
        // Frame returns false once the run is over, here at the frame limit.
        while (runner.Frame(1.0 / 60.0)) { }
        var figures = runner.Status.Figures(runner.World, runner.Script);
        // A failed script step is collected in Failures, not thrown, so it has to be looked for.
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
        // One for each expect line in the script; adding a line there changes this number.
        Assert.Equal(3, f["expectationsPassed"]);
        // Knocked-off traffic: every car knocked off is back on its lane or on its way.
        Assert.True((int)f["trafficRejoined"] + (int)f["trafficPutBack"] <= (int)f["trafficKnockedOff"]);
        Assert.True(f.ContainsKey("longestRejoinSeconds"));
    }

    /// <summary>
    /// Each run has its own name and so its own data folder. With a shared one, the second run
    /// would start from the progress the first had saved and could differ for that reason alone.
    /// </summary>
    [Fact]
    public void The_same_seed_and_script_give_the_same_figures_and_another_script_does_not()
    {
        // Takes out the two frame-time figures, which measure the machine and not the game, so
        // that the rest can be compared exactly. It changes the dictionary it is given.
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

    /// <summary>
    /// The mission flag is static, so it outlives the runner that set it. The first run has to stop
    /// while the flag is true, or the second would prove nothing.
    /// </summary>
    [Fact]
    public void A_run_that_ends_mid_mission_leaves_the_next_run_in_the_same_process_no_mission()
    {
        GameRunner Start(string name)
        {
            var runner = new GameRunner(CommandLine.Parse(new[] { "--headless", "--autopilot", "--data-dir", Path.Combine(_dir, name), "--dt", "0.05" }));
            runner.Start();
            return runner;
        }
        var first = Start("first");
        // At most 2400 frames of 0.05 s, two minutes of game time, and it stops on the first frame
        // with a mission under way.
        for (int i = 0; i < 2400 && !Game.GameManager.mission_continue; i++) first.Frame(0.05);
        Assert.True(Game.GameManager.mission_continue, "the autopilot accepted a call");
        first.Finish();

        var second = Start("second");
        second.Frame(0.05);
        Assert.False(Game.GameManager.mission_continue);
        Assert.Equal(0, second.Finish());
    }

    /// <summary>
    /// The first value is the expected AttractMode. A script, the autopilot or a frame limit turns
    /// it off by default, --headless alone does not, and an explicit --attract wins over the frame
    /// limit.
    /// </summary>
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

    /// <summary>
    /// The option at fault comes first in each row, since the test looks for args[0] in the
    /// message. Where --headless follows, the clash is what is refused: \"--bench-off sky\" is
    /// accepted without it.
    /// </summary>
    [Theory]
    [InlineData("--frames")]
    [InlineData("--dt", "0")]
    [InlineData("--dt", "NaN")]
    [InlineData("--dt", "Infinity")]
    [InlineData("--seed", "x")]
    [InlineData("--seed", "99999999999")]
    [InlineData("--frames", "0")]
    [InlineData("--frames", "-3")]
    [InlineData("--width", "100000")]
    [InlineData("--height", "10")]
    [InlineData("--screenshot-frame", "0")]
    [InlineData("--data-dir", "")]
    [InlineData("--screenshot", "x.png", "--headless")]
    [InlineData("--bench-render", "--headless")]
    [InlineData("--no-such-option")]
    [InlineData("--render-scale", "0.1")]
    [InlineData("--render-scale", "1.5")]
    [InlineData("--bench-traffic", "-1")]
    [InlineData("--bench-traffic", "250", "--headless")]
    [InlineData("--bench-off", "sky,clouds")]
    [InlineData("--bench-off", "sky", "--headless")]
    public void Bad_options_are_refused_with_a_message(params string[] args)
    {
        var e = Assert.Throws<ArgumentException>(() => CommandLine.Parse(args));
        Assert.Contains(args[0], e.Message);
        Assert.DoesNotContain('\n', e.Message);
    }

    /// <summary>
    /// Names are split at commas, trimmed and joined as flags, and an empty list means no layer.
    /// </summary>
    [Theory]
    [InlineData("sky", RenderLayer.Sky)]
    [InlineData("ui,shadows", RenderLayer.Ui | RenderLayer.Shadows)]
    [InlineData(" scene , mirror ,stretch", RenderLayer.Scene | RenderLayer.Mirror | RenderLayer.Stretch)]
    [InlineData("", RenderLayer.None)]
    public void The_benchmark_leaves_out_the_layers_it_is_given(string list, RenderLayer expected)
    {
        Assert.Equal(expected, CommandLine.Parse(new[] { "--bench-off", list }).BenchOff);
        // Describe must write what Parse can read back to the same flags.
        Assert.Equal(expected, RenderLayers.Parse(RenderLayers.Describe(expected), out _));
    }

    /// <summary>
    /// Parsing goes on after a bad option and reports in command-line order. The valid --headless
    /// in the middle adds no line, and --seed fails because nothing follows it.
    /// </summary>
    [Fact]
    public void Every_bad_option_gets_its_own_line()
    {
        var e = Assert.Throws<ArgumentException>(() => CommandLine.Parse(new[] { "--dt", "0", "--headless", "--frames", "x", "--bogus", "--seed" }));
        var lines = e.Message.Split('\n');
        Assert.Equal(4, lines.Length);
        Assert.StartsWith("--dt", lines[0]);
        Assert.StartsWith("--frames", lines[1]);
        Assert.Contains("'--bogus'", lines[2]);
        Assert.Equal("--seed needs a value", lines[3]);
    }

    [Fact]
    public void What_only_the_disk_and_the_scenes_can_tell_is_checked_before_the_run()
    {
        string script = Path.Combine(_dir, "bad.txt");
        File.WriteAllLines(script, new[] { "at 1 press PlayGame now", "# a comment", "at x press Play", "at 2 hold W", "at 3 key NoSuchKey", "at 4 key 5", "at 5 expect screen = play", "at 6 press Play" });
        string file = Path.Combine(_dir, "a-file");
        File.WriteAllText(file, "");
        // Parse accepts all of this, since the faults lie in files, folders and scene names that
        // it does not look at.
        var options = CommandLine.Parse(new[] { "--headless", "--script", script, "--status", _dir, "--data-dir", file, "--scene", "nosuch" });

        var problems = CommandLineCheck.Problems(options);

        Assert.Equal(new[] { 1, 3, 4, 5, 6, 7 }, problems.Where(p => p.StartsWith("--script", StringComparison.Ordinal))
            .Select(p => int.Parse(p.Split("script line ")[1].Split(':')[0])));
        Assert.Contains($"--status {_dir}: this is a folder, not a file", problems);
        Assert.Contains($"--data-dir {file}: this is a file, not a folder", problems);
        Assert.Contains(problems, p => p.StartsWith("--scene: there is no scene 'nosuch'; the scenes are ", StringComparison.Ordinal) && p.Contains("DriftPlay, ") && p.Contains("showcase"));
        // Six script lines, the status path, the data folder and the scene.
        Assert.Equal(9, problems.Count);

        Assert.Contains("cannot be read", Assert.Single(CommandLineCheck.Problems(CommandLine.Parse(new[] { "--script", Path.Combine(_dir, "missing.txt") }))));
        Assert.Equal($"--script {_dir}: this is a folder, not a file", Assert.Single(CommandLineCheck.Problems(CommandLine.Parse(new[] { "--script", _dir }))));
        Assert.Equal($"--status {Path.Combine(file, "s.json")}: {file} is a file, not a folder", Assert.Single(CommandLineCheck.Problems(CommandLine.Parse(new[] { "--status", Path.Combine(file, "s.json") }))));
        // A status file in a folder that is not there is refused, and no folder is made for it.
        string missing = Path.Combine(_dir, "new", "deeper");
        Assert.Equal($"--status {Path.Combine(missing, "s.json")}: there is no folder {missing}", Assert.Single(CommandLineCheck.Problems(CommandLine.Parse(new[] { "--status", Path.Combine(missing, "s.json") }))));
        Assert.False(Directory.Exists(Path.Combine(_dir, "new")));
        // A valid command line gives no problems, and checking it must not create the status file.
        Assert.Empty(CommandLineCheck.Problems(CommandLine.Parse(new[] { "--status", Path.Combine(_dir, "s.json"), "--scene", "showcase" })));
        Assert.False(File.Exists(Path.Combine(_dir, "s.json")));
    }

    [Fact]
    public void The_headless_host_names_the_pages_it_is_asked_to_open_and_opens_none()
    {
        var script = Path.Combine(_dir, "pages.txt");
        File.WriteAllLines(script, new[] { "at 1 press Rate_us", "at 2 press MoreGames" });
        var opened = new List<string>();
        // Set before the host runs, so a page opened through this hook would land in the list.
        App.UrlOpener = opened.Add;
        using var log = Log.Capture();

        int code = HeadlessHost.Run(CommandLine.Parse(new[] { "--headless", "--data-dir", Path.Combine(_dir, "pages"), "--script", script }));

        Assert.Equal(0, code);
        Assert.Empty(opened);
        Assert.Equal(2, log.Lines.Count(l => l.StartsWith("[info] headless: not opening https://", StringComparison.Ordinal)));
    }

    [Theory]
    [InlineData("--scene nosuch", "siren-city: --scene: there is no scene 'nosuch'")]
    [InlineData("--status {dir}/missing/deeper/s.json", "siren-city: --status {dir}/missing/deeper/s.json: there is no folder {dir}/missing/deeper")]
    [InlineData("--script {dir}", "siren-city: --script {dir}: this is a folder, not a file")]
    [InlineData("--frames=x", "siren-city: --frames needs a whole number of frames")]
    public void A_bad_command_line_exits_with_code_2_in_one_line_before_anything_runs(string option, string message)
    {
        string data = Path.Combine(_dir, "never-made");
        var args = new List<string> { "--headless", "--frames", "10", "--data-dir", data };
        // Attribute arguments must be constants, so {dir} stands for the test's folder until here.
        args.AddRange(option.Replace("{dir}", _dir, StringComparison.Ordinal).Split(' '));
        using var game = GameProcess.Start(args.ToArray());
        // Read to the end before waiting: a child blocked on a full error pipe would not exit.
        string errors = game.StandardError.ReadToEnd();
        game.WaitForExit();

        Assert.Equal(2, game.ExitCode);
        Assert.StartsWith(message.Replace("{dir}", _dir, StringComparison.Ordinal), errors);
        Assert.Single(errors.Trim().Split('\n'));
        Assert.False(Directory.Exists(data));
        Assert.False(Directory.Exists(Path.Combine(_dir, "missing")));
    }

    [Fact]
    public void F9_to_F11_in_a_script_reach_the_game_and_the_window_keys_through_the_game_s_input()
    {
        var script = Path.Combine(_dir, "keys.txt");
        File.WriteAllLines(script, new[] { "at 0.5 press Continue", "at 1 key F9", "at 1.5 key F10", "at 2 key F11", "at 3 key F9" });
        var runner = new GameRunner(CommandLine.Parse(new[] { "--headless", "--data-dir", Path.Combine(_dir, "keys"), "--script", script }));
        runner.Start();
        var options = Game.GameOptions.Current;
        var overlay = runner.World.FindObjectOfType<Game.Traffic.TrafficDebugOverlay>()!;
        var seen = new List<string>();
        bool wasVisible = false;
        while (Time.unscaledTime < 3.5)
        {
            runner.Frame(1.0 / 60.0);
            // Called by the test after each frame, while the keys pressed in that frame can still
            // be seen; F10 and F11 take effect here.
            WindowSettings.WindowKeys(options);
            // Notes changes only, so the two F9 presses at 1 and 3 s give two entries however many
            // frames lie between.
            if (overlay.Visible != wasVisible) seen.Add((wasVisible = overlay.Visible) ? "overlay on" : "overlay off");
        }

        Assert.Equal(new[] { "overlay on", "overlay off" }, seen);
        Assert.Equal(0, options.FrameCap.Value);
        Assert.True(options.Fullscreen.On);
        Assert.Empty(runner.Script!.Failures);
        Assert.Equal(0, runner.Finish());
    }
}
