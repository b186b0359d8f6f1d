using System.Diagnostics;
using System.Text.Json;
using Raylib_cs;
using SirenCity.Platform;

namespace SirenCity.Desktop;

/// <summary>
/// The game in a native window: a resizable 1280×720 window titled "Siren City" with vsync and a 60 fps cap
/// (F10 lifts it, F11 toggles fullscreen), the Raylib renderer, input and sound back-ends, window size and
/// focus handed to the engine, the screenshot option and the render benchmark.
/// </summary>
public static class WindowHost
{
    const int BenchDefaultFrames = 600;
    const int TrivialFrames = 240;

    public static int Run(CommandLine options)
    {
        if (options.BenchRender && options.Frames == null) options.Frames = BenchDefaultFrames;
        if (options.RenderScale is { } scale) RenderSettings.RenderScale = scale;
        var runner = new GameRunner(options);
        runner.Start();
        try
        {
            return Loop(options, runner);
        }
        catch (DllNotFoundException e)
        {
            Log.Error($"the window could not start: {e.Message}. Try --headless.");
            runner.Finish();
            return 1;
        }
    }

    static int Loop(CommandLine options, GameRunner runner)
    {
        var flags = ConfigFlags.ResizableWindow;
        if (!options.BenchRender) flags |= ConfigFlags.VSyncHint;
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetConfigFlags(flags);
        Raylib.InitWindow(options.Width, options.Height, "Siren City");
        if (!Raylib.IsWindowReady())
        {
            Log.Error("could not open a window (is there a display?); run with --headless to play without one");
            runner.Finish();
            return 1;
        }
        Raylib.SetExitKey(KeyboardKey.Null);
        Raylib.SetWindowMinSize(640, 360);
        if (options.Fullscreen) ToggleFullscreen();

        var audio = RaylibAudio.TryOpen();
        Audio.Backend = audio;
        var fonts = new FontLibrary();
        RaylibRenderer renderer;
        try
        {
            renderer = new RaylibRenderer(fonts)
            {
                ScreenshotPath = options.Screenshot,
                ScreenshotFrame = options.ScreenshotFrame,
            };
        }
        catch (InvalidOperationException e)
        {
            Log.Error($"the renderer could not start ({e.Message}); it needs OpenGL 3.3. Run with --headless to play without a window.");
            Audio.Backend = null;
            audio?.Dispose();
            fonts.Dispose();
            Raylib.CloseWindow();
            runner.Finish();
            return 1;
        }
        var world = runner.World;
        world.Renderer = renderer;
        Input.AddBackend(new RaylibInput());
        double trivialBefore = 0;
        if (options.BenchRender)
        {
            Graphics.TargetFrameRate = 0;
            ApplyFrameCap(0, true);
            trivialBefore = TrivialWindowBench.Measure(TrivialFrames);
        }
        int appliedCap = int.MinValue;
        bool focused = Raylib.IsWindowFocused();

        var clock = Stopwatch.StartNew();
        double last = 0;
        var bench = options.BenchRender ? new List<double>(options.Frames ?? BenchDefaultFrames) : null;
        double benchStart = 0;
        long benchBytes = 0;
        int code;
        try
        {
            while (!Raylib.WindowShouldClose())
            {
                if (Raylib.IsKeyPressed(KeyboardKey.F11)) ToggleFullscreen();
                if (Raylib.IsKeyPressed(KeyboardKey.F10))
                {
                    Graphics.TargetFrameRate = Graphics.TargetFrameRate > 0 ? 0 : 60;
                    Log.Info(Graphics.TargetFrameRate > 0 ? "frame rate capped at 60" : "frame rate cap lifted");
                }
                if (Graphics.TargetFrameRate != appliedCap)
                {
                    appliedCap = Graphics.TargetFrameRate;
                    ApplyFrameCap(appliedCap, options.BenchRender);
                }
                Screen.Width = Math.Max(1, Raylib.GetScreenWidth());
                Screen.Height = Math.Max(1, Raylib.GetScreenHeight());
                Screen.FullScreen = Raylib.IsWindowState(ConfigFlags.BorderlessWindowMode) || Raylib.IsWindowFullscreen();
                bool nowFocused = Raylib.IsWindowFocused();
                if (nowFocused != focused)
                {
                    focused = nowFocused;
                    world.NotifyAppFocus(focused);
                }

                double now = clock.Elapsed.TotalSeconds;
                double dt = options.Dt ?? (last == 0 ? 1.0 / 60.0 : now - last);
                last = now;
                if (bench != null && Time.frameCount == options.BenchFrom)
                {
                    benchStart = now;
                    benchBytes = GC.GetAllocatedBytesForCurrentThread();
                    MarkBench(options, TrivialWindowBench.StartFile);
                }
                if (!runner.Frame(dt)) break;
                if (bench != null && Time.frameCount > options.BenchFrom) bench.Add(clock.Elapsed.TotalSeconds);
            }
            if (options.Screenshot != null && !renderer.ScreenshotTaken)
                Log.Warning($"the run ended before frame {options.ScreenshotFrame}; no screenshot was saved");
        }
        finally
        {
            code = runner.Finish();
            if (bench != null)
            {
                MarkBench(options, TrivialWindowBench.StopFile);
                long allocated = GC.GetAllocatedBytesForCurrentThread() - benchBytes;
                // Measured again after the game, so a machine that got busier meanwhile shows in the spread.
                double trivialAfter = Raylib.WindowShouldClose() ? 0 : TrivialWindowBench.Measure(TrivialFrames);
                PrintBench(bench, benchStart, allocated, renderer.Stats, trivialBefore, trivialAfter, options.BenchLabel);
            }
            world.Renderer = null;
            Audio.Backend = null;
            renderer.Dispose();
            fonts.Dispose();
            audio?.Dispose();
            Raylib.CloseWindow();
        }
        return code;
    }

    static void MarkBench(CommandLine options, string name)
    {
        if (options.BenchSync == null) return;
        try { File.WriteAllText(Path.Combine(options.BenchSync, name), ""); }
        catch (IOException e) { Log.Warning($"bench: could not mark {name} in {options.BenchSync}: {e.Message}"); }
    }

    static string GameStatusScreen() => SirenCity.Game.GameStatus.Screen;

    static void ToggleFullscreen() => Raylib.ToggleBorderlessWindowed();

    static void ApplyFrameCap(int fps, bool bench)
    {
        // The benchmark measures what the machine can draw, whatever cap the game asks for.
        Raylib.SetTargetFPS(bench ? 0 : Math.Max(0, fps));
        // Vsync would hold an uncapped frame rate to the display's; lifting the cap lifts it too.
        if (fps > 0 && !bench) Raylib.SetWindowState(ConfigFlags.VSyncHint);
        else Raylib.ClearWindowState(ConfigFlags.VSyncHint);
    }

    static void PrintBench(List<double> stamps, double start, long allocated, RenderStats stats, double trivialBefore, double trivialAfter, string? label)
    {
        int frames = stamps.Count;
        double seconds = frames > 0 ? stamps[^1] - start : 0;
        var deltas = new double[frames];
        double prev = start;
        for (int i = 0; i < frames; i++) { deltas[i] = (stamps[i] - prev) * 1000.0; prev = stamps[i]; }
        Array.Sort(deltas);
        double P(double q) => frames == 0 ? 0 : deltas[Math.Clamp((int)Math.Ceiling(q * frames) - 1, 0, frames - 1)];
        double fps = seconds > 0 ? frames / seconds : 0;
        double trivial = trivialAfter > 0 ? (trivialBefore + trivialAfter) * 0.5 : trivialBefore;
        var line = new Dictionary<string, object>
        {
            ["bench"] = "render",
            ["case"] = label ?? GameStatusScreen(),
            ["scene"] = SceneManager.ActiveSceneName,
            ["width"] = Screen.Width,
            ["height"] = Screen.Height,
            ["frames"] = frames,
            ["fps"] = Math.Round(fps, 1),
            ["trivialFps"] = Math.Round(trivial, 1),
            ["trivialFpsBefore"] = Math.Round(trivialBefore, 1),
            ["trivialFpsAfter"] = Math.Round(trivialAfter, 1),
            ["ratio"] = Math.Round(trivial > 0 ? fps / trivial : 0, 3),
            ["renderScale"] = RenderSettings.RenderScale,
            ["frameMsP50"] = Math.Round(P(0.5), 3),
            ["frameMsP99"] = Math.Round(P(0.99), 3),
            ["drawCalls"] = stats.DrawCalls,
            ["triangles"] = stats.Triangles,
            ["staticBatches"] = stats.StaticBatches,
            ["staticBatchesDrawn"] = stats.StaticBatchesDrawn,
            ["dynamicDrawn"] = stats.DynamicDrawn,
            ["particles"] = stats.Particles,
            ["shadows"] = stats.Shadows,
            // Managed bytes the loop allocated per frame (the status file's frame list grows a little).
            ["allocatedBytesPerFrame"] = frames > 0 ? allocated / frames : 0,
        };
        Console.Out.WriteLine(JsonSerializer.Serialize(line));
        Console.Out.Flush();
    }
}
