using System.Numerics;
using SirenCity.Game.Roads;

namespace SirenCity.Game;

/// <summary>
/// Shortest routes over the road graph's centre lines, for the minimap's route and for anything that drives to a
/// point. Works on the junctions and road stretches only; allocates nothing once made.
/// </summary>
public sealed class RoadRoute
{
    readonly RoadGraph _roads;
    readonly float[] _cost;
    readonly int[] _previous;
    readonly bool[] _settled;
    readonly List<int> _chain = new();

    public RoadRoute(RoadGraph roads)
    {
        _roads = roads;
        _cost = new float[roads.Junctions.Count];
        _previous = new int[roads.Junctions.Count];
        _settled = new bool[roads.Junctions.Count];
    }

    public RoadGraph Roads => _roads;

    /// <summary>The road stretch nearest to a point, the point's place along it (0 at junction A, 1 at B) and the nearest centre-line point.</summary>
    public int NearestSegment(Vector3 point, out float along, out Vector3 onRoad)
    {
        int best = -1;
        float bestDistance = float.MaxValue;
        along = 0f;
        onRoad = point;
        var segments = _roads.Segments;
        for (int i = 0; i < segments.Count; i++)
        {
            var a = _roads.Junctions[segments[i].JunctionA].Position;
            var b = _roads.Junctions[segments[i].JunctionB].Position;
            var ab = new Vector2(b.X - a.X, b.Z - a.Z);
            var ap = new Vector2(point.X - a.X, point.Z - a.Z);
            float t = Math.Clamp(Vector2.Dot(ap, ab) / MathF.Max(1e-4f, ab.LengthSquared()), 0f, 1f);
            var q = new Vector2(a.X, a.Z) + ab * t;
            float d = Vector2.DistanceSquared(q, new Vector2(point.X, point.Z));
            if (d < bestDistance)
            {
                bestDistance = d;
                best = i;
                along = t;
                onRoad = new Vector3(q.X, 0f, q.Y);
            }
        }
        return best;
    }

    /// <summary>
    /// The route from <paramref name="from"/> to <paramref name="to"/> along the roads, as points: the start, its
    /// nearest road point, the junctions passed, the destination's road point and the destination. Returns its
    /// length in metres (centre lines), or -1 when there is no road.
    /// </summary>
    public float Find(Vector3 from, Vector3 to, List<Vector3> points)
    {
        points.Clear();
        int startSeg = NearestSegment(from, out float startAlong, out var startRoad);
        int endSeg = NearestSegment(to, out float endAlong, out var endRoad);
        if (startSeg < 0 || endSeg < 0) return -1f;
        points.Add(from);
        points.Add(startRoad);
        float length = Flat(from, startRoad);
        if (startSeg == endSeg)
        {
            length += Flat(startRoad, endRoad);
            points.Add(endRoad);
            points.Add(to);
            return length + Flat(endRoad, to);
        }

        var start = _roads.Segments[startSeg];
        var end = _roads.Segments[endSeg];
        float startLength = SegmentLength(start);
        float endLength = SegmentLength(end);
        for (int j = 0; j < _cost.Length; j++)
        {
            _cost[j] = float.MaxValue;
            _previous[j] = -1;
            _settled[j] = false;
        }
        _cost[start.JunctionA] = startAlong * startLength;
        _cost[start.JunctionB] = (1f - startAlong) * startLength;

        while (true)
        {
            int current = -1;
            float lowest = float.MaxValue;
            for (int j = 0; j < _cost.Length; j++)
            {
                if (!_settled[j] && _cost[j] < lowest)
                {
                    lowest = _cost[j];
                    current = j;
                }
            }
            if (current < 0) break;
            _settled[current] = true;
            var junction = _roads.Junctions[current];
            for (int arm = 0; arm < 4; arm++)
            {
                int s = junction.Arms[arm];
                if (s < 0) continue;
                var seg = _roads.Segments[s];
                int next = seg.JunctionA == current ? seg.JunctionB : seg.JunctionA;
                float c = lowest + SegmentLength(seg);
                if (c < _cost[next])
                {
                    _cost[next] = c;
                    _previous[next] = current;
                }
            }
        }

        float viaA = _cost[end.JunctionA] + endAlong * endLength;
        float viaB = _cost[end.JunctionB] + (1f - endAlong) * endLength;
        int last = viaA <= viaB ? end.JunctionA : end.JunctionB;
        if (_cost[last] == float.MaxValue) return -1f;
        _chain.Clear();
        for (int j = last; j >= 0; j = _previous[j]) _chain.Add(j);
        for (int k = _chain.Count - 1; k >= 0; k--) points.Add(_roads.Junctions[_chain[k]].Position);
        points.Add(endRoad);
        points.Add(to);
        return length + MathF.Min(viaA, viaB) + Flat(endRoad, to);
    }

    float SegmentLength(RoadSegment s) => Flat(_roads.Junctions[s.JunctionA].Position, _roads.Junctions[s.JunctionB].Position);

    static float Flat(Vector3 a, Vector3 b) => new Vector2(a.X - b.X, a.Z - b.Z).Length();
}
