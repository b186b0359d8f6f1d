using System.Diagnostics;
using System.Globalization;
using SirenCity.Game;
using SirenCity.Game.Scene.Traffic;
using SirenCity.Game.Traffic;
using SirenCity.Platform;

namespace SirenCity.Bench;

/// <summary>
/// Traffic benchmarks, one JSON line per case: lane-following vehicle-steps per second for 25 to 5,000 vehicles
/// spread over a city with the player in the middle, for each hook the work can run in, with the allocation per
/// frame; and the traffic work inside a headless play frame with 25 vehicles.
/// Arguments: "quick" runs fewer frames.
/// </summary>
public static class TrafficBench
{
    public static void Run(string[] args)
    {
        bool quick = Array.IndexOf(args, "quick") >= 0;
        Log.Quiet = true;
        foreach (int vehicles in new[] { 25, 250, 1000, 5000 })
        {
            LaneFollowing(vehicles, TrafficLaneManager.UpdateModes.PerFrame, quick);
            LaneFollowing(vehicles, TrafficLaneManager.UpdateModes.PerPhysicsStep, quick);
        }
        PlayFrame(quick);
    }

    /// <summary>Blocks per side for a city that holds this many vehicles about 100 m of lane apart.</summary>
    static int BlocksFor(int vehicles) => vehicles switch
    {
        <= 250 => 6,
        <= 1000 => 12,
        _ => 26,
    };

    static void LaneFollowing(int vehicles, TrafficLaneManager.UpdateModes hook, bool quick)
    {
        int blocks = BlocksFor(vehicles);
        TrafficSandbox sandbox = TrafficSandbox.Create(blocks, blocks, seed: 3);
        TrafficLaneManager manager = sandbox.Manager;
        manager.UpdateCalculationsOn = hook;
        manager.UpdateMovementOn = hook;
        int spawned = manager.StartTraffic(sandbox.Player, 0, vehicles);
        // Settle into the modes the bands give, with the physics the modes switch on.
        for (int i = 0; i < 120; i++)
        {
            sandbox.World.Step(1.0 / 60.0);
        }

        const float frameTime = 1f / 60f;
        float step = hook == TrafficLaneManager.UpdateModes.PerFrame ? frameTime : Time.fixedDeltaTime;
        int frames = quick ? 300 : Math.Max(600, 2_000_000 / Math.Max(1, spawned));
        // Warm up for a while of real time, so the timed frames run fully compiled code and every lane list has
        // grown to the size it needs.
        var warm = Stopwatch.StartNew();
        for (int i = 0; i < 600 || warm.ElapsedMilliseconds < 400; i++)
        {
            Work(manager, hook, step);
        }
        long allocatedBefore = GC.GetAllocatedBytesForCurrentThread();
        var watch = Stopwatch.StartNew();
        for (int i = 0; i < frames; i++)
        {
            Work(manager, hook, step);
        }
        watch.Stop();
        long allocated = GC.GetAllocatedBytesForCurrentThread() - allocatedBefore;
        double seconds = watch.Elapsed.TotalSeconds;
        double vehicleSteps = (double)spawned * frames;
        Line("traffic_lane_following", new (string, object)[]
        {
            ("vehicles", spawned),
            ("city_blocks", blocks),
            ("hook", hook == TrafficLaneManager.UpdateModes.PerFrame ? "onFrame" : "onPhysicsStep"),
            ("mode0", manager.CalcMode0Count),
            ("mode1", manager.CalcMode1Count),
            ("mode2", manager.CalcMode2Count),
            ("mode3", manager.CalcMode3Count),
            ("frames", frames),
            ("vehicle_steps_per_second", Math.Round(vehicleSteps / seconds)),
            ("us_per_frame", Math.Round(seconds / frames * 1e6, 2)),
            ("bytes_allocated_per_frame", Math.Round((double)allocated / frames, 2)),
        });
        sandbox.World.Close();
    }

    /// <summary>One hook's traffic work: a frame (budget reset, lane following, placement) or a frame's budget reset and a physics step.</summary>
    static void Work(TrafficLaneManager manager, TrafficLaneManager.UpdateModes hook, float step)
    {
        manager.RunFrame(step);
        if (hook == TrafficLaneManager.UpdateModes.PerPhysicsStep)
        {
            manager.RunPhysicsStep(step);
        }
    }

    /// <summary>A headless play frame with 25 vehicles: the whole frame, and the traffic work within it.</summary>
    static void PlayFrame(bool quick)
    {
        TrafficSandbox sandbox = TrafficSandbox.Create(seed: 5);
        TrafficLaneManager manager = sandbox.Manager;
        sandbox.Player.Transform.Position = sandbox.JunctionCorner();
        manager.StartTraffic(sandbox.Player);
        const double dt = 1.0 / 60.0;
        for (int i = 0; i < 120; i++)
        {
            sandbox.World.Step(dt);
        }
        int frames = quick ? 600 : 6000;
        var frameTimes = new double[frames];
        double trafficSeconds = 0;
        long allocatedBefore = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < frames; i++)
        {
            long start = Stopwatch.GetTimestamp();
            sandbox.World.Step(dt);
            frameTimes[i] = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
        }
        long allocated = GC.GetAllocatedBytesForCurrentThread() - allocatedBefore;
        // The traffic share, timed alone on the same scene.
        var watch = Stopwatch.StartNew();
        for (int i = 0; i < frames; i++)
        {
            Work(manager, TrafficLaneManager.UpdateModes.PerFrame, (float)dt);
        }
        trafficSeconds = watch.Elapsed.TotalSeconds;
        Array.Sort(frameTimes);
        Line("traffic_play_frame", new (string, object)[]
        {
            ("vehicles", manager.TotalAIVehicles),
            ("frames", frames),
            ("frame_ms_p50", Math.Round(frameTimes[frames / 2], 4)),
            ("frame_ms_p99", Math.Round(frameTimes[frames * 99 / 100], 4)),
            ("traffic_ms_per_frame", Math.Round(trafficSeconds / frames * 1000.0, 4)),
            ("bytes_allocated_per_frame", Math.Round((double)allocated / frames, 2)),
        });
        sandbox.World.Close();
    }

    static void Line(string name, (string Key, object Value)[] fields)
    {
        var text = new System.Text.StringBuilder();
        text.Append("{\"bench\":\"").Append(name).Append('"');
        foreach ((string key, object value) in fields)
        {
            text.Append(",\"").Append(key).Append("\":");
            text.Append(value is string s ? "\"" + s + "\"" : Convert.ToString(value, CultureInfo.InvariantCulture));
        }
        text.Append('}');
        Console.WriteLine(text.ToString());
    }
}
