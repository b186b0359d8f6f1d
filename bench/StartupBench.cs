/*
 * Times three headless stages in turn and prints each result as a JSON line: bare city
 * construction, loading the play scene as far as one step, and driving in that scene. The load and
 * driving cases each create their own world, register a builder for the play scene, load it, step
 * it by hand at 1/60 s and close it after reading its figures. Run sets the log, preferences and
 * game settings first, and these apply to the whole process, as does the virtual keyboard that
 * holds the drive key.
 */
using System.Diagnostics;
using System.Text.Json;
using SirenCity.Game;
using SirenCity.Game.Scene;
using SirenCity.Game.Scene.City;
using SirenCity.Platform;

namespace SirenCity.Bench;

/// <summary>
/// Start-up and play, headless: building the city, loading the play scene to the first frame of the title menu,
/// and the frame time of play (title → garage → play, driving) with no traffic and with the 25 vehicles of play.
/// One JSON line per case.
/// </summary>
public static class StartupBench
{
    const double Frame = 1.0 / 60.0;

    public static void Run(string[] args)
    {
        Log.Quiet = true;
        Prefs.UseMemoryOnly();
        GameSettings.Use(GameSettings.Defaults());
        CityBuild();
        TitleMenu();
        Play("play.noTraffic", withTraffic: false);
        Play("play.traffic25", withTraffic: true);
    }

    static void CityBuild()
    {
        CityBuilder.Build(1, out _); // warm up the JIT
        const int runs = 5;
        var times = new double[runs];
        int vertices = 0, meshes = 0;
        for (int i = 0; i < runs; i++)
        {
            var sw = Stopwatch.StartNew();
            var city = CityBuilder.Build(1 + i, out _);
            times[i] = sw.Elapsed.TotalMilliseconds;
            var renderers = new List<MeshRenderer>();
            city.GetComponentsInChildren(renderers, true);
            // Both counts are overwritten on each pass, so the printed ones describe the last
            // build, whose first argument is 5. A mesh shared by several renderers counts once for
            // each of them.
            meshes = renderers.Count;
            vertices = 0;
            foreach (var r in renderers) vertices += r.Mesh!.Vertices.Length;
        }
        // Sorting puts the fastest run at index 0 and the median of the five at index 2.
        Array.Sort(times);
        Print(new { bench = "city.build", runs, msMedian = Math.Round(times[runs / 2], 2), msMin = Math.Round(times[0], 2), meshes, vertices });
    }

    static void TitleMenu()
    {
        // The first load pays for the JIT, as a real start does; a second load shows the steady cost.
        for (int pass = 0; pass < 2; pass++)
        {
            // Counts allocations on all threads, whereas the play case counts only the stepping
            // thread's.
            long bytes0 = GC.GetTotalAllocatedBytes();
            var sw = Stopwatch.StartNew();
            var world = World.Create();
            SceneManager.Register(GameManager.PlaySceneName, w => PlayScene.Build(w, 1));
            SceneManager.LoadSceneNow(world, GameManager.PlaySceneName);
            world.Step(Frame);
            double ms = sw.Elapsed.TotalMilliseconds;
            Print(new { bench = pass == 0 ? "startup.titleMenu.cold" : "startup.titleMenu.warm", ms = Math.Round(ms, 2), screen = world.Context.Get<GameStatus>().Screen, allocatedMB = Math.Round((GC.GetTotalAllocatedBytes() - bytes0) / 1048576.0, 1) });
            world.Close();
        }
    }

    static void Play(string name, bool withTraffic)
    {
        var world = World.Create();
        SceneManager.Register(GameManager.PlaySceneName, w => PlayScene.Build(w, 1, true, withTraffic));
        SceneManager.LoadSceneNow(world, GameManager.PlaySceneName);
        world.Step(Frame);
        Ui.Press("PlayGame");
        world.Step(Frame);
        Ui.Press("Play");
        // 150 steps give 2.5 s of game time after the second press before the key goes down.
        for (int i = 0; i < 150; i++) world.Step(Frame);
        Input.Virtual.Keys[(int)Key.W] = true;
        for (int i = 0; i < 120; i++) world.Step(Frame); // warm up while driving

        const int frames = 1200;
        var ms = new double[frames];
        // Read after the sample array is allocated, so its 1200 doubles stay out of bytesPerFrame.
        long bytes0 = GC.GetAllocatedBytesForCurrentThread();
        var total = Stopwatch.StartNew();
        var one = new Stopwatch();
        for (int i = 0; i < frames; i++)
        {
            one.Restart();
            world.Step(Frame);
            ms[i] = one.Elapsed.TotalMilliseconds;
        }
        total.Stop();
        long bytes = GC.GetAllocatedBytesForCurrentThread() - bytes0;
        // The key state outlives this world, so a key left down would still be held when the next
        // case starts.
        Input.Virtual.Keys[(int)Key.W] = false;
        // Ascending order makes the percentiles plain lookups: of 1200 frames, p50 is index 600
        // and p99 index 1188. The peak working set printed with them covers the process's whole
        // life, earlier cases included.
        Array.Sort(ms);
        Print(new
        {
            bench = name,
            frames,
            screen = world.Context.Get<GameStatus>().Screen,
            traffic = world.Context.Get<GameStatus>().TrafficVehicles,
            msMean = Math.Round(total.Elapsed.TotalMilliseconds / frames, 4),
            msP50 = Math.Round(ms[frames / 2], 4),
            msP99 = Math.Round(ms[frames * 99 / 100], 4),
            bytesPerFrame = bytes / frames,
            peakWorkingSetMB = Math.Round(Process.GetCurrentProcess().PeakWorkingSet64 / 1048576.0, 1),
        });
        world.Close();
    }

    static void Print(object o) => Console.WriteLine(JsonSerializer.Serialize(o));
}
