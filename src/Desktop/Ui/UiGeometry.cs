using System.Numerics;
using SirenCity.Platform;

namespace SirenCity.Desktop;

/// <summary>
/// Shapes of UI images in screen pixels (y down): rounded rectangles as convex outlines, and the part of
/// such an outline that a fill amount leaves (horizontal, vertical, or a clockwise wedge from the top).
/// Results are fans: point 0 is the fan's hub, the rest run round the edge in order.
/// </summary>
public static class UiGeometry
{
    /// <summary>Points per rounded corner.</summary>
    public const int CornerSegments = 6;

    /// <summary>The convex outline of a rectangle with corners rounded by <paramref name="radius"/> pixels, clockwise on screen.</summary>
    public static void RoundedRect(ScreenRect r, float radius, List<Vector2> outline)
    {
        outline.Clear();
        float rad = Math.Clamp(radius, 0f, MathF.Min(r.Width, r.Height) * 0.5f);
        if (rad < 0.5f)
        {
            outline.Add(new Vector2(r.X, r.Y));
            outline.Add(new Vector2(r.X + r.Width, r.Y));
            outline.Add(new Vector2(r.X + r.Width, r.Y + r.Height));
            outline.Add(new Vector2(r.X, r.Y + r.Height));
            return;
        }
        // Corner centres, clockwise from the top left; each arc sweeps 90 degrees (y down: angle grows clockwise).
        Corner(outline, new Vector2(r.X + rad, r.Y + rad), rad, 180f);
        Corner(outline, new Vector2(r.X + r.Width - rad, r.Y + rad), rad, 270f);
        Corner(outline, new Vector2(r.X + r.Width - rad, r.Y + r.Height - rad), rad, 0f);
        Corner(outline, new Vector2(r.X + rad, r.Y + r.Height - rad), rad, 90f);
    }

    static void Corner(List<Vector2> o, Vector2 c, float rad, float startDeg)
    {
        for (int i = 0; i <= CornerSegments; i++)
        {
            float a = (startDeg + 90f * i / CornerSegments) * MathF.PI / 180f;
            o.Add(c + new Vector2(MathF.Cos(a), MathF.Sin(a)) * rad);
        }
    }

    /// <summary>
    /// The part of a convex outline that the fill leaves, as a fan into <paramref name="fan"/> (empty when
    /// nothing is left). Horizontal fills from the left (origin 0) or right; vertical from the bottom (origin 0)
    /// or top; radial clockwise from the top (origin 0) or the bottom.
    /// </summary>
    public static void Fill(List<Vector2> outline, ScreenRect r, FillMethod method, float amount, int origin, List<Vector2> fan)
    {
        fan.Clear();
        if (outline.Count < 3) return;
        amount = Math.Clamp(amount, 0f, 1f);
        if (method == FillMethod.None || amount >= 1f)
        {
            Hub(outline, fan);
            return;
        }
        if (amount <= 0f) return;
        var clipped = Scratch;
        clipped.Clear();
        switch (method)
        {
            case FillMethod.Horizontal:
                if (origin == 0) ClipX(outline, r.X + r.Width * amount, keepBelow: true, clipped);
                else ClipX(outline, r.X + r.Width * (1f - amount), keepBelow: false, clipped);
                Hub(clipped, fan);
                break;
            case FillMethod.Vertical:
                if (origin == 0) ClipY(outline, r.Y + r.Height * (1f - amount), keepBelow: false, clipped);
                else ClipY(outline, r.Y + r.Height * amount, keepBelow: true, clipped);
                Hub(clipped, fan);
                break;
            case FillMethod.Radial360:
                Wedge(outline, r.Center, origin == 0 ? -90f : 90f, amount * 360f, fan);
                break;
        }
    }

    [ThreadStatic] static List<Vector2>? _scratch;
    static List<Vector2> Scratch => _scratch ??= new List<Vector2>();

    /// <summary>A closed fan round a convex polygon's centroid.</summary>
    static void Hub(List<Vector2> poly, List<Vector2> fan)
    {
        if (poly.Count < 3) return;
        var sum = Vector2.Zero;
        for (int i = 0; i < poly.Count; i++) sum += poly[i];
        fan.Add(sum / poly.Count);
        fan.AddRange(poly);
        fan.Add(poly[0]);
    }

    static void ClipX(List<Vector2> poly, float x, bool keepBelow, List<Vector2> result) =>
        Clip(poly, new Vector2(keepBelow ? -1f : 1f, 0f), keepBelow ? -x : x, result);

    static void ClipY(List<Vector2> poly, float y, bool keepBelow, List<Vector2> result) =>
        Clip(poly, new Vector2(0f, keepBelow ? -1f : 1f), keepBelow ? -y : y, result);

    /// <summary>Keeps the part of a convex polygon where dot(n, p) ≥ d.</summary>
    static void Clip(List<Vector2> poly, Vector2 n, float d, List<Vector2> result)
    {
        int count = poly.Count;
        for (int i = 0; i < count; i++)
        {
            var a = poly[i];
            var b = poly[(i + 1) % count];
            float da = Vector2.Dot(n, a) - d, db = Vector2.Dot(n, b) - d;
            if (da >= 0) result.Add(a);
            if ((da >= 0) != (db >= 0)) result.Add(a + (b - a) * (da / (da - db)));
        }
        if (result.Count < 3) result.Clear();
    }

    /// <summary>A clockwise wedge of a convex outline round <paramref name="hub"/>, starting at <paramref name="startDeg"/> (screen angles, y down).</summary>
    static void Wedge(List<Vector2> outline, Vector2 hub, float startDeg, float sweepDeg, List<Vector2> fan)
    {
        fan.Add(hub);
        fan.Add(Boundary(outline, hub, startDeg));
        // The outline's own corners inside the sweep, in order of angle from the start.
        int n = outline.Count;
        int first = -1;
        float best = float.MaxValue;
        for (int i = 0; i < n; i++)
        {
            float rel = Rel(Angle(outline[i] - hub), startDeg);
            if (rel < best) { best = rel; first = i; }
        }
        for (int k = 0; k < n; k++)
        {
            var p = outline[(first + k) % n];
            float rel = Rel(Angle(p - hub), startDeg);
            if (rel <= 0f || rel >= sweepDeg) continue;
            fan.Add(p);
        }
        fan.Add(Boundary(outline, hub, startDeg + sweepDeg));
    }

    static float Angle(Vector2 v) => MathF.Atan2(v.Y, v.X) * 180f / MathF.PI;

    static float Rel(float angle, float start)
    {
        float d = (angle - start) % 360f;
        return d < 0 ? d + 360f : d;
    }

    /// <summary>Where a ray from the hub at the angle leaves the convex outline.</summary>
    static Vector2 Boundary(List<Vector2> outline, Vector2 hub, float deg)
    {
        float a = deg * MathF.PI / 180f;
        var dir = new Vector2(MathF.Cos(a), MathF.Sin(a));
        float bestT = float.MaxValue;
        int n = outline.Count;
        for (int i = 0; i < n; i++)
        {
            var p = outline[i];
            var q = outline[(i + 1) % n];
            var e = q - p;
            float den = dir.X * e.Y - dir.Y * e.X;
            if (MathF.Abs(den) < 1e-9f) continue;
            var w = p - hub;
            float t = (w.X * e.Y - w.Y * e.X) / den;
            float s = (w.X * dir.Y - w.Y * dir.X) / den;
            if (t >= 0f && s >= -1e-4f && s <= 1f + 1e-4f && t < bestT) bestT = t;
        }
        return bestT == float.MaxValue ? hub : hub + dir * bestT;
    }

    /// <summary>Area a fan covers (shoelace over its points taken as one polygon: the hub's spokes cancel).</summary>
    public static float Area(List<Vector2> poly)
    {
        float a = 0f;
        for (int i = 0; i < poly.Count; i++)
        {
            var p = poly[i];
            var q = poly[(i + 1) % poly.Count];
            a += p.X * q.Y - q.X * p.Y;
        }
        return MathF.Abs(a) * 0.5f;
    }

    /// <summary>Scales and turns points about a pivot (RectTransform scale and rotation; rotation counter-clockwise on screen).</summary>
    public static void Transform(List<Vector2> points, Vector2 pivot, Vector2 scale, float rotationDeg)
    {
        if (scale == Vector2.One && rotationDeg == 0f) return;
        float a = -rotationDeg * MathF.PI / 180f;
        float c = MathF.Cos(a), s = MathF.Sin(a);
        for (int i = 0; i < points.Count; i++)
        {
            var d = (points[i] - pivot) * scale;
            points[i] = pivot + new Vector2(d.X * c - d.Y * s, d.X * s + d.Y * c);
        }
    }
}
