using System.Diagnostics;
using System.Text.Json;
using Raylib_cs;
using SirenCity.Platform;

namespace SirenCity.Desktop;

/// <summary>
/// The game in a native window: a resizable window titled "Siren City" (1280×720 unless the player's options
/// or the last run say otherwise, never smaller than the layout holds) with vsync and the frame cap from the
/// options (F10 lifts the cap, F11 toggles fullscreen), the Raylib renderer, input and sound back-ends, window
/// size and focus handed to the engine, the screenshot option and the render benchmark. Without a display it
/// says so in one line and exits with code 2 before it writes anything.
/// </summary>
public static class WindowHost
{
    const int BenchWarmupFrames = 60;
    const int BenchDefaultFrames = 600;

    /// <summary>Exit code of a start with no display to open the window on.</summary>
    public const int NoDisplayExitCode = 2;

    public static int Run(CommandLine options) => Run(options, DisplayProbe.Available);

    /// <param name="displayAvailable">Asked first, before the data folder or anything native (tests pass their own).</param>
    internal static int Run(CommandLine options, Func<bool> displayAvailable)
    {
        if (options.BenchRender && options.Frames == null) options.Frames = BenchDefaultFrames;
        // Without a display the window library crashes the process: say so and stop before anything is written.
        if (!displayAvailable())
        {
            Console.Error.WriteLine(DisplayProbe.NoDisplayMessage);
            return NoDisplayExitCode;
        }
        var runner = new GameRunner(options);
        try
        {
            return Loop(options, runner);
        }
        catch (DllNotFoundException e)
        {
            Log.Error($"the window could not start: {e.Message}. Try --headless.");
            if (runner.World != null) runner.Finish();
            return 1;
        }
    }

    static int Loop(CommandLine options, GameRunner runner)
    {
        var flags = ConfigFlags.ResizableWindow | ConfigFlags.HiddenWindow;
        if (!options.BenchRender) flags |= ConfigFlags.VSyncHint;
        WindowSettings.RouteNativeLog();
        Raylib.SetConfigFlags(flags);
        Raylib.InitWindow(options.Width, options.Height, "Siren City");
        if (!Raylib.IsWindowReady())
        {
            Console.Error.WriteLine(DisplayProbe.NoDisplayMessage);
            return NoDisplayExitCode;
        }
        // The window exists: now the data folder, the log and the saves.
        runner.Start();
        WindowSettings.LogOpened();
        Raylib.SetExitKey(KeyboardKey.Null);
        runner.World.Context.Screen.Dpi = DesktopDeviceBridge.WindowDpi();
        DeviceBridge.Current = new DesktopDeviceBridge();
        Raylib.SetWindowMinSize(WindowSettings.MinWidth, WindowSettings.MinHeight);
        WindowSettings.SetIcon();
        var window = new WindowSettings(options.BenchRender);
        window.Restore(options);
        Raylib.ClearWindowState(ConfigFlags.HiddenWindow);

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
                window.Update();
                if (Graphics.TargetFrameRate != appliedCap)
                {
                    appliedCap = Graphics.TargetFrameRate;
                    Raylib.SetTargetFPS(options.BenchRender ? 0 : Math.Max(0, appliedCap));
                }
                var screen = world.Context.Screen;
                screen.Width = Math.Max(1, Raylib.GetScreenWidth());
                screen.Height = Math.Max(1, Raylib.GetScreenHeight());
                screen.FullScreen = WindowSettings.IsFullscreen();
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
                if (Time.frameCount == 1) LogStartup(world);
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

    /// <summary>How long the player waited for the first picture (the smoke run takes its median of five).</summary>
    static void LogStartup(World world)
    {
        double ms = (DateTime.Now - Process.GetCurrentProcess().StartTime).TotalMilliseconds;
        Log.Info($"start-up: first frame ({world.Context.Get<SirenCity.Game.GameStatus>().Screen}) on screen {ms:0} ms after the process started");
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
