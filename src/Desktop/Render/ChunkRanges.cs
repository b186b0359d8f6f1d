using System.Numerics;
using SirenCity.Platform;

namespace SirenCity.Desktop;

/// <summary>
/// Which index ranges of a chunked static batch one view draws: chunks out of the frustum or beyond their
/// layer's distance are left out, chunks beyond the far-detail distance draw only their large triangles, and
/// ranges that meet (or nearly meet) go out as one call. A range is marked near when all it draws, the chunks
/// drawn through in its gaps too, lies wholly nearer than the fog's start: it can go out without fog.
/// </summary>
public sealed class ChunkRanges
{
    /// <summary>
    /// Triangles two ranges may lie apart and still go out as one call, drawing the culled ones between: on
    /// software GL a call costs about as much as a hundred triangles.
    /// </summary>
    public const int MaxGapTriangles = 128;

    int[] _starts = new int[64], _counts = new int[64];
    bool[] _near = new bool[64];

    /// <summary>First index of each planned range.</summary>
    public int[] Starts => _starts;
    /// <summary>Indices in each planned range.</summary>
    public int[] Counts => _counts;
    /// <summary>Whether each planned range lies wholly within the fog-free distance.</summary>
    public bool[] Near => _near;
    /// <summary>Chunks in view the last plan left out as hidden behind solid boxes.</summary>
    public int Occluded { get; private set; }

    bool[] _hidden = new bool[64];

    /// <summary>
    /// Plans the ranges of <paramref name="b"/> for a view; returns how many there are. A chunk is near when its
    /// farthest corner lies within <paramref name="fogFree"/> metres of the eye; a chunk <paramref name="occlusion"/>
    /// finds hidden is left out like one out of view.
    /// </summary>
    public int Plan(StaticBatcher.Batch b, Plane[] planes, float[] cull, bool spherical, Vector3 camPos, Vector3 camFwd, float farDetail, float fogFree = 0f,
        OcclusionCuller? occlusion = null)
    {
        int ranges = 0;
        var chunks = b.Chunks;
        Occluded = 0;
        if (_hidden.Length < b.ChunkCount) _hidden = new bool[Math.Max(b.ChunkCount, _hidden.Length * 2)];
        bool occlude = occlusion is { Any: true };
        float farSq = farDetail * farDetail;
        float fogFreeSq = fogFree * MathF.Max(fogFree, 0f);
        // Whether every chunk skipped since the last range's end is near too: a near range may draw through only those.
        bool gapNear = true;
        // The large triangles of every chunk first, then the small ones, in the order the batch keeps them.
        for (int pass = 0; pass < 2; pass++)
        {
            for (int k = 0; k < b.ChunkCount; k++)
            {
                var c = chunks[k];
                int count = pass == 0 ? c.Count : c.SmallCount;
                if (pass == 0) _hidden[k] = false;
                if (count == 0 && pass == 1) continue;
                var far = Vector3.Max(Vector3.Abs(c.Min - camPos), Vector3.Abs(c.Max - camPos));
                bool near = far.LengthSquared() < fogFreeSq;
                bool inView = Frustum.Intersects(planes, c.Min, c.Max);
                // Asked once a chunk, for both of its halves.
                if (pass == 0 && inView && occlude && occlusion!.Hidden(c.Min, c.Max))
                {
                    _hidden[k] = true;
                    Occluded++;
                }
                if (count == 0) continue;
                if (!inView || _hidden[k]
                    || !CullMath.WithinLayerDistance(cull, b.Layer, spherical, camPos, camFwd, c.Min, c.Max)
                    || pass == 1 && Vector3.DistanceSquared(camPos, Vector3.Clamp(camPos, c.Min, c.Max)) > farSq)
                {
                    gapNear &= near;
                    continue;
                }
                int start = pass == 0 ? c.Start : c.SmallStart;
                int gap = ranges > 0 ? start - (_starts[ranges - 1] + _counts[ranges - 1]) : -1;
                bool sameFog = ranges > 0 && _near[ranges - 1] == near && (!near || gapNear);
                gapNear = true;
                if (gap >= 0 && gap <= MaxGapTriangles * 3 && sameFog)
                {
                    _counts[ranges - 1] += gap + count;
                    continue;
                }
                if (ranges == _starts.Length)
                {
                    Array.Resize(ref _starts, ranges * 2);
                    Array.Resize(ref _counts, ranges * 2);
                    Array.Resize(ref _near, ranges * 2);
                }
                _near[ranges] = near;
                _starts[ranges] = start;
                _counts[ranges++] = count;
            }
        }
        return ranges;
    }
}
