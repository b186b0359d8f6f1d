using System.Numerics;
using SirenCity.Platform;

namespace SirenCity.Desktop;

/// <summary>
/// Which index ranges of a chunked static batch one view draws: chunks out of the frustum or beyond their
/// layer's distance are left out, chunks beyond the far-detail distance draw only their large triangles, and
/// ranges that meet (or nearly meet) go out as one call.
/// </summary>
public sealed class ChunkRanges
{
    /// <summary>
    /// Triangles two ranges may lie apart and still go out as one call, drawing the culled ones between: on
    /// software GL a call costs about as much as a hundred triangles.
    /// </summary>
    public const int MaxGapTriangles = 128;

    int[] _starts = new int[64], _counts = new int[64];

    /// <summary>First index of each planned range.</summary>
    public int[] Starts => _starts;
    /// <summary>Indices in each planned range.</summary>
    public int[] Counts => _counts;
    /// <summary>Square of the greatest distance from the eye, per axis, to a corner of a chunk the planned ranges draw (metres²).</summary>
    public float FarthestSq { get; private set; }

    /// <summary>Plans the ranges of <paramref name="b"/> for a view; returns how many there are.</summary>
    public int Plan(StaticBatcher.Batch b, Plane[] planes, float[] cull, bool spherical, Vector3 camPos, Vector3 camFwd, float farDetail)
    {
        int ranges = 0;
        var chunks = b.Chunks;
        float farSq = farDetail * farDetail;
        FarthestSq = 0f;
        // The large triangles of every chunk first, then the small ones, in the order the batch keeps them.
        // The farthest of the chunks left out since the last range grew: a gap bridged draws them after all.
        float skipped = 0f;
        for (int pass = 0; pass < 2; pass++)
        {
            for (int k = 0; k < b.ChunkCount; k++)
            {
                var c = chunks[k];
                int count = pass == 0 ? c.Count : c.SmallCount;
                if (count == 0) continue;
                float far = Vector3.Max(Vector3.Abs(c.Min - camPos), Vector3.Abs(c.Max - camPos)).LengthSquared();
                if (!Frustum.Intersects(planes, c.Min, c.Max)
                    || !CullMath.WithinLayerDistance(cull, b.Layer, spherical, camPos, camFwd, c.Min, c.Max)
                    || pass == 1 && Vector3.DistanceSquared(camPos, Vector3.Clamp(camPos, c.Min, c.Max)) > farSq)
                {
                    skipped = MathF.Max(skipped, far);
                    continue;
                }
                int start = pass == 0 ? c.Start : c.SmallStart;
                int gap = ranges > 0 ? start - (_starts[ranges - 1] + _counts[ranges - 1]) : -1;
                if (gap >= 0 && gap <= MaxGapTriangles * 3)
                {
                    _counts[ranges - 1] += gap + count;
                    FarthestSq = MathF.Max(FarthestSq, MathF.Max(far, skipped));
                    skipped = 0f;
                    continue;
                }
                FarthestSq = MathF.Max(FarthestSq, far);
                skipped = 0f;
                if (ranges == _starts.Length)
                {
                    Array.Resize(ref _starts, ranges * 2);
                    Array.Resize(ref _counts, ranges * 2);
                }
                _starts[ranges] = start;
                _counts[ranges++] = count;
            }
        }
        return ranges;
    }
}
