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
    const int BenchWarmupFrames = 60;
    const int BenchDefaultFrames = 600;

    public static int Run(CommandLine options)
    {
        if (options.BenchRender && options.Frames == null) options.Frames = BenchDefaultFrames;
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
        runner.World.Context.Screen.Dpi = DesktopDeviceBridge.WindowDpi();
        DeviceBridge.Current = new DesktopDeviceBridge();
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
        if (options.BenchRender) Graphics.TargetFrameRate = 0;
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
                var screen = world.Context.Screen;
                screen.Width = Math.Max(1, Raylib.GetScreenWidth());
                screen.Height = Math.Max(1, Raylib.GetScreenHeight());
                screen.FullScreen = Raylib.IsWindowState(ConfigFlags.BorderlessWindowMode) || Raylib.IsWindowFullscreen();
                bool nowFocused = Raylib.IsWindowFocused();
                if (nowFocused != focused)
                {
                    focused = nowFocused;
                    world.NotifyAppFocus(focused);
                }

                double now = clock.Elapsed.TotalSeconds;
                double dt = options.Dt ?? (last == 0 ? 1.0 / 60.0 : now - last);
                last = now;
                if (bench != null && Time.frameCount == BenchWarmupFrames)
                {
                    benchStart = now;
                    benchBytes = GC.GetAllocatedBytesForCurrentThread();
                }
                if (!runner.Frame(dt)) break;
                if (bench != null && Time.frameCount > BenchWarmupFrames) bench.Add(clock.Elapsed.TotalSeconds);
            }
            if (options.Screenshot != null && !renderer.ScreenshotTaken)
                Log.Warning($"the run ended before frame {options.ScreenshotFrame}; no screenshot was saved");
        }
        finally
        {
            code = runner.Finish();
            if (bench != null) PrintBench(bench, benchStart, GC.GetAllocatedBytesForCurrentThread() - benchBytes, renderer.Stats, world.Context.Screen);
            world.Renderer = null;
            DeviceBridge.Current = null;
            Audio.Backend = null;
            renderer.Dispose();
            fonts.Dispose();
            audio?.Dispose();
            Raylib.CloseWindow();
        }
        return code;
    }

    static void ToggleFullscreen() => Raylib.ToggleBorderlessWindowed();

    static void ApplyFrameCap(int fps, bool bench)
    {
        // The benchmark measures what the machine can draw, whatever cap the game asks for.
        Raylib.SetTargetFPS(bench ? 0 : Math.Max(0, fps));
        // Vsync would hold an uncapped frame rate to the display's; lifting the cap lifts it too.
        if (fps > 0 && !bench) Raylib.SetWindowState(ConfigFlags.VSyncHint);
        else Raylib.ClearWindowState(ConfigFlags.VSyncHint);
    }

    static void PrintBench(List<double> stamps, double start, long allocated, RenderStats stats, Screen screen)
    {
        int frames = stamps.Count;
        double seconds = frames > 0 ? stamps[^1] - start : 0;
        var deltas = new double[frames];
        double prev = start;
        for (int i = 0; i < frames; i++) { deltas[i] = (stamps[i] - prev) * 1000.0; prev = stamps[i]; }
        Array.Sort(deltas);
        double P(double q) => frames == 0 ? 0 : deltas[Math.Clamp((int)Math.Ceiling(q * frames) - 1, 0, frames - 1)];
        var line = new Dictionary<string, object>
        {
            ["bench"] = "render",
            ["scene"] = SceneManager.ActiveSceneName,
            ["width"] = screen.Width,
            ["height"] = screen.Height,
            ["frames"] = frames,
            ["fps"] = Math.Round(seconds > 0 ? frames / seconds : 0, 1),
            ["frameMsP50"] = Math.Round(P(0.5), 3),
            ["frameMsP99"] = Math.Round(P(0.99), 3),
            ["drawCalls"] = stats.DrawCalls,
            ["triangles"] = stats.Triangles,
            ["staticBatches"] = stats.StaticBatches,
            ["staticBatchesDrawn"] = stats.StaticBatchesDrawn,
            ["dynamicDrawn"] = stats.DynamicDrawn,
            ["particles"] = stats.Particles,
            // Managed bytes the loop allocated per frame.
            ["allocatedBytesPerFrame"] = frames > 0 ? allocated / frames : 0,
        };
        Console.Out.WriteLine(JsonSerializer.Serialize(line));
        Console.Out.Flush();
    }
}
