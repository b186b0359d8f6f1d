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
    /// <summary>Share of the window's size the 3D view is drawn at (the UI stays at full size); null keeps the setting.</summary>
    public float? RenderScale;
    public bool Help;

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
          --status FILE           at exit, write the run's figures as one JSON object
          --screenshot FILE       save the window's picture (with --screenshot-frame N, default 120)
          --fullscreen, --width W, --height H
          --scene NAME            start in another scene (showcase: the renderer's test scene)
          --bench-render          print frames per second of the scene as JSON at exit, beside a trivial window's
          --bench-from N          frame from which the benchmark measures (default 60)
          --bench-label NAME      the benchmark line's case name (default: the screen at exit)
          --bench-sync DIR        mark the measured stretch with files in DIR (for a trivial window beside the game)
          --bench-trivial DIR     open only the benchmark's trivial window, measuring between the marks in DIR
          --render-scale S        draw the 3D view at S (0.25..1) of the window's size; the UI stays sharp
        """;

    /// <summary>Parses the arguments; throws <see cref="ArgumentException"/> with a readable message on a bad one.</summary>
    public static CommandLine Parse(string[] args)
    {
        var c = new CommandLine();
        for (int i = 0; i < args.Length; i++)
        {
            string a = args[i];
            string Next() => i + 1 < args.Length ? args[++i] : throw new ArgumentException($"{a} needs a value");
            int NextInt() => int.TryParse(Next(), NumberStyles.Integer, CultureInfo.InvariantCulture, out var v) ? v : throw new ArgumentException($"{a} needs a whole number");
            double NextDouble() => double.TryParse(Next(), NumberStyles.Float, CultureInfo.InvariantCulture, out var v) ? v : throw new ArgumentException($"{a} needs a number");
            switch (a)
            {
                case "--headless": c.Headless = true; break;
                case "--frames": c.Frames = NextInt(); break;
                case "--dt":
                    c.Dt = NextDouble();
                    if (c.Dt <= 0 || c.Dt > 1) throw new ArgumentException("--dt must be between 0 and 1 second");
                    break;
                case "--seed": c.Seed = NextInt(); break;
                case "--data-dir": c.DataDir = Next(); break;
                case "--script": c.Script = Next(); break;
                case "--autopilot": c.Autopilot = true; break;
                case "--status": c.Status = Next(); break;
                case "--screenshot": c.Screenshot = Next(); break;
                case "--screenshot-frame": c.ScreenshotFrame = NextInt(); break;
                case "--fullscreen": c.Fullscreen = true; break;
                case "--width": c.Width = Math.Max(320, NextInt()); break;
                case "--height": c.Height = Math.Max(240, NextInt()); break;
                case "--scene": c.Scene = Next(); break;
                case "--bench-render": c.BenchRender = true; break;
                case "--bench-from": c.BenchFrom = Math.Max(1, NextInt()); break;
                case "--bench-label": c.BenchLabel = Next(); break;
                case "--bench-sync": c.BenchSync = Next(); break;
                case "--bench-trivial": c.BenchTrivial = Next(); break;
                case "--render-scale":
                    c.RenderScale = (float)NextDouble();
                    if (c.RenderScale < 0.25f || c.RenderScale > 1f) throw new ArgumentException("--render-scale must be between 0.25 and 1");
                    break;
                case "-h" or "--help": c.Help = true; break;
                default: throw new ArgumentException($"unknown option '{a}' (try --help)");
            }
        }
        return c;
    }
}
