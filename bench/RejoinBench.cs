using System.Diagnostics;
using System.Numerics;
using System.Text.Json;
using SirenCity.Game;
using SirenCity.Game.Scene.Traffic;
using SirenCity.Game.Traffic;
using SirenCity.Game.VehicleAi;
using SirenCity.Platform;

namespace SirenCity.Bench;

/// <summary>
/// Knocked-off traffic, one JSON line per case: a headless frame with 5 and with 15 cars driving back at once
/// (physics wheels, vision rays, their plans), the cost of one plan (frames and time), and the traffic world
/// step with 1 and with 20,000 vehicles on a 52 × 52-block city. Arguments: "quick" runs fewer frames.
/// </summary>
public static class RejoinBench
{
    public static void Run(string[] args)
    {
        bool quick = Array.IndexOf(args, "quick") >= 0;
        Log.Quiet = true;
        Prefs.UseMemoryOnly();
        Rejoining(5, quick);
        Rejoining(15, quick);
        PlanCost(quick, 30f);
        PlanCost(quick, 200f);
        BigCity(1, quick);
        BigCity(20_000, quick);
    }

    /// <summary>Only the 52 × 52-block city, with 1 and with 20,000 vehicles (three passes of the large one).</summary>
    public static void RunBigCity(string[] args)
    {
        bool quick = Array.IndexOf(args, "quick") >= 0;
        Log.Quiet = true;
        Prefs.UseMemoryOnly();
        BigCity(1, quick);
        for (int pass = 0; pass < 3; pass++) BigCity(20_000, quick);
    }

    /// <summary>25 vehicles round the player, <paramref name="driving"/> of them kept knocked off and driving back.</summary>
    static void Rejoining(int driving, bool quick)
    {
        // A small town, so that every vehicle is near enough to be driving.
        TrafficSandbox sandbox = TrafficSandbox.Create(3, 3, seed: 5);
        TrafficLaneManager manager = sandbox.Manager;
        manager.StartTraffic(sandbox.Player);
        const double dt = 1.0 / 60.0;
        var random = new GameRandom(17);
        for (int i = 0; i < 120; i++) sandbox.World.Step(dt);
        int frames = quick ? 600 : 6000;
        var times = new double[frames];
        long bytes = 0;
        int offLane = 0;
        long offLaneFrames = 0;
        for (int i = -300; i < frames; i++)
        {
            offLane += KeepKnocked(manager, sandbox.Player.Transform.Position, driving, random);
            if (i >= 0)
            {
                for (int c = 0; c < manager.CarObjects.Count; c++) if (!manager.CarObjects[c].IsOnRoad) offLaneFrames++;
            }
            long before = GC.GetAllocatedBytesForCurrentThread();
            long start = Stopwatch.GetTimestamp();
            sandbox.World.Step(dt);
            double ms = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
            if (i >= 0)
            {
                times[i] = ms;
                bytes += GC.GetAllocatedBytesForCurrentThread() - before;
            }
        }
        Array.Sort(times);
        Console.WriteLine(JsonSerializer.Serialize(new
        {
            bench = "rejoin_play_frame",
            vehicles = manager.TotalAIVehicles,
            driving_back = driving,
            frames,
            frame_ms_p50 = Math.Round(times[frames / 2], 4),
            frame_ms_p99 = Math.Round(times[frames * 99 / 100], 4),
            bytes_allocated_per_frame = Math.Round((double)bytes / frames, 1),
            knocks = offLane,
            mean_off_lane = Math.Round((double)offLaneFrames / frames, 2),
            rejoined = sandbox.World.Context.Get<RejoinStatus>().Rejoined,
            gave_up = sandbox.World.Context.Get<RejoinStatus>().GaveUp,
        }));
        sandbox.World.Close();
    }

    /// <summary>Knocks near cars off until <paramref name="wanted"/> are off their lanes; returns how many it knocked.</summary>
    static int KeepKnocked(TrafficLaneManager manager, Vector3 player, int wanted, GameRandom random)
    {
        int off = 0;
        for (int i = 0; i < manager.CarObjects.Count; i++) if (!manager.CarObjects[i].IsOnRoad) off++;
        int knocked = 0;
        for (int i = 0; i < manager.CarObjects.Count && off < wanted; i++)
        {
            VehicleTrafficData c = manager.CarObjects[i];
            PhysicsBody? body = c.VehicleBody;
            if (!c.IsOnRoad || body == null || Vector3.Distance(body.Transform.Position, player) > 140f) continue;
            AICarHandler.Of(c)!.DebugBringOffRoad();
            if (c.IsOnRoad) continue;
            body.Velocity += body.Transform.Right * random.Range(-8f, 8f);
            off++;
            knocked++;
        }
        return knocked;
    }

    /// <summary>
    /// One plan of the way back from <paramref name="back"/> metres, run step by step outside the frame loop: frames it
    /// spreads over, frames before the car can set off, and time it takes.
    /// </summary>
    static void PlanCost(bool quick, float back)
    {
        TrafficSandbox sandbox = TrafficSandbox.Create(seed: 5);
        TrafficLaneManager manager = sandbox.Manager;
        manager.StartTraffic(sandbox.Player);
        for (int i = 0; i < 120; i++) sandbox.World.Step(1.0 / 60.0);
        VehicleTrafficData car = manager.CarObjects[0];
        foreach (VehicleTrafficData c in manager.CarObjects)
        {
            if (c.IsOnRoad && c.VehicleBody!.Transform.Position.Y > -100f) { car = c; break; }
        }
        AICarHandler ai = AICarHandler.Of(car)!;
        Vector3 lanePoint = car.LastTargetPosition;
        // The car stands some way back along the road, a lane over, as if knocked there.
        Vector3 from = lanePoint - car.VehicleBody!.Transform.Forward * back + car.VehicleBody.Transform.Right * 3.5f;
        ai.Transform.Position = from;
        int runs = quick ? 20 : 200;
        long frames = 0;
        long framesToMove = 0;
        int waypoints = 0;
        var watch = new Stopwatch();
        long bytes = 0;
        for (int r = 0; r < runs; r++)
        {
            ai.PathData.HasPathGenerated = false;
            long before = GC.GetAllocatedBytesForCurrentThread();
            watch.Start();
            IEnumerator<Wait> plan = ai.GeneratePath(lanePoint);
            while (plan.MoveNext())
            {
                frames++;
                if (!ai.PathData.HasPathGenerated) framesToMove++;
            }
            watch.Stop();
            bytes += GC.GetAllocatedBytesForCurrentThread() - before;
            waypoints = ai.PathData.GeneratedPath.Count;
        }
        Console.WriteLine(JsonSerializer.Serialize(new
        {
            bench = "rejoin_plan",
            distance_m = Math.Round(Vector3.Distance(from, lanePoint), 1),
            frames_per_plan = frames / runs,
            frames_before_it_can_drive = framesToMove / runs,
            waypoints,
            ms_per_plan = Math.Round(watch.Elapsed.TotalMilliseconds / runs, 4),
            us_per_frame_of_plan = Math.Round(watch.Elapsed.TotalMilliseconds * 1000.0 / frames, 3),
            bytes_per_plan = bytes / runs,
        }));
        sandbox.World.Close();
    }

    /// <summary>The whole world step with traffic on a 52 × 52-block city.</summary>
    static void BigCity(int vehicles, bool quick)
    {
        TrafficSandbox sandbox = TrafficSandbox.Create(52, 52, seed: 3);
        TrafficLaneManager manager = sandbox.Manager;
        int spawned = manager.StartTraffic(sandbox.Player, 0, vehicles);
        const double dt = 1.0 / 60.0;
        for (int i = 0; i < 120; i++) sandbox.World.Step(dt);
        int frames = quick ? 120 : vehicles > 1000 ? 600 : 3000;
        var times = new double[frames];
        long before = GC.GetAllocatedBytesForCurrentThread();
        var cpu = Process.GetCurrentProcess();
        var cpuBefore = cpu.TotalProcessorTime;
        for (int i = 0; i < frames; i++)
        {
            long start = Stopwatch.GetTimestamp();
            sandbox.World.Step(dt);
            times[i] = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
        }
        cpu.Refresh();
        double cpuMs = (cpu.TotalProcessorTime - cpuBefore).TotalMilliseconds / frames;
        long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
        double mean = times.Average();
        Array.Sort(times);
        var watch = Stopwatch.StartNew();
        for (int i = 0; i < frames; i++) manager.RunFrame((float)dt);
        double trafficMs = watch.Elapsed.TotalMilliseconds / frames;
        Console.WriteLine(JsonSerializer.Serialize(new
        {
            bench = "traffic_big_city",
            city_blocks = 52,
            vehicles = spawned,
            mode0 = manager.CalcMode0Count,
            mode3 = manager.CalcMode3Count,
            frames,
            world_step_ms_mean = Math.Round(mean, 4),
            world_step_ms_p99 = Math.Round(times[frames * 99 / 100], 4),
            world_step_ms_p50 = Math.Round(times[frames / 2], 4),
            // CPU of the whole process per step: steadier than the wall clock while the machine is shared.
            world_step_cpu_ms = Math.Round(cpuMs, 4),
            load1 = Math.Round(double.Parse(File.ReadAllText("/proc/loadavg").Split(' ')[0], System.Globalization.CultureInfo.InvariantCulture), 2),
            traffic_frame_ms = Math.Round(trafficMs, 4),
            bytes_allocated_per_frame = Math.Round((double)bytes / frames, 1),
        }));
        sandbox.World.Close();
    }
}
