/*
 * Times the bare frame loop and prints one JSON line per case. Run measures a world with no
 * objects, then one with 10,000, so the difference divided by 10,000 is the price of one onFrame
 * call. Measure builds a fresh world per case and steps it untimed before timing 5000 frames in
 * one stretch.
 */
using System.Diagnostics;
using System.Text.Json;
using SirenCity.Platform;

namespace SirenCity.Bench;

/// <summary>The cost of the frame loop itself: an empty frame, and 10,000 components with an onFrame hook.</summary>
public static class FrameLoopBench
{
    sealed class Ticker : Component
    {
        public int Count;
        public override void onFrame() => Count++;
    }

    public static void Run(string[] args)
    {
        Log.Quiet = true;
        Measure("frame.empty", 0);
        Measure("frame.onFrame10k", 10_000);
    }

    static void Measure(string name, int components)
    {
        var world = World.Create();
        for (int i = 0; i < components; i++) world.Add(new SceneObject("t")).AddComponent<Ticker>();
        world.Run(200, 1 / 60.0); // warm up: onBegin, JIT
        const int frames = 5000;
        // Counts this thread's allocations; the Stopwatch made next is included, spread over the
        // 5000 frames.
        long bytes0 = GC.GetAllocatedBytesForCurrentThread();
        var sw = Stopwatch.StartNew();
        world.Run(frames, 1 / 60.0);
        sw.Stop();
        long bytes = GC.GetAllocatedBytesForCurrentThread() - bytes0;
        Console.WriteLine(JsonSerializer.Serialize(new
        {
            bench = name,
            components,
            frames,
            msPerFrame = Math.Round(sw.Elapsed.TotalMilliseconds / frames, 5),
            bytesPerFrame = Math.Round((double)bytes / frames, 2),
        }));
    }
}
