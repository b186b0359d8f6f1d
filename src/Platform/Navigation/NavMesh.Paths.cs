using System.Numerics;

namespace SirenCity.Platform;

// Paths: the search across the mesh's polygons and the funnel that pulls the path tight around its corners.
public sealed partial class NavMesh
{
    /// <summary>How far from the mesh the ends of a path may be and still count as on it, metres.</summary>
    public float EndSearchRadius = 10f;

    // A* scratch, reused between calls.
    float[] _g = Array.Empty<float>();
    int[] _from = Array.Empty<int>();
    int[] _stamp = Array.Empty<int>();
    bool[] _closed = Array.Empty<bool>();
    int _search;
    readonly PriorityQueue<int, float> _open = new();
    readonly List<int> _corridor = new();
    readonly List<(Vector3 Left, Vector3 Right)> _portals = new();

    /// <summary>
    /// A path from <paramref name="from"/> to <paramref name="to"/>: complete when the goal's polygon is reached,
    /// partial (ending at the reachable point nearest the goal) when it is not, invalid when an end is off the mesh.
    /// </summary>
    public bool CalculatePath(Vector3 from, Vector3 to, NavMeshPath path)
    {
        path.ClearCorners();
        if (!SamplePosition(from, out var start, EndSearchRadius)) return false;
        bool goalOnMesh = SamplePosition(to, out var goal, EndSearchRadius);
        int goalPoly = goalOnMesh ? goal.polygon : -1;
        Vector3 goalPoint = goalOnMesh ? goal.position : to;

        EnsureScratch();
        _search++;
        _open.Clear();
        Visit(start.polygon, 0f, -1);
        _open.Enqueue(start.polygon, Vector3.Distance(_centres[start.polygon], goalPoint));
        int reached = -1, nearest = start.polygon;
        float nearestDist = Vector3.Distance(_centres[start.polygon], goalPoint);
        while (_open.TryDequeue(out int p, out _))
        {
            if (_closed[p]) continue;
            _closed[p] = true;
            if (p == goalPoly) { reached = p; break; }
            float h = Vector3.Distance(_centres[p], goalPoint);
            if (h < nearestDist) { nearestDist = h; nearest = p; }
            var nb = _neighbours[p];
            for (int i = 0; i < nb.Length; i++)
            {
                int q = nb[i];
                if (q < 0) continue;
                var mid = (_polys[p][i] + _polys[p][(i + 1) % _polys[p].Length]) * 0.5f;
                float g = _g[p] + Vector3.Distance(_centres[p], mid) + Vector3.Distance(mid, _centres[q]);
                if (_stamp[q] == _search && (g >= _g[q] || _closed[q])) continue;
                Visit(q, g, p);
                _open.Enqueue(q, g + Vector3.Distance(_centres[q], goalPoint));
            }
        }

        int end = reached >= 0 ? reached : nearest;
        Vector3 endPoint = reached >= 0 ? goalPoint : ClosestPointOnPolygon(end, goalPoint);
        _corridor.Clear();
        for (int p = end; p >= 0; p = _from[p]) _corridor.Add(p);
        _corridor.Reverse();
        Funnel(start.position, endPoint, path.corners);
        path.status = reached >= 0 ? NavMeshPathStatus.PathComplete : NavMeshPathStatus.PathPartial;
        return true;
    }

    void Visit(int p, float g, int from)
    {
        _stamp[p] = _search;
        _g[p] = g;
        _from[p] = from;
        _closed[p] = false;
    }

    void EnsureScratch()
    {
        if (_g.Length == _polys.Length) return;
        _g = new float[_polys.Length];
        _from = new int[_polys.Length];
        _stamp = new int[_polys.Length];
        _closed = new bool[_polys.Length];
    }

    /// <summary>The shortest line through the corridor's portals (the "simple stupid funnel").</summary>
    void Funnel(Vector3 start, Vector3 end, List<Vector3> corners)
    {
        _portals.Clear();
        _portals.Add((start, start));
        for (int i = 0; i + 1 < _corridor.Count; i++)
        {
            int p = _corridor[i], q = _corridor[i + 1];
            var v = _polys[p];
            int e = Array.IndexOf(_neighbours[p], q);
            // Walking out of a counter-clockwise polygon: the edge's start is on the right, its end on the left.
            var right = v[e];
            var left = v[(e + 1) % v.Length];
            _portals.Add((left, right));
        }
        _portals.Add((end, end));

        corners.Add(start);
        Vector3 apex = start, left0 = _portals[0].Left, right0 = _portals[0].Right;
        int apexIndex = 0, leftIndex = 0, rightIndex = 0;
        for (int i = 1; i < _portals.Count; i++)
        {
            var (left, right) = _portals[i];
            if (Area2(apex, right0, right) >= 0f)
            {
                if (apex == right0 || Area2(apex, left0, right) < 0f) { right0 = right; rightIndex = i; }
                else
                {
                    corners.Add(left0);
                    apex = left0; apexIndex = leftIndex;
                    left0 = right0 = apex; leftIndex = rightIndex = apexIndex;
                    i = apexIndex;
                    continue;
                }
            }
            if (Area2(apex, left0, left) <= 0f)
            {
                if (apex == left0 || Area2(apex, right0, left) > 0f) { left0 = left; leftIndex = i; }
                else
                {
                    corners.Add(right0);
                    apex = right0; apexIndex = rightIndex;
                    left0 = right0 = apex; leftIndex = rightIndex = apexIndex;
                    i = apexIndex;
                    continue;
                }
            }
        }
        if (corners[^1] != end) corners.Add(end);
    }

    /// <summary>Twice the signed area of a, b, c in x–z; positive when c is left of a → b (counter-clockwise from above).</summary>
    static float Area2(Vector3 a, Vector3 b, Vector3 c) => (b.X - a.X) * (c.Z - a.Z) - (c.X - a.X) * (b.Z - a.Z);

    // The engine-style static calls, on the active mesh.
    public static bool SamplePositionOnActive(Vector3 point, out NavMeshHit hit, float maxDistance)
    {
        hit = default;
        return Active != null && Active.SamplePosition(point, out hit, maxDistance);
    }

    public static bool FindClosestEdgeOnActive(Vector3 point, out NavMeshHit hit)
    {
        hit = default;
        return Active != null && Active.FindClosestEdge(point, out hit);
    }

    public static bool CalculatePathOnActive(Vector3 from, Vector3 to, NavMeshPath path)
    {
        if (Active != null) return Active.CalculatePath(from, to, path);
        path.ClearCorners();
        return false;
    }
}
