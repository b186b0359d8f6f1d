namespace SirenCity.Desktop;

/// <summary>
/// Frame times of a whole run in a fixed amount of memory: counts in buckets that grow by half a percent each,
/// from a microsecond to ten seconds, so a percentile read back is within a quarter of a percent of the true one
/// however long the run.
/// </summary>
public sealed class FrameTimeHistogram
{
    const double LowestMs = 0.001;
    const double HighestMs = 10_000.0;
    const double Growth = 1.005;
    static readonly double LogGrowth = Math.Log(Growth);
    static readonly int Buckets = (int)Math.Ceiling(Math.Log(HighestMs / LowestMs) / LogGrowth) + 1;

    readonly long[] _counts = new long[Buckets];
    double _lowest = double.MaxValue;
    double _highest;

    /// <summary>Frames counted.</summary>
    public long Count { get; private set; }

    /// <summary>Counts one frame that took <paramref name="ms"/> milliseconds.</summary>
    public void Add(double ms)
    {
        if (!double.IsFinite(ms) || ms < 0) return;
        _counts[Bucket(ms)]++;
        Count++;
        _lowest = Math.Min(_lowest, ms);
        _highest = Math.Max(_highest, ms);
    }

    /// <summary>The frame time (ms) that <paramref name="p"/> (0..1) of the frames took at most; 0 before any frame.</summary>
    public double Percentile(double p)
    {
        if (Count == 0) return 0;
        long rank = Math.Clamp((long)Math.Ceiling(p * Count), 1, Count);
        long seen = 0;
        for (int i = 0; i < _counts.Length; i++)
        {
            seen += _counts[i];
            if (seen < rank) continue;
            // The middle of the bucket, kept within the times really seen.
            double middle = LowestMs * Math.Pow(Growth, i - 0.5);
            return Math.Clamp(middle, _lowest, _highest);
        }
        return _highest;
    }

    static int Bucket(double ms)
    {
        if (ms <= LowestMs) return 0;
        int i = (int)Math.Ceiling(Math.Log(ms / LowestMs) / LogGrowth);
        return Math.Clamp(i, 0, Buckets - 1);
    }
}
