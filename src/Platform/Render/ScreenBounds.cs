using System.Numerics;

namespace SirenCity.Platform;

/// <summary>Where a world box lands on a view's screen.</summary>
public static class ScreenBounds
{
    /// <summary>Clip-space w below which a point counts as behind the eye.</summary>
    const float NearW = 1e-4f;

    static readonly (int A, int B)[] Edges =
    {
        (0, 1), (2, 3), (4, 5), (6, 7), (0, 2), (1, 3), (4, 6), (5, 7), (0, 4), (1, 5), (2, 6), (3, 7),
    };

    /// <summary>
    /// The box's part in front of the eye, projected through <paramref name="viewProj"/> (row vectors, clip =
    /// v * M): its bounds in normalised device x and y, clamped to the screen's −1..1. False when none of it
    /// is in front of the eye or on the screen.
    /// </summary>
    public static bool Of(Matrix4x4 viewProj, Vector3 min, Vector3 max, out Vector2 lo, out Vector2 hi)
    {
        Span<Vector4> c = stackalloc Vector4[8];
        for (int i = 0; i < 8; i++)
        {
            var p = new Vector3((i & 1) != 0 ? max.X : min.X, (i & 2) != 0 ? max.Y : min.Y, (i & 4) != 0 ? max.Z : min.Z);
            c[i] = Vector4.Transform(new Vector4(p, 1f), viewProj);
        }
        lo = new Vector2(float.MaxValue);
        hi = new Vector2(float.MinValue);
        // The box cut by the plane just in front of the eye: its corners there, and where its edges cross that plane.
        for (int i = 0; i < 8; i++) if (c[i].W > NearW) Grow(c[i], ref lo, ref hi);
        foreach (var (a, b) in Edges)
        {
            var ca = c[a];
            var cb = c[b];
            if (ca.W > NearW == cb.W > NearW) continue;
            float t = (NearW - ca.W) / (cb.W - ca.W);
            Grow(Vector4.Lerp(ca, cb, t), ref lo, ref hi);
        }
        if (lo.X > hi.X) return false;
        lo = Vector2.Clamp(lo, -Vector2.One, Vector2.One);
        hi = Vector2.Clamp(hi, -Vector2.One, Vector2.One);
        return lo.X < hi.X && lo.Y < hi.Y;
    }

    static void Grow(Vector4 clip, ref Vector2 lo, ref Vector2 hi)
    {
        var p = new Vector2(clip.X, clip.Y) / MathF.Max(clip.W, NearW);
        lo = Vector2.Min(lo, p);
        hi = Vector2.Max(hi, p);
    }
}
