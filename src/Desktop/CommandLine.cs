using System.Globalization;

namespace SirenCity.Desktop;

/// <summary>The command line: see the README for each option.</summary>
public sealed class CommandLine
{
    public bool Headless;
    public int? Frames;
    public double? Dt;
    public int Seed = 1;
    public string? DataDir;
    public string? Script;
    public bool Autopilot;
    /// <summary>--attract or --no-attract; unset: <see cref="AttractMode"/> decides.</summary>
    public bool? Attract;
    public string? Status;
    public string? Screenshot;
    public int ScreenshotFrame = 120;
    public bool Fullscreen;
    public int Width = 1280;
    public int Height = 720;
    public string? Scene;
    public bool BenchRender;
    /// <summary>Frame from which the render benchmark measures (the frames before it warm up or reach the screen).</summary>
    public int BenchFrom = 60;
    public string? BenchLabel;
    /// <summary>Folder where the game marks the start and end of its measurement for a trivial window beside it.</summary>
    public string? BenchSync;
    /// <summary>Runs only the trivial window of the render benchmark, measuring between the marks in this folder.</summary>
    public string? BenchTrivial;
    /// <summary>Traffic the render benchmark tops play up to before it measures; null leaves the game's own.</summary>
    public int? BenchTraffic;
    /// <summary>Share of the window's size the 3D view is drawn at (the UI stays at full size); null keeps the setting.</summary>
    public float? RenderScale;
    /// <summary>Parts of the frame the render benchmark leaves out (its breakdown).</summary>
    public RenderLayer BenchOff;
    public bool Help;
    /// <summary>Records the whole run from launch into this file at exit.</summary>
    public string? Record;
    /// <summary>Plays this replay (in the window), or checks it reaches its recorded result (headless).</summary>
    public string? Replay;
    /// <summary>The camera a watched replay starts with: chase, orbit or foot.</summary>
    public string ReplayCamera = "chase";
    /// <summary>Every log line on the terminal, not only warnings and errors.</summary>
    public bool Verbose;
    public bool Version;

    public const string Usage = """
        Siren City — drive the ambulance, answer the calls, get the patient to hospital in time.

        usage: SirenCity.Desktop [options]
          --headless              no window, no audio device; the same game
          --frames N              run N frames, then exit
          --dt S                  fixed frame time in seconds (default: real time in the window, 1/60 headless)
          --seed N                seed of every random draw (default 1)
          --data-dir DIR          where saves, logs and caches live (default $XDG_DATA_HOME/siren-city)
          --script FILE           timed presses and keys: 'at SECONDS press BUTTON', 'key', 'hold', 'expect'
          --autopilot             a driver plays: accepts calls, drives, treats and delivers patients
          --attract, --no-attract a demo takes over the title screen after 30 s idle (default: on, except
                                  with --script, --autopilot or --frames, whose runs stay put)
          --status FILE           at exit, write the run's figures as one JSON object
          --screenshot FILE       save the window's picture (with --screenshot-frame N, default 120)
          --fullscreen, --width W, --height H
          --scene NAME            start in another scene (showcase: the renderer's test scene)
          --bench-render          print frames per second of the scene as JSON at exit, beside a trivial window's
          --bench-from N          frame from which the benchmark measures (default 60)
          --bench-label NAME      the benchmark line's case name (default: the screen at exit)
          --bench-sync DIR        mark the measured stretch with files in DIR (for a trivial window beside the game)
          --bench-trivial DIR     open only the benchmark's trivial window, measuring between the marks in DIR
          --bench-traffic N       top play's traffic up to N vehicles shortly before the benchmark measures
          --bench-off LAYERS      leave parts of the frame out (scene,sky,ui,shadows,mirror,stretch), to see their cost
          --replay-camera NAME    the camera a watched replay starts with: chase, orbit or foot
          --record FILE           record the whole run from launch into FILE (written at exit)
          --replay FILE           watch a replay; with --headless, check it reaches its recorded result
          --render-scale S        draw the 3D view at S (0.25..1) of the window's size; the UI stays sharp
          --verbose               every log line on the terminal (default: warnings and errors; all go to the log file)
          --version               print the game's version and exit

        Each option takes its value as '--frames 5' or '--frames=5'. A bad option or script line is named on
        standard error and the game exits with code 2 before it starts.
        """;

    /// <summary>
    /// Whether a demo may take over the idle title screen: asked for outright, else only in a run nobody scripts,
    /// drives or bounds, so that the same command line plays the same game in the window and headless.
    /// </summary>
    public bool AttractMode => Attract ?? (Script == null && !Autopilot && Frames == null);

    /// <summary>Widest and tallest window asked for, pixels (larger ones the display refuses).</summary>
    public const int MaxWindowSide = 16384;

    /// <summary>
    /// Parses the arguments; throws <see cref="ArgumentException"/> whose message holds one line for each bad
    /// option, naming it. What needs the disk or the scene list is checked by <see cref="CommandLineCheck"/>.
    /// </summary>
    public static CommandLine Parse(string[] args)
    {
        var c = new CommandLine();
        var problems = new List<string>();
        for (int i = 0; i < args.Length; i++)
        {
            string a = args[i];
            // --frames=5 reads as --frames 5.
            string? inline = null;
            int equals = a.IndexOf('=');
            if (a.StartsWith("--", StringComparison.Ordinal) && equals > 2) (a, inline) = (a[..equals], a[(equals + 1)..]);
            bool missing = false;
            string Next()
            {
                if (inline != null)
                {
                    string value = inline;
                    inline = null;
                    return value;
                }
                if (i + 1 < args.Length) return args[++i];
                missing = true;
                return "";
            }
            int? NextInt(int min, int max, string what)
            {
                string text = Next();
                if (missing) return null;
                if (long.TryParse(text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out long v) && v >= min && v <= max) return (int)v;
                problems.Add($"{a} needs {what} from {min} to {max}, not '{Shown(text)}'");
                return null;
            }
            switch (a)
            {
                case "--headless": c.Headless = true; break;
                case "--frames": c.Frames = NextInt(1, int.MaxValue, "a whole number of frames") ?? c.Frames; break;
                case "--dt":
                    string dt = Next();
                    if (missing) break;
                    if (double.TryParse(dt, NumberStyles.Float, CultureInfo.InvariantCulture, out double seconds) && double.IsFinite(seconds) && seconds > 0 && seconds <= 1)
                        c.Dt = seconds;
                    else problems.Add($"--dt needs a frame time in seconds, more than 0 and at most 1, not '{Shown(dt)}'");
                    break;
                case "--seed": c.Seed = NextInt(int.MinValue, int.MaxValue, "a whole number") ?? c.Seed; break;
                case "--data-dir":
                    c.DataDir = Next();
                    if (!missing && string.IsNullOrWhiteSpace(c.DataDir)) problems.Add("--data-dir needs a folder, not an empty name");
                    break;
                case "--script": c.Script = Next(); break;
                case "--autopilot": c.Autopilot = true; break;
                case "--attract": c.Attract = true; break;
                case "--no-attract": c.Attract = false; break;
                case "--status": c.Status = Next(); break;
                case "--screenshot": c.Screenshot = Next(); break;
                case "--screenshot-frame": c.ScreenshotFrame = NextInt(1, int.MaxValue, "a frame number") ?? c.ScreenshotFrame; break;
                case "--fullscreen": c.Fullscreen = true; break;
                case "--width": c.Width = NextInt(320, MaxWindowSide, "a width in pixels") ?? c.Width; break;
                case "--height": c.Height = NextInt(240, MaxWindowSide, "a height in pixels") ?? c.Height; break;
                case "--scene": c.Scene = Next(); break;
                case "--bench-render": c.BenchRender = true; break;
                case "--bench-from": c.BenchFrom = NextInt(1, int.MaxValue, "a frame number") ?? c.BenchFrom; break;
                case "--bench-label": c.BenchLabel = Next(); break;
                case "--bench-sync": c.BenchSync = Next(); break;
                case "--bench-trivial": c.BenchTrivial = Next(); break;
                case "--bench-traffic": c.BenchTraffic = NextInt(0, 5000, "a number of vehicles") ?? c.BenchTraffic; break;
                case "--bench-off":
                    string off = Next();
                    if (missing) break;
                    if (RenderLayers.Parse(off, out var unknown) is { } layers) c.BenchOff = layers;
                    else problems.Add($"--bench-off takes {RenderLayers.Describe(RenderLayers.All)}, not '{Shown(unknown ?? off)}'");
                    break;
                case "--render-scale":
                    string scale = Next();
                    if (missing) break;
                    if (float.TryParse(scale, NumberStyles.Float, CultureInfo.InvariantCulture, out float s) && float.IsFinite(s) && s >= 0.25f && s <= 1f)
                        c.RenderScale = s;
                    else problems.Add($"--render-scale needs a share of the window from 0.25 to 1, not '{Shown(scale)}'");
                    break;
                case "--record": c.Record = Next(); break;
                case "--replay": c.Replay = Next(); break;
                case "--replay-camera":
                    c.ReplayCamera = Next();
                    if (!missing && c.ReplayCamera is not ("chase" or "orbit" or "foot")) problems.Add($"--replay-camera needs chase, orbit or foot, not '{Shown(c.ReplayCamera)}'");
                    break;
                case "--verbose": c.Verbose = true; break;
                case "--version": c.Version = true; break;
                case "-h" or "--help": c.Help = true; break;
                default: problems.Add($"unknown option '{Shown(a)}' (try --help)"); inline = null; break;
            }
            if (missing) problems.Add($"{a} needs a value");
            if (inline != null) problems.Add($"{a} takes no value, not '{Shown(inline)}'");
        }
        if (c.Headless && c.Screenshot != null) problems.Add("--screenshot needs the window: it cannot be used with --headless");
        if (c.Headless && c.BenchRender) problems.Add("--bench-render measures the window: it cannot be used with --headless");
        if (c.Headless && c.BenchTraffic != null) problems.Add("--bench-traffic belongs to the window's benchmark: it cannot be used with --headless");
        if (c.Headless && c.BenchOff != RenderLayer.None) problems.Add("--bench-off belongs to the window's benchmark: it cannot be used with --headless");
        if (c.Headless && c.BenchTrivial != null) problems.Add("--bench-trivial opens a window: it cannot be used with --headless");
        if (c.Replay != null && (c.Record != null || c.Script != null || c.Autopilot))
            problems.Add("--replay plays a recorded run: it cannot be used with --record, --script or --autopilot");
        if (problems.Count > 0 && !c.Help) throw new ArgumentException(string.Join("\n", problems));
        return c;
    }

    static string Shown(string s) => s.Length <= 80 ? s : s[..80] + "…";
}
