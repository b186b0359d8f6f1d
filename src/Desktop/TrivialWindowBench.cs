using System.Diagnostics;
using System.Text.Json;
using Raylib_cs;

namespace SirenCity.Desktop;

/// <summary>
/// The yardstick of the render benchmark: a window drawing next to nothing (a clear, a few rectangles and a
/// line of text). Run in its own process beside the game, it measures over the same stretch of time as the
/// game (the game marks the start and end of its measurement with files in a shared folder), so a machine
/// that gets busier slows both and the ratio of their frame rates stays readable.
/// </summary>
internal static class TrivialWindowBench
{
    public const string StartFile = "start";
    public const string StopFile = "stop";

    /// <summary>Opens the trivial window and measures while <paramref name="syncDir"/> holds the start file and not yet the stop file.</summary>
    public static int Run(CommandLine options, string syncDir)
    {
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.InitWindow(options.Width, options.Height, "trivial window");
        if (!Raylib.IsWindowReady()) { Console.Error.WriteLine("could not open the trivial window"); return 1; }
        Raylib.SetTargetFPS(0);
        var clock = Stopwatch.StartNew();
        var frames = new List<double>(4096);
        double start = -1;
        (double Process, double Thread) cpu = default;
        double giveUp = 300;
        while (!Raylib.WindowShouldClose() && clock.Elapsed.TotalSeconds < giveUp)
        {
            DrawFrame();
            double now = clock.Elapsed.TotalSeconds;
            // Checking the folder every frame would be work of its own; a few times a second is enough.
            if ((frames.Count & 15) == 0 || start < 0)
            {
                if (start < 0 && File.Exists(Path.Combine(syncDir, StartFile)))
                {
                    start = now;
                    frames.Clear();
                    cpu = (CpuClock.ProcessSeconds(), CpuClock.ThreadSeconds());
                }
                else if (start >= 0 && File.Exists(Path.Combine(syncDir, StopFile)))
                {
                    break;
                }
            }
            if (start >= 0) frames.Add(now);
        }
        var cpuEnd = (Process: CpuClock.ProcessSeconds(), Thread: CpuClock.ThreadSeconds());
        Raylib.CloseWindow();
        double seconds = frames.Count > 0 ? frames[^1] - start : 0;
        var line = new Dictionary<string, object>
        {
            ["bench"] = "trivial",
            ["width"] = options.Width,
            ["height"] = options.Height,
            ["frames"] = frames.Count,
            ["fps"] = Math.Round(seconds > 0 ? frames.Count / seconds : 0, 1),
            ["cpuMsPerFrame"] = frames.Count > 0 ? Math.Round((cpuEnd.Process - cpu.Process) * 1000.0 / frames.Count, 3) : 0,
            ["mainThreadCpuMsPerFrame"] = frames.Count > 0 ? Math.Round((cpuEnd.Thread - cpu.Thread) * 1000.0 / frames.Count, 3) : 0,
        };
        Console.Out.WriteLine(JsonSerializer.Serialize(line));
        return 0;
    }

    /// <summary>Draws trivial frames in the current window for <paramref name="frames"/> frames; returns frames per second.</summary>
    public static double Measure(int frames)
    {
        const int warmup = 30;
        var clock = new Stopwatch();
        for (int i = 0; i < warmup + frames; i++)
        {
            if (i == warmup) clock.Start();
            DrawFrame();
        }
        double s = clock.Elapsed.TotalSeconds;
        return s > 0 ? frames / s : 0;
    }

    static void DrawFrame()
    {
        Raylib.BeginDrawing();
        Raylib.ClearBackground(new Color(40, 44, 52, 255));
        Raylib.DrawRectangle(20, 20, 200, 80, new Color(200, 60, 60, 255));
        Raylib.DrawRectangle(240, 20, 200, 80, new Color(60, 200, 60, 255));
        Raylib.DrawText("trivial window", 24, 120, 20, Color.RayWhite);
        Raylib.EndDrawing();
    }
}
