using System.Numerics;

namespace SirenCity.Platform;

// The boundary of the mesh: its edges on a grid of their own for the nearest-edge query, and rays along the mesh.
public sealed partial class NavMesh
{
    (int Poly, int Edge)[]? _boundary;
    List<int>[]? _edgeGrid;

    void EnsureBoundary()
    {
        if (_boundary != null) return;
        var edges = new List<(int, int)>();
        for (int p = 0; p < _polys.Length; p++)
        {
            for (int i = 0; i < _polys[p].Length; i++)
                if (_neighbours[p][i] < 0) edges.Add((p, i));
        }

        _boundary = edges.ToArray();
        _edgeGrid = new List<int>[_gridW * _gridH];
        for (int c = 0; c < _edgeGrid.Length; c++) _edgeGrid[c] = new List<int>();
        for (int e = 0; e < _boundary.Length; e++)
        {
            var (p, i) = _boundary[e];
            var a = _polys[p][i];
            var b = _polys[p][(i + 1) % _polys[p].Length];
            Cell(Vector3.Min(a, b), out int x0, out int z0);
            Cell(Vector3.Max(a, b), out int x1, out int z1);
            for (int z = z0; z <= z1; z++)
                for (int x = x0; x <= x1; x++) _edgeGrid[z * _gridW + x].Add(e);
        }
    }

    /// <summary>
    /// Searches the edge grid in growing rings of cells round the point until no closer edge can lie further
    /// out; a point off the grid falls back to every edge.
    /// </summary>
    bool FindClosestBoundaryEdge(Vector3 point, out NavMeshHit hit)
    {
        EnsureBoundary();
        hit = default;
        float best = float.MaxValue;
        bool inside = point.X >= _gridMin.X && point.Z >= _gridMin.Y
            && point.X <= _gridMin.X + _gridW * _cell && point.Z <= _gridMin.Y + _gridH * _cell;
        if (!inside)
        {
            for (int e = 0; e < _boundary!.Length; e++) ConsiderEdge(e, point, ref best, ref hit);
            return hit.hit;
        }
        Cell(point, out int cx, out int cz);
        int rings = Math.Max(_gridW, _gridH);
        for (int r = 0; r <= rings; r++)
        {
            for (int z = cz - r; z <= cz + r; z++)
            {
                if (z < 0 || z >= _gridH) continue;
                bool edgeRow = z == cz - r || z == cz + r;
                for (int x = cx - r; x <= cx + r; x += edgeRow ? 1 : Math.Max(1, 2 * r))
                {
                    if (x < 0 || x >= _gridW) continue;
                    var list = _edgeGrid![z * _gridW + x];
                    for (int k = 0; k < list.Count; k++) ConsiderEdge(list[k], point, ref best, ref hit);
                }
            }
            // Every cell of a further ring is at least r whole cells away from the point's own cell.
            if (hit.hit && best <= r * _cell) break;
        }
        return hit.hit;
    }

    void ConsiderEdge(int e, Vector3 point, ref float best, ref NavMeshHit hit)
    {
        var (p, i) = _boundary![e];
        var a = _polys[p][i];
        var b = _polys[p][(i + 1) % _polys[p].Length];
        var q = ClosestOnSegment(a, b, point);
        float d = Vector3.Distance(q, point);
        if (d >= best) return;
        best = d;
        var dir = b - a;
        // Counter-clockwise from above: the inside is to the left of a → b.
        var n = Vector3.Normalize(new Vector3(-dir.Z, 0f, dir.X));
        hit = new NavMeshHit { position = q, normal = n, distance = d, hit = true, polygon = p };
    }

    /// <summary>
    /// Walks the straight line from <paramref name="from"/> towards <paramref name="to"/> over the mesh: true, with
    /// the point where it leaves the mesh, when it meets the boundary first; false when it reaches
    /// <paramref name="to"/> on the mesh (<paramref name="hit"/> is then <paramref name="to"/> on the mesh).
    /// A start off the mesh is a hit at once.
    /// </summary>
    public bool Raycast(Vector3 from, Vector3 to, out NavMeshHit hit)
    {
        hit = default;
        if (!SamplePosition(from, out var start, EndSearchRadius))
        {
            hit = new NavMeshHit { position = from, hit = true, polygon = -1 };
            return true;
        }
        int poly = start.polygon;
        var a = new Vector2(start.position.X, start.position.Z);
        var b = new Vector2(to.X, to.Z);
        int came = -1;
        for (int guard = 0; guard <= _polys.Length; guard++)
        {
            if (Inside(poly, to))
            {
                hit = new NavMeshHit { position = new Vector3(to.X, HeightAt(poly, to), to.Z), polygon = poly, distance = Vector2.Distance(a, b) };
                return false;
            }
            var v = _polys[poly];
            int exit = -1;
            float exitT = float.MaxValue;
            for (int i = 0; i < v.Length; i++)
            {
                if (_neighbours[poly][i] == came && came >= 0) continue;
                var p = new Vector2(v[i].X, v[i].Z);
                var q = new Vector2(v[(i + 1) % v.Length].X, v[(i + 1) % v.Length].Z);
                if (SegmentCross(a, b, p, q, out float t) && t < exitT)
                {
                    exitT = t;
                    exit = i;
                }
            }
            if (exit < 0)
            {
                // Numerically on a corner: treat as reaching the goal's side without a wall.
                hit = new NavMeshHit { position = to, polygon = poly, distance = Vector2.Distance(a, b) };
                return false;
            }
            int next = _neighbours[poly][exit];
            var at = Vector2.Lerp(a, b, exitT);
            if (next < 0)
            {
                var e = v[(exit + 1) % v.Length] - v[exit];
                var n = Vector3.Normalize(new Vector3(-e.Z, 0f, e.X));
                var point = new Vector3(at.X, 0f, at.Y);
                hit = new NavMeshHit { position = point with { Y = HeightAt(poly, point) }, normal = n, hit = true, polygon = poly, distance = Vector2.Distance(a, at) };
                return true;
            }
            came = poly;
            poly = next;
        }
        hit = new NavMeshHit { position = to, polygon = poly };
        return false;
    }

    /// <summary>Whether segment a → b crosses segment p → q; <paramref name="t"/> is where along a → b.</summary>
    static bool SegmentCross(Vector2 a, Vector2 b, Vector2 p, Vector2 q, out float t)
    {
        t = 0f;
        var r = b - a;
        var s = q - p;
        float denom = r.X * s.Y - r.Y * s.X;
        if (MathF.Abs(denom) < 1e-9f) return false;
        var ap = p - a;
        t = (ap.X * s.Y - ap.Y * s.X) / denom;
        float u = (ap.X * r.Y - ap.Y * r.X) / denom;
        return t >= -1e-6f && t <= 1f + 1e-6f && u >= -1e-6f && u <= 1f + 1e-6f;
    }

    /// <summary>A ray along the active mesh; without one, nothing is in the way.</summary>
    public static bool RaycastOnActive(Vector3 from, Vector3 to, out NavMeshHit hit)
    {
        hit = default;
        return Active != null && Active.Raycast(from, to, out hit);
    }
}
