using System.Numerics;

namespace SirenCity.Desktop;

/// <summary>
/// PERF: finds what is hidden behind solid boxes (buildings) before it is drawn: on software GL a pixel that
/// fails the depth test costs about as much as one drawn. The boxes' faces towards the eye are laid into a coarse
/// grid of tiles, each tile keeping the farthest depth any face has where it covers the whole tile; a box is
/// hidden when every tile its screen bounds touch holds a face nearer than the box's nearest corner. Only ever
/// errs towards drawing: a tile half covered keeps nothing, the bounds are widened by a pixel and a half, and a
/// box must lie clearly behind, so a picture drawn without what this hides is the same to the pixel.
/// </summary>
public sealed class OcclusionCuller
{
    /// <summary>Edge of a tile in pixels.</summary>
    public const int TilePixels = 8;
    /// <summary>Pixels every bound is widened by, for the rasteriser's rounding.</summary>
    const float Margin = 1.5f;
    /// <summary>How far behind (a share of the depth, plus metres) a box must lie to count as hidden: the depth buffer rounds.</summary>
    const float DepthShare = 0.004f, DepthMetres = 0.05f;

    float[] _depth = Array.Empty<float>();
    int _cols, _rows;
    float _width, _height, _near;
    Matrix4x4 _viewProj;
    Vector3 _eye;
    bool _on, _any;

    /// <summary>Faces that covered at least one tile since <see cref="Begin"/> (for the benchmark's counts).</summary>
    public int FacesLaid { get; private set; }

    /// <summary>Whether anything was laid, so <see cref="Hidden"/> can hide.</summary>
    public bool Any => _any;

    /// <summary>
    /// Starts a view: <paramref name="viewProj"/> maps world points to clip space with w the depth along the view
    /// (a perspective camera), the picture is <paramref name="width"/> by <paramref name="height"/> pixels, and
    /// nothing nearer than <paramref name="near"/> is drawn. Off (<paramref name="on"/> false), nothing is hidden.
    /// </summary>
    public void Begin(Matrix4x4 viewProj, Vector3 eye, float near, int width, int height, bool on = true)
    {
        _on = on && width > 0 && height > 0 && near > 0f;
        _any = false;
        FacesLaid = 0;
        if (!_on) return;
        _viewProj = viewProj;
        _eye = eye;
        _near = near;
        _width = width;
        _height = height;
        _cols = (width + TilePixels - 1) / TilePixels;
        _rows = (height + TilePixels - 1) / TilePixels;
        if (_depth.Length < _cols * _rows) _depth = new float[_cols * _rows];
        Array.Fill(_depth, float.PositiveInfinity, 0, _cols * _rows);
    }

    /// <summary>Lays the sides and top of a solid box that is drawn this view (its bottom is never counted on).</summary>
    public void AddOccluder(Vector3 min, Vector3 max)
    {
        if (!_on) return;
        // Only the faces turned towards the eye are drawn.
        if (_eye.X > max.X) Face(new(max.X, min.Y, min.Z), new(max.X, max.Y, min.Z), new(max.X, max.Y, max.Z), new(max.X, min.Y, max.Z));
        if (_eye.X < min.X) Face(new(min.X, min.Y, min.Z), new(min.X, max.Y, min.Z), new(min.X, max.Y, max.Z), new(min.X, min.Y, max.Z));
        if (_eye.Z > max.Z) Face(new(min.X, min.Y, max.Z), new(min.X, max.Y, max.Z), new(max.X, max.Y, max.Z), new(max.X, min.Y, max.Z));
        if (_eye.Z < min.Z) Face(new(min.X, min.Y, min.Z), new(min.X, max.Y, min.Z), new(max.X, max.Y, min.Z), new(max.X, min.Y, min.Z));
        if (_eye.Y > max.Y) Face(new(min.X, max.Y, min.Z), new(min.X, max.Y, max.Z), new(max.X, max.Y, max.Z), new(max.X, max.Y, min.Z));
    }

    /// <summary>Whether every pixel a world box could cover is certainly behind a face laid since <see cref="Begin"/>.</summary>
    public bool Hidden(Vector3 min, Vector3 max)
    {
        if (!_any) return false;
        float x0 = float.MaxValue, y0 = float.MaxValue, x1 = float.MinValue, y1 = float.MinValue, nearest = float.MaxValue;
        for (int i = 0; i < 8; i++)
        {
            var p = new Vector3((i & 1) != 0 ? max.X : min.X, (i & 2) != 0 ? max.Y : min.Y, (i & 4) != 0 ? max.Z : min.Z);
            var c = Vector4.Transform(new Vector4(p, 1f), _viewProj);
            // Reaching the near plane, its screen bounds are unbounded.
            if (c.W <= _near) return false;
            float sx = (c.X / c.W * 0.5f + 0.5f) * _width, sy = (c.Y / c.W * 0.5f + 0.5f) * _height;
            x0 = MathF.Min(x0, sx); x1 = MathF.Max(x1, sx);
            y0 = MathF.Min(y0, sy); y1 = MathF.Max(y1, sy);
            nearest = MathF.Min(nearest, c.W);
        }
        int c0 = Math.Max(0, (int)MathF.Floor((x0 - Margin) / TilePixels)), c1 = Math.Min(_cols - 1, (int)MathF.Floor((x1 + Margin) / TilePixels));
        int r0 = Math.Max(0, (int)MathF.Floor((y0 - Margin) / TilePixels)), r1 = Math.Min(_rows - 1, (int)MathF.Floor((y1 + Margin) / TilePixels));
        // Wholly off the picture is the frustum's to say.
        if (c0 > c1 || r0 > r1) return false;
        float limit = nearest * (1f - DepthShare) - DepthMetres;
        for (int r = r0; r <= r1; r++)
        {
            int row = r * _cols;
            for (int c = c0; c <= c1; c++) if (_depth[row + c] >= limit) return false;
        }
        return true;
    }

    // A face clipped to the near side, in pixels with 1/w: at most the quad's four corners and one more per cut.
    readonly Vector3[] _poly = new Vector3[8];
    readonly Vector4[] _clip = new Vector4[4];

    /// <summary>Lays one planar quad face (corners in order round it).</summary>
    void Face(Vector3 a, Vector3 b, Vector3 c, Vector3 d)
    {
        _clip[0] = Vector4.Transform(new Vector4(a, 1f), _viewProj);
        _clip[1] = Vector4.Transform(new Vector4(b, 1f), _viewProj);
        _clip[2] = Vector4.Transform(new Vector4(c, 1f), _viewProj);
        _clip[3] = Vector4.Transform(new Vector4(d, 1f), _viewProj);
        // Clipped a little beyond the near plane: what is kept is certainly drawn.
        float cut = _near * 1.01f;
        int n = 0;
        for (int i = 0; i < 4; i++)
        {
            var p = _clip[i];
            var q = _clip[(i + 1) & 3];
            bool pIn = p.W >= cut, qIn = q.W >= cut;
            if (pIn) _poly[n++] = Screen(p);
            if (pIn != qIn) _poly[n++] = Screen(Vector4.Lerp(p, q, (cut - p.W) / (q.W - p.W)));
        }
        if (n < 3) return;
        // 1/w is affine across the screen over a plane: fit it to the widest triangle of the fan.
        int best = 1;
        float bestArea = 0f;
        for (int i = 1; i + 1 < n; i++)
        {
            float area = MathF.Abs(Cross(_poly[i] - _poly[0], _poly[i + 1] - _poly[0]));
            if (area > bestArea) { bestArea = area; best = i; }
        }
        if (bestArea < 1f) return;
        Vector3 p0 = _poly[0], p1 = _poly[best], p2 = _poly[best + 1];
        float det = Cross(p1 - p0, p2 - p0);
        // inv(x, y) = ga * x + gb * y + gc.
        float ga = ((p1.Z - p0.Z) * (p2.Y - p0.Y) - (p2.Z - p0.Z) * (p1.Y - p0.Y)) / det;
        float gb = ((p2.Z - p0.Z) * (p1.X - p0.X) - (p1.Z - p0.Z) * (p2.X - p0.X)) / det;
        float gc = p0.Z - ga * p0.X - gb * p0.Y;
        float top = float.MaxValue, bottom = float.MinValue;
        for (int i = 0; i < n; i++) { top = MathF.Min(top, _poly[i].Y); bottom = MathF.Max(bottom, _poly[i].Y); }
        int r0 = Math.Max(0, (int)MathF.Ceiling((top + Margin) / TilePixels));
        int r1 = Math.Min(_rows - 1, (int)MathF.Floor((bottom - Margin) / TilePixels) - 1);
        bool laid = false;
        for (int r = r0; r <= r1; r++)
        {
            float ya = r * TilePixels - Margin, yb = (r + 1) * TilePixels + Margin;
            // A convex face holds the tile when it holds its four corners: within its span at the tile's top and bottom.
            if (!Span(n, ya, out float la, out float ra) || !Span(n, yb, out float lb, out float rb)) continue;
            float left = MathF.Max(la, lb), right = MathF.Min(ra, rb);
            int c0 = Math.Max(0, (int)MathF.Ceiling((left + Margin) / TilePixels));
            int c1 = Math.Min(_cols - 1, (int)MathF.Floor((right - Margin) / TilePixels) - 1);
            float y = gb > 0 ? ya : yb;
            int row = r * _cols;
            for (int col = c0; col <= c1; col++)
            {
                // The farthest point of the tile is where 1/w is least: a corner.
                float x = ga > 0 ? col * TilePixels - Margin : (col + 1) * TilePixels + Margin;
                float inv = ga * x + gb * y + gc;
                if (inv <= 0f) continue;
                float far = 1f / inv;
                if (far < _depth[row + col]) _depth[row + col] = far;
                laid = true;
            }
        }
        if (laid) { _any = true; FacesLaid++; }
    }

    /// <summary>Where the face's outline crosses the line at height <paramref name="y"/>, if it does.</summary>
    bool Span(int n, float y, out float left, out float right)
    {
        left = float.MaxValue;
        right = float.MinValue;
        for (int i = 0; i < n; i++)
        {
            var p = _poly[i];
            var q = _poly[i + 1 == n ? 0 : i + 1];
            if (p.Y > y == q.Y > y) continue;
            float x = p.X + (y - p.Y) / (q.Y - p.Y) * (q.X - p.X);
            left = MathF.Min(left, x);
            right = MathF.Max(right, x);
        }
        return left <= right;
    }

    Vector3 Screen(Vector4 c) => new((c.X / c.W * 0.5f + 0.5f) * _width, (c.Y / c.W * 0.5f + 0.5f) * _height, 1f / c.W);

    static float Cross(Vector3 a, Vector3 b) => a.X * b.Y - a.Y * b.X;
}
