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

    /// <summary>A play frame during a mission with 25 vehicles, with and without a ghost driving the record's path.</summary>
    static void Ghost()
    {
        var off = PlayFrames(withGhost: false, out _);
        var on = PlayFrames(withGhost: true, out double ghostMicros);
        Console.WriteLine(JsonSerializer.Serialize(new
        {
            bench = "play.mission.ghost",
            frames = off.Frames,
            missionRunning = off.Mission && on.Mission,
            traffic = Math.Min(off.Traffic, on.Traffic),
            msP50Without = off.P50,
            msP50With = on.P50,
            msP99Without = off.P99,
            msP99With = on.P99,
            bytesPerFrameWithout = off.Bytes,
            bytesPerFrameWith = on.Bytes,
            ghostOnFrameMicroseconds = Math.Round(ghostMicros, 3),
        }));
    }

    static (int Frames, double P50, double P99, long Bytes, bool Mission, int Traffic) PlayFrames(bool withGhost, out double ghostMicros)
    {
        string folder = Path.Combine(Path.GetTempPath(), "siren-ghost-bench-" + Guid.NewGuid().ToString("N"));
        var world = World.Create();
        GameSettings.Use(GameSettings.Defaults());
        var store = new ReplayStore(folder);
        world.Context.Get<ReplayLibrary>().Store = store;
        MissionBench.DriveIntoMission(world, () =>
        {
            if (!withGhost) return;
            // A record of the offered emergency: a path of three minutes along the road ahead, ten points a second.
            var gm = GameManager.Instance!;
            var record = new ReplayFile { Emergency = gm.m_value, Completed = true, SecondsLeft = 150, Stars = 3, MissionSeconds = 180, SceneSeconds = 60, Prefs = "{}"u8.ToArray() };
            var start = world.Context.Get<GameStatus>().PlayerVehicle!.Transform.Position;
            for (int i = 0; i < 1800; i++) record.Track.Add(new GhostSample(i * 0.1f, start.X, start.Y, start.Z + i * 0.8f, 0f));
            store.Save(record);
        });
        const int frames = 1200;
        var (ms, bytes) = MissionBench.TimeFrames(world, frames);
        bool mission = GameManager.mission_continue;
        int traffic = world.Context.Get<GameStatus>().TrafficVehicles;
        ghostMicros = 0;
        var ghost = world.FindObjectOfType<GhostCar>()!;
        if (withGhost)
        {
            if (ghost.Body == null) throw new InvalidOperationException("the ghost is not driving");
            const int calls = 100_000;
            var sw = Stopwatch.StartNew();
            for (int i = 0; i < calls; i++) ghost.onFrame();
            ghostMicros = sw.Elapsed.TotalMilliseconds * 1000.0 / calls;
        }
        world.Close();
        try { Directory.Delete(folder, true); } catch (IOException) { }
        return (frames, Math.Round(ms[frames / 2], 4), Math.Round(ms[frames * 99 / 100], 4), bytes, mission, traffic);
    }
}
