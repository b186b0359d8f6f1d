using System.Diagnostics;
using System.Globalization;
using System.Text.Json;
using SirenCity.Desktop;
using SirenCity.Game;
using SirenCity.Game.Replay;
using SirenCity.Game.Scene;
using SirenCity.Platform;

namespace SirenCity.Bench;

/// <summary>
/// Replays: how many bytes a game minute costs (an autopilot's run as recorded, and a window's run with its frame
/// times wandering and the mouse moving every frame), and what the ghost adds to a play frame. JSON lines.
/// </summary>
public static class ReplayBench
{
    const double Frame = 1.0 / 60.0;

    public static void Run(string[] args)
    {
        Log.Quiet = true;
        // The ghost first: a run of the game before it would leave its advert settings behind.
        Ghost();
        Sizes();
        WindowLikeSize();
    }

    /// <summary>An autopilot's 20 game minutes, recorded as the game records them.</summary>
    static void Sizes()
    {
        string data = Path.Combine(Path.GetTempPath(), "siren-replay-bench-" + Guid.NewGuid().ToString("N"));
        try
        {
            var options = CommandLine.Parse(new[] { "--headless", "--autopilot", "--seed", "7", "--data-dir", data, "--frames", "72000" });
            var runner = new GameRunner(options);
            runner.Start();
            while (runner.Frame(Frame)) { }
            var whole = runner.Recorder!.WholeRun().ToBytes();
            runner.Finish();
            var store = new ReplayStore(Path.Combine(data, "replays"), writes: false);
            var missions = new List<object>();
            foreach (var name in store.Names())
            {
                var f = store.Open(name);
                long size = new FileInfo(Path.Combine(data, "replays", name)).Length;
                double minutes = f.FrameCount * Frame / 60.0;
                double missionMinutes = f.MissionSeconds / 60.0;
                missions.Add(new { name, bytes = size, runMinutes = Math.Round(minutes, 2), bytesPerMinute = Math.Round(size / minutes), missionMinutes = Math.Round(missionMinutes, 2), ghostPathBytes = f.Track.Count * 20 });
            }
            Console.WriteLine(JsonSerializer.Serialize(new
            {
                bench = "replay.size.autopilot",
                frames = 72000,
                wholeRunBytes = whole.Length,
                wholeRunBytesPerMinute = Math.Round(whole.Length / (72000 * Frame / 60.0)),
                missions,
            }));
        }
        finally
        {
            try { Directory.Delete(data, true); } catch (IOException) { }
        }
    }

    /// <summary>
    /// The worst a player's frames get: a window's frame times (a new one every frame, kept to 0.1 ms), the mouse
    /// moving every frame, a key pressed or let go twice a second, a stick held over — ten minutes.
    /// </summary>
    static void WindowLikeSize()
    {
        var random = new GameRandom(5);
        var bytes = new List<byte>();
        var before = new ReplayFrame();
        var f = new ReplayFrame();
        double seconds = 0;
        int frames = 0;
        while (seconds < 600)
        {
            f.Input.MouseWheel = 0;
            f.Dt = (float)(Math.Round(random.Range(0.012f, 0.02f) * 10000) / 10000);
            f.Input.MousePosition += new System.Numerics.Vector2(random.Range(-3, 4), random.Range(-3, 4));
            if (frames % 30 == 0) f.Input.Keys[(int)Key.W + random.Range(0, 4)] ^= true;
            if (frames % 90 == 0) f.Input.Axes[0] = random.Range(-1f, 1f);
            FrameCodec.Write(bytes, before, f);
            before.CopyFrom(f);
            seconds += f.Dt;
            frames++;
        }
        var file = new ReplayFile { FrameCount = frames, Frames = bytes.ToArray(), Prefs = "{}"u8.ToArray() }.ToBytes();
        Console.WriteLine(JsonSerializer.Serialize(new
        {
            bench = "replay.size.window",
            minutes = 10,
            frames,
            rawFrameBytesPerMinute = bytes.Count / 10,
            fileBytesPerMinute = file.Length / 10,
        }));
    }

    /// <summary>
    /// A play frame during a mission with 25 vehicles, in one world: stretches with the ghost driving the record's
    /// path and stretches with it switched off, taken in turns so both see the same game; and the ghost's own frame.
    /// </summary>
    static void Ghost()
    {
        string folder = Path.Combine(Path.GetTempPath(), "siren-ghost-bench-" + Guid.NewGuid().ToString("N"));
        var world = World.Create();
        GameSettings.Use(GameSettings.Defaults());
        var store = new ReplayStore(folder);
        world.Context.Get<ReplayLibrary>().Store = store;
        MissionBench.DriveIntoMission(world, () =>
        {
            // A record of the offered emergency: a path of three minutes along the road ahead, ten points a second.
            var gm = GameManager.Instance!;
            var record = new ReplayFile { Emergency = gm.m_value, Completed = true, SecondsLeft = 150, Stars = 3, MissionSeconds = 180, SceneSeconds = 60, Prefs = "{}"u8.ToArray() };
            var start = world.Context.Get<GameStatus>().PlayerVehicle!.Transform.Position;
            for (int i = 0; i < 1800; i++) record.Track.Add(new GhostSample(i * 0.1f, start.X, start.Y, start.Z + i * 0.8f, 0f));
            store.Save(record);
        });
        var ghost = world.FindObjectOfType<GhostCar>()!;
        var body = ghost.Body ?? throw new InvalidOperationException("the ghost is not driving");
        const int stretch = 300, turns = 4;
        var with = new List<double>();
        var without = new List<double>();
        long bytesWith = 0, bytesWithout = 0;
        for (int t = 0; t < turns; t++)
        {
            ghost.Enabled = true;
            body.SetActive(true);
            Input.Virtual.Keys[(int)Key.W] = true;
            var (a, ba) = MissionBench.TimeFrames(world, stretch);
            with.AddRange(a);
            bytesWith += ba;
            ghost.Enabled = false;
            body.SetActive(false);
            Input.Virtual.Keys[(int)Key.W] = true;
            var (b, bb) = MissionBench.TimeFrames(world, stretch);
            without.AddRange(b);
            bytesWithout += bb;
        }
        ghost.Enabled = true;
        body.SetActive(true);
        const int calls = 100_000;
        var sw = Stopwatch.StartNew();
        for (int i = 0; i < calls; i++) ghost.onFrame();
        double micros = sw.Elapsed.TotalMilliseconds * 1000.0 / calls;
        bool mission = GameManager.mission_continue;
        int traffic = world.Context.Get<GameStatus>().TrafficVehicles;
        world.Close();
        try { Directory.Delete(folder, true); } catch (IOException) { }
        with.Sort();
        without.Sort();
        Console.WriteLine(JsonSerializer.Serialize(new
        {
            bench = "play.mission.ghost",
            frames = with.Count + without.Count,
            missionRunning = mission,
            traffic,
            msP50With = Math.Round(with[with.Count / 2], 4),
            msP50Without = Math.Round(without[without.Count / 2], 4),
            msP99With = Math.Round(with[with.Count * 99 / 100], 4),
            msP99Without = Math.Round(without[without.Count * 99 / 100], 4),
            bytesPerFrameWith = bytesWith / turns,
            bytesPerFrameWithout = bytesWithout / turns,
            ghostOnFrameMicroseconds = Math.Round(micros, 3),
        }));
    }
}
