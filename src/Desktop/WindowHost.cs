using System.Diagnostics;
using System.Text.Json;
using Raylib_cs;
using SirenCity.Game.Replay;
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
    const int BenchDefaultFrames = 600;
    const int TrivialFrames = 240;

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
        StartupProfile.Begin(options.DataDir != null ? Path.GetFullPath(options.DataDir) : App.PersistentDataPath);
        // PERF: the title stands in the play scene's city; it is built from the seed while the window opens.
        if (options.Scene == null) SirenCity.Game.Scene.City.CityBuilder.Prepare(options.Seed);
        var runner = new GameRunner(options);
        var start = new SceneStart(runner);
        try
        {
            return Loop(options, runner, start);
        }
        catch (DllNotFoundException e)
        {
            Log.Error($"the window could not start: {e.Message}. Try --headless.");
            start.Abandon();
            return 1;
        }
    }

    static int Loop(CommandLine options, GameRunner runner, SceneStart start)
    {
        // Before software GL starts its drawing threads and their first frames.
        MemoryTidy.Hold();
        var flags = ConfigFlags.ResizableWindow | ConfigFlags.HiddenWindow;
        if (!options.BenchRender) flags |= ConfigFlags.VSyncHint;
        WindowSettings.RouteNativeLog();
        Raylib.SetConfigFlags(flags);
        var phases = new StartupPhases();
        // PERF: fontconfig answers while the window opens and the scene is built, not on the first frame's path
        // (on a thread of its own: the thread pool's own start would cost the window's thread more).
        var fontFiles = FontLibrary.FindFilesAhead();
        // PERF: the data folder, the log, the saves and the first scene are made beside the opening window (the
        // display has answered, so a start that writes them gets its window); nothing here reads the world until the join.
        start.Begin();
        Raylib.InitWindow(options.Width, options.Height, "Siren City");
        phases.Mark("window");
        if (!Raylib.IsWindowReady())
        {
            start.Abandon();
            Console.Error.WriteLine(DisplayProbe.NoDisplayMessage);
            return NoDisplayExitCode;
        }
        Raylib.SetExitKey(KeyboardKey.Null);
        Raylib.SetWindowMinSize(WindowSettings.MinWidth, WindowSettings.MinHeight);
        WindowSettings.SetIcon();
        phases.Mark("window set-up");
        var audio = RaylibAudio.TryOpen();
        phases.Mark("audio");
        var fonts = new FontLibrary(fontFiles.GetAwaiter().GetResult());
        RaylibRenderer renderer;
        try
        {
            renderer = new RaylibRenderer(fonts)
            {
                ScreenshotPath = options.Screenshot,
                ScreenshotFrame = options.ScreenshotFrame,
                Off = options.BenchOff,
            };
        }
        catch (InvalidOperationException e)
        {
            Log.Error($"the renderer could not start ({e.Message}); it needs OpenGL 3.3. Run with --headless to play without a window.");
            audio?.Dispose();
            fonts.Dispose();
            Raylib.CloseWindow();
            start.Abandon();
            return 1;
        }
        phases.Mark("renderer");
        // The window and renderer exist; the rest waits for the world.
        start.Join();
        phases.Mark("scene");
        // The command line's render scale holds for this run over the one in the options.
        if (options.RenderScale is { } scale) RenderSettings.RenderScale = scale;
        WindowSettings.LogOpened();
        if (runner.World.Context.Options.OwnsDataFolder) StartupProfile.Keep(App.PersistentDataPath);
        Audio.Backend = audio;
        runner.World.Context.Screen.Dpi = DesktopDeviceBridge.WindowDpi();
        DeviceBridge.Current = new DesktopDeviceBridge();
        var window = new WindowSettings(options.BenchRender);
        window.Restore(options);
        Raylib.ClearWindowState(ConfigFlags.HiddenWindow);
        phases.Mark("window shown");
        var world = runner.World;
        world.Renderer = renderer;
        double trivialBefore = 0;
        if (options.BenchRender)
        {
            // The benchmark measures what the machine can draw: no frame cap, no vsync.
            Graphics.TargetFrameRate = 0;
            Raylib.SetTargetFPS(0);
            Raylib.ClearWindowState(ConfigFlags.VSyncHint);
            trivialBefore = TrivialWindowBench.Measure(TrivialFrames);
        }
        var windowInput = new RaylibInput();
        Input.AddBackend(windowInput);
        ReplayViewer? viewer = null;
        if (options.Replay != null)
        {
            try { viewer = ReplayViewer.Start(runner, ReplayStore.ReadFile(options.Replay), Path.GetFileName(options.Replay), renderer, windowInput, options.ReplayCamera,
                    options.Screenshot != null ? options.ScreenshotFrame - 1 : null); }
            catch (ReplayFormatException e)
            {
                Console.Error.WriteLine($"siren-city: cannot play {options.Replay}: {e.Message}");
                world.Renderer = null;
                Audio.Backend = null;
                renderer.Dispose();
                fonts.Dispose();
                audio?.Dispose();
                Raylib.CloseWindow();
                runner.Finish();
                return ReplayCheck.Diverged;
            }
            world = runner.World;
        }
        int appliedCap = int.MinValue;
        bool focused = Raylib.IsWindowFocused();

        var clock = Stopwatch.StartNew();
        double last = 0;
        var bench = options.BenchRender ? new List<double>(options.Frames ?? BenchDefaultFrames) : null;
        double benchStart = 0;
        long benchBytes = 0, benchEndBytes = 0;
        int benchMaxCalls = 0;
        (double Process, double Thread) benchCpu = default, benchCpuEnd = default;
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
                    // A replay keeps the focus it was recorded with: the watcher's window does not pause it.
                    if (viewer == null)
                    {
                        runner.Focused = focused;
                        world.NotifyAppFocus(focused);
                    }
                }

                double now = clock.Elapsed.TotalSeconds;
                double dt = options.Dt ?? (last == 0 ? 1.0 / 60.0 : now - last);
                last = now;
                if (bench != null && Time.frameCount == options.BenchFrom)
                {
                    benchStart = now;
                    benchBytes = GC.GetAllocatedBytesForCurrentThread();
                    benchCpu = (CpuClock.ProcessSeconds(), CpuClock.ThreadSeconds());
                    MarkBench(options, TrivialWindowBench.StartFile);
                }
                if (options.BenchTraffic is { } traffic && Time.frameCount == Math.Max(1, options.BenchFrom - BenchTrafficLead)) TopUpTraffic(world, traffic);
                if (viewer != null)
                {
                    if (viewer.Frame(dt)) continue;
                    viewer = null;
                    if (options.Replay != null) break;
                    // Back from watching: the run goes on where the player left it.
                    runner.EndPlayback();
                    renderer.ViewOverride = null;
                    world = runner.World;
                    continue;
                }
                bool goOn = runner.Frame(dt);
                if (Time.frameCount == 1)
                {
                    phases.Mark("first frame");
                    LogStartup(world, phases, start.Ms);
                }
                if (!goOn) break;
                if (Time.frameCount % MemoryLogFrames == 0)
                {
                    LogMemory(renderer);
                    MemoryTidy.Run();
                }
                if (runner.World.Context.Get<ReplayLibrary>() is { WatchRequested: { } name } library)
                {
                    library.WatchRequested = null;
                    try
                    {
                        viewer = ReplayViewer.Start(runner, library.Store!.Open(name), name, renderer, windowInput);
                        world = runner.World;
                        continue;
                    }
                    catch (ReplayFormatException e)
                    {
                        Log.Warning($"replays: cannot play {name}: {e.Message}");
                    }
                }
                if (bench != null && Time.frameCount > options.BenchFrom)
                {
                    bench.Add(clock.Elapsed.TotalSeconds);
                    // Counted up to the last frame drawn: what the shutdown allocates is no frame's.
                    benchEndBytes = GC.GetAllocatedBytesForCurrentThread();
                    benchMaxCalls = Math.Max(benchMaxCalls, renderer.Stats.DrawCalls);
                    benchCpuEnd = (CpuClock.ProcessSeconds(), CpuClock.ThreadSeconds());
                }
            }
            if (options.Screenshot != null && !renderer.ScreenshotTaken)
                Log.Warning($"the run ended before frame {options.ScreenshotFrame}; no screenshot was saved");
        }
        finally
        {
            window.Flush();
            code = runner.Finish();
            if (bench != null)
            {
                MarkBench(options, TrivialWindowBench.StopFile);
                long allocated = Math.Max(0, benchEndBytes - benchBytes);
                // Measured again after the game, so a machine that got busier meanwhile shows in the spread.
                double trivialAfter = Raylib.WindowShouldClose() ? 0 : TrivialWindowBench.Measure(TrivialFrames);
                PrintBench(bench, benchStart, allocated, renderer.Off, renderer.Stats, benchMaxCalls, (benchCpuEnd.Process - benchCpu.Process, benchCpuEnd.Thread - benchCpu.Thread), world, trivialBefore, trivialAfter, options.BenchLabel);
            }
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
    static void LogStartup(World world, StartupPhases phases, double sceneMs)
    {
        double ms = (DateTime.Now - Process.GetCurrentProcess().StartTime).TotalMilliseconds;
        Log.Info($"start-up: first frame ({world.Context.Get<SirenCity.Game.GameStatus>().Screen}) on screen {ms:0} ms after the process started");
        Log.Info($"start-up: {phases}; the data folder and scene took {sceneMs:0} ms beside the window");
    }

    /// <summary>Frames between two lines of the memory log (a minute at 60 frames a second).</summary>
    const int MemoryLogFrames = 3600;

    /// <summary>Resident and managed memory and the GPU copies, once a minute: a long run shows what grows.</summary>
    static void LogMemory(RaylibRenderer renderer)
    {
        var gc = GC.GetGCMemoryInfo();
        Log.Info($"memory: frame {Time.frameCount}, resident {Environment.WorkingSet / 1048576.0:0.0} MB, managed {GC.GetTotalMemory(false) / 1048576.0:0.0} MB (committed {gc.TotalCommittedBytes / 1048576.0:0.0} MB), {renderer.MemoryFigures()}; {MemoryTidy.Figures()}");
    }

    /// <summary>Frames between the benchmark's traffic top-up and its measurement: the new vehicles settle on their lanes.</summary>
    const int BenchTrafficLead = 60;

    /// <summary>Fills play up to the benchmark's traffic, so the draw calls at a busy street can be read.</summary>
    static void TopUpTraffic(World world, int vehicles)
    {
        var traffic = SirenCity.Game.Traffic.TrafficLaneManager.Instance;
        var player = world.Context.Get<SirenCity.Game.GameStatus>().PlayerVehicle;
        if (traffic == null || player == null || player.WasDestroyed)
        {
            Log.Warning("bench: no traffic or no player vehicle yet; --bench-traffic left the traffic as it was");
            return;
        }
        int now = traffic.StartTraffic(player, 0, vehicles);
        Log.Info($"bench: traffic topped up to {now} of {vehicles} vehicles");
    }

    static void MarkBench(CommandLine options, string name)
    {
        if (options.BenchSync == null) return;
        try { File.WriteAllText(Path.Combine(options.BenchSync, name), ""); }
        catch (IOException e) { Log.Warning($"bench: could not mark {name} in {options.BenchSync}: {e.Message}"); }
    }

    static void PrintBench(List<double> stamps, double start, long allocated, RenderLayer off, RenderStats stats, int maxCalls, (double Process, double Thread) cpu, World world, double trivialBefore, double trivialAfter, string? label)
    {
        var screen = world.Context.Screen;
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
            ["case"] = label ?? world.Context.Get<SirenCity.Game.GameStatus>().Screen,
            ["scene"] = SceneManager.ActiveSceneName,
            ["width"] = screen.Width,
            ["height"] = screen.Height,
            ["frames"] = frames,
            ["fps"] = Math.Round(fps, 1),
            ["trivialFps"] = Math.Round(trivial, 1),
            ["trivialFpsBefore"] = Math.Round(trivialBefore, 1),
            ["trivialFpsAfter"] = Math.Round(trivialAfter, 1),
            ["ratio"] = Math.Round(trivial > 0 ? fps / trivial : 0, 3),
            ["renderScale"] = RenderSettings.RenderScale,
            ["off"] = RenderLayers.Describe(off),
            ["frameMsP50"] = Math.Round(P(0.5), 3),
            ["frameMsP99"] = Math.Round(P(0.99), 3),
            // CPU per frame: what a build costs, readable even while the machine's load swings the frame rate.
            ["cpuMsPerFrame"] = frames > 0 ? Math.Round(cpu.Process * 1000.0 / frames, 3) : 0,
            ["mainThreadCpuMsPerFrame"] = frames > 0 ? Math.Round(cpu.Thread * 1000.0 / frames, 3) : 0,
            ["drawCalls"] = stats.DrawCalls,
            ["drawCallsMax"] = maxCalls,
            ["vehicles"] = SirenCity.Game.Traffic.TrafficLaneManager.Instance?.TotalAIVehicles ?? 0,
            ["triangles"] = stats.Triangles,
            ["staticBatches"] = stats.StaticBatches,
            ["staticBatchesDrawn"] = stats.StaticBatchesDrawn,
            ["dynamicDrawn"] = stats.DynamicDrawn,
            ["particles"] = stats.Particles,
            ["shadows"] = stats.Shadows,
            ["occluded"] = stats.Occluded,
            // Managed bytes the loop allocated per frame.
            ["allocatedBytesPerFrame"] = frames > 0 ? allocated / frames : 0,
        };
        Console.Out.WriteLine(JsonSerializer.Serialize(line));
        Console.Out.Flush();
    }
}
