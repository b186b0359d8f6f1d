using System.Numerics;

namespace SirenCity.Platform;

public enum NavMeshPathStatus { PathComplete, PathPartial, PathInvalid }

/// <summary>A point found on the navigation mesh.</summary>
public struct NavMeshHit
{
    public Vector3 position;
    /// <summary>For edges: the edge's normal on the ground plane, pointing into the mesh.</summary>
    public Vector3 normal;
    public float distance;
    public bool hit;
    public int polygon;
}

/// <summary>Corners of a path over the navigation mesh and whether it reaches the goal.</summary>
public sealed class NavMeshPath
{
    public readonly List<Vector3> corners = new();
    public NavMeshPathStatus status = NavMeshPathStatus.PathInvalid;
    public void ClearCorners() { corners.Clear(); status = NavMeshPathStatus.PathInvalid; }
}

/// <summary>
/// The drivable surface as convex polygons with shared edges: nearest-point look-ups on a uniform grid, the nearest
/// boundary edge, and paths by A* over polygons with a funnel pass for the corners. Planar in x–z; heights follow
/// the polygons.
/// </summary>
public sealed partial class NavMesh
{
    readonly Vector3[][] _polys;
    readonly int[][] _neighbours; // per polygon, per edge i (v[i] → v[i+1]): the polygon across it, or -1
    readonly Vector3[] _centres;
    readonly float _cell;
    readonly Vector2 _gridMin;
    readonly int _gridW, _gridH;
    readonly List<int>[] _grid;

    /// <summary>The scene's navigation mesh; null when the scene has none.</summary>
    public static NavMesh? Active { get => World.Here.NavMesh; set => World.Here.NavMesh = value; }

    public int PolygonCount => _polys.Length;
    public IReadOnlyList<Vector3> Polygon(int i) => _polys[i];

    /// <summary>Builds the mesh from convex polygons (any winding); vertices closer than <paramref name="weld"/> metres are one.</summary>
    public NavMesh(IReadOnlyList<Vector3[]> polygons, float cellSize = 20f, float weld = 0.05f)
    {
        _polys = new Vector3[polygons.Count][];
        _centres = new Vector3[polygons.Count];
        for (int p = 0; p < polygons.Count; p++)
        {
            var src = polygons[p];
            if (src.Length < 3) throw new ArgumentException($"polygon {p} has fewer than three corners");
            var v = (Vector3[])src.Clone();
            // Counter-clockwise seen from above (x right, z up on the map): positive signed area in x–z.
            if (SignedArea(v) < 0) Array.Reverse(v);
            _polys[p] = v;
            var c = Vector3.Zero;
            foreach (var q in v) c += q;
            _centres[p] = c / v.Length;
        }
        _neighbours = LinkEdges(weld);
        _cell = cellSize;
        var min = new Vector2(float.MaxValue);
        var max = new Vector2(float.MinValue);
        foreach (var poly in _polys)
            foreach (var q in poly) { min = Vector2.Min(min, new Vector2(q.X, q.Z)); max = Vector2.Max(max, new Vector2(q.X, q.Z)); }
        if (_polys.Length == 0) { min = max = Vector2.Zero; }
        _gridMin = min;
        _gridW = Math.Max(1, (int)MathF.Ceiling((max.X - min.X) / _cell) + 1);
        _gridH = Math.Max(1, (int)MathF.Ceiling((max.Y - min.Y) / _cell) + 1);
        _grid = new List<int>[_gridW * _gridH];
        for (int i = 0; i < _grid.Length; i++) _grid[i] = new List<int>();
        for (int p = 0; p < _polys.Length; p++)
        {
            Bounds(_polys[p], out var bmin, out var bmax);
            Cell(bmin, out int x0, out int z0);
            Cell(bmax, out int x1, out int z1);
            for (int z = z0; z <= z1; z++)
                for (int x = x0; x <= x1; x++) _grid[z * _gridW + x].Add(p);
        }
    }

    int[][] LinkEdges(float weld)
    {
        var result = new int[_polys.Length][];
        // Keys are the welded corners themselves: a hash of them could make two unrelated edges neighbours.
        var edges = new Dictionary<((long, long, long), (long, long, long)), (int Poly, int Edge)>();
        float inv = 1f / MathF.Max(weld, 1e-4f);
        (long, long, long) Key(Vector3 v) => ((long)MathF.Round(v.X * inv), (long)MathF.Round(v.Z * inv), (long)MathF.Round(v.Y * inv * 0.25f));
        for (int p = 0; p < _polys.Length; p++)
        {
            var v = _polys[p];
            result[p] = new int[v.Length];
            Array.Fill(result[p], -1);
            for (int i = 0; i < v.Length; i++)
            {
                var a = Key(v[i]);
                var b = Key(v[(i + 1) % v.Length]);
                if (edges.TryGetValue((b, a), out var other))
                {
                    result[p][i] = other.Poly;
                    result[other.Poly][other.Edge] = p;
                    edges.Remove((b, a));
                }
                else { edges[(a, b)] = (p, i); }
            }
        }
        return result;
    }

    /// <summary>The nearest point of the mesh within <paramref name="maxDistance"/> metres of <paramref name="point"/>.</summary>
    public bool SamplePosition(Vector3 point, out NavMeshHit hit, float maxDistance)
    {
        hit = default;
        float best = maxDistance;
        int cells = (int)MathF.Ceiling(maxDistance / _cell);
        Cell(point, out int cx, out int cz);
        for (int z = Math.Max(0, cz - cells); z <= Math.Min(_gridH - 1, cz + cells); z++)
        {
            for (int x = Math.Max(0, cx - cells); x <= Math.Min(_gridW - 1, cx + cells); x++)
            {
                var list = _grid[z * _gridW + x];
                for (int i = 0; i < list.Count; i++)
                {
                    int p = list[i];
                    var q = ClosestPointOnPolygon(p, point);
                    float d = Vector3.Distance(q, point);
                    if (d <= best) { best = d; hit = new NavMeshHit { position = q, distance = d, hit = true, polygon = p, normal = Vector3.UnitY }; }
                }
            }
        }
        return hit.hit;
    }

    /// <summary>The nearest boundary edge of the mesh to a point on it (or near it).</summary>
    public bool FindClosestEdge(Vector3 point, out NavMeshHit hit) => FindClosestBoundaryEdge(point, out hit);

    static float SignedArea(Vector3[] v)
    {
        float a = 0;
        for (int i = 0; i < v.Length; i++)
        {
            var p = v[i]; var q = v[(i + 1) % v.Length];
            a += p.X * q.Z - q.X * p.Z;
        }
        return a * 0.5f;
    }

    static void Bounds(Vector3[] v, out Vector2 min, out Vector2 max)
    {
        min = new Vector2(float.MaxValue); max = new Vector2(float.MinValue);
        foreach (var q in v) { min = Vector2.Min(min, new Vector2(q.X, q.Z)); max = Vector2.Max(max, new Vector2(q.X, q.Z)); }
    }

    void Cell(Vector3 p, out int x, out int z) => Cell(new Vector2(p.X, p.Z), out x, out z);

    void Cell(Vector2 p, out int x, out int z)
    {
        x = Math.Clamp((int)((p.X - _gridMin.X) / _cell), 0, _gridW - 1);
        z = Math.Clamp((int)((p.Y - _gridMin.Y) / _cell), 0, _gridH - 1);
    }

    /// <summary>Whether a point lies over polygon <paramref name="p"/> in x–z.</summary>
    bool Inside(int p, Vector3 point)
    {
        var v = _polys[p];
        for (int i = 0; i < v.Length; i++)
        {
            var a = v[i]; var b = v[(i + 1) % v.Length];
            if ((b.X - a.X) * (point.Z - a.Z) - (b.Z - a.Z) * (point.X - a.X) < -1e-5f) return false;
        }
        return true;
    }

    Vector3 ClosestPointOnPolygon(int p, Vector3 point)
    {
        var v = _polys[p];
        if (Inside(p, point)) return new Vector3(point.X, HeightAt(p, point), point.Z);
        var best = v[0];
        float bd = float.MaxValue;
        for (int i = 0; i < v.Length; i++)
        {
            var q = ClosestOnSegment(v[i], v[(i + 1) % v.Length], point);
            float d = Vector3.DistanceSquared(q, point);
            if (d < bd) { bd = d; best = q; }
        }
        return best;
    }

    /// <summary>Height of the polygon's plane under a point (the plane through its first three corners).</summary>
    float HeightAt(int p, Vector3 point)
    {
        var v = _polys[p];
        var n = Vector3.Cross(v[1] - v[0], v[2] - v[0]);
        if (MathF.Abs(n.Y) < 1e-6f) return _centres[p].Y;
        return v[0].Y - (n.X * (point.X - v[0].X) + n.Z * (point.Z - v[0].Z)) / n.Y;
    }

    static Vector3 ClosestOnSegment(Vector3 a, Vector3 b, Vector3 p)
    {
        var ab = b - a;
        float len = ab.LengthSquared();
        if (len < 1e-12f) return a;
        float t = Math.Clamp(Vector3.Dot(p - a, ab) / len, 0f, 1f);
        return a + ab * t;
    }
}
