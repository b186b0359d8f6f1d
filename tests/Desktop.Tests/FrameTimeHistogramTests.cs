/*
 * Holds FrameTimeHistogram to its percentiles, which may differ by 0.5% from those of the sorted
 * frames, and to adding frames without allocating.
 */
namespace SirenCity.Desktop.Tests;

public sealed class FrameTimeHistogramTests
{
    public static TheoryData<string, double[]> Runs() => new()
    {
        { "steady 60 fps", Enumerable.Repeat(1000.0 / 60.0, 5000).ToArray() },
        { "spread from 0.05 to 50 ms", Enumerable.Range(0, 20_000).Select(i => 0.05 + i * 0.0025).ToArray() },
        { "one frame in a hundred slow", Enumerable.Range(0, 10_000).Select(i => i % 100 == 0 ? 200.0 : 0.8 + i % 7 * 0.01).ToArray() },
        { "a single frame", [3.25] },
    };

    [Theory]
    [MemberData(nameof(Runs))]
    public void Percentiles_are_within_half_a_percent_of_the_exact_ones(string name, double[] frames)
    {
        var h = new FrameTimeHistogram();
        foreach (double ms in frames) h.Add(ms);
        var sorted = frames.OrderBy(x => x).ToArray();
        foreach (double p in new[] { 0.5, 0.9, 0.99 })
        {
            // Nearest rank: p 0.99 of 10,000 frames is index 9899. In the run with slow frames
            // those 100 fill 9900 to 9999, so the exact answer is the last fast frame, 0.86 ms;
            // one rank further would give 200.
            double exact = sorted[Math.Clamp((int)Math.Ceiling(p * sorted.Length) - 1, 0, sorted.Length - 1)];
            Assert.True(Math.Abs(h.Percentile(p) - exact) <= exact * 0.005, $"{name}: p{p * 100} {h.Percentile(p)} against {exact}");
        }
    }

    [Fact]
    public void A_long_run_takes_no_more_memory_than_a_short_one()
    {
        var h = new FrameTimeHistogram();
        // Added before the measurement so that one-time costs stay out of it; it is also the extra
        // one in 2,000,001.
        h.Add(1.0);
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 2_000_000; i++) h.Add(0.5 + i % 1000 * 0.05);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.Equal(2_000_001, h.Count);
        // With no frames there is no rank to look up, and the answer is 0.
        Assert.Equal(0, new FrameTimeHistogram().Percentile(0.99));
    }
}
