using System.Numerics;
using SirenCity.Platform;

namespace SirenCity.Game.Scene.City;

/// <summary>
/// Building shadows baked into the city once: each tall box's shadow cast along the sun onto the ground,
/// as a soft see-through dark polygon just above it. Built with the city, merged with it, nothing per frame.
/// </summary>
public static class GroundShadows
{
    /// <summary>The afternoon sun the scenes light the city with.</summary>
    public static readonly Quaternion SunRotation = Quaternion.CreateFromYawPitchRoll(35f * Mathx.Deg2Rad, 52f * Mathx.Deg2Rad, 0f);
    public static Vector3 SunDirection => Vector3.Transform(Vector3.UnitZ, SunRotation);

    /// <summary>Boxes lower than this cast no baked shadow (walls, bollards, stops).</summary>
    public const float MinHeight = 4f;
    public const float Lift = 0.03f;

    public static readonly Material ShadowMaterial = new(new Rgba(0.04f, 0.06f, 0.12f, 0.3f), "unlit") { Name = "ground shadow", Smoothness = 0f };

    /// <summary>Adds the shadows of the boxes in <paramref name="boxes"/> standing on the ground at <paramref name="groundY"/>.</summary>
    public static void Add(MeshBuilder b, IEnumerable<CityBuilder.ColliderBox> boxes, float groundY, Vector3 sun)
    {
        if (sun.Y >= -1e-3f) return;
        // Where the top of a box lands on the ground, along the sun.
        var shift = new Vector2(sun.X, sun.Z) * (1f / -sun.Y);
        var hull = new List<Vector2>(8);
        var pts = new Vector2[8];
        foreach (var box in boxes)
        {
            if (box.Layer != Layers.Default || box.Size.Y < MinHeight) continue;
            float bottom = box.Center.Y - box.Size.Y * 0.5f;
            if (bottom > groundY + 0.5f) continue;
            float top = box.Center.Y + box.Size.Y * 0.5f - groundY;
            var c = new Vector2(box.Center.X, box.Center.Z);
            var h = new Vector2(box.Size.X, box.Size.Z) * 0.5f;
            var o = shift * top;
            pts[0] = c + new Vector2(-h.X, -h.Y); pts[1] = c + new Vector2(h.X, -h.Y);
            pts[2] = c + new Vector2(h.X, h.Y); pts[3] = c + new Vector2(-h.X, h.Y);
            for (int i = 0; i < 4; i++) pts[i + 4] = pts[i] + o;
            ConvexHull(pts, hull);
            float y = groundY + Lift;
            for (int i = 1; i + 1 < hull.Count; i++)
            {
                // Up-facing fan: the hull runs anticlockwise seen from above (x right, z up), so go round the other way.
                b.AddTriangle(new Vector3(hull[0].X, y, hull[0].Y), new Vector3(hull[i + 1].X, y, hull[i + 1].Y), new Vector3(hull[i].X, y, hull[i].Y), Rgba.White);
            }
        }
    }

    /// <summary>Convex hull (monotone chain), anticlockwise in x/z.</summary>
    static void ConvexHull(Vector2[] p, List<Vector2> hull)
    {
        Array.Sort(p, static (a, b) => a.X != b.X ? a.X.CompareTo(b.X) : a.Y.CompareTo(b.Y));
        hull.Clear();
        static float Cross(Vector2 o, Vector2 a, Vector2 b) => (a.X - o.X) * (b.Y - o.Y) - (a.Y - o.Y) * (b.X - o.X);
        for (int i = 0; i < p.Length; i++)
        {
            while (hull.Count >= 2 && Cross(hull[^2], hull[^1], p[i]) <= 0) hull.RemoveAt(hull.Count - 1);
            hull.Add(p[i]);
        }
        int lower = hull.Count + 1;
        for (int i = p.Length - 2; i >= 0; i--)
        {
            while (hull.Count >= lower && Cross(hull[^2], hull[^1], p[i]) <= 0) hull.RemoveAt(hull.Count - 1);
            hull.Add(p[i]);
        }
        hull.RemoveAt(hull.Count - 1);
    }
}
