using System.Numerics;

namespace SirenCity.Desktop;

/// <summary>
/// The rows of a view the sky can show on, under a ground floor (<see cref="SirenCity.Platform.Graphics.GroundFloor"/>):
/// a view ray that falls below the floor within the far plane has met the ground first, so below those rays the
/// sky would only be shaded to be hidden.
/// </summary>
public static class SkyRows
{
    /// <summary>Rows kept past the last one worked out to show sky, each way.</summary>
    public const int Margin = 2;

    /// <summary>
    /// The rows (counted from the viewport's bottom, <paramref name="height"/> of them) the sky can show on, for a
    /// perspective view whose clip space <paramref name="invViewProj"/> undoes (GL depth, row vectors) from
    /// <paramref name="eye"/>, seeing <paramref name="reach"/> metres, over ground no lower than <paramref name="floor"/>.
    /// False when it shows on none.
    /// </summary>
    public static bool Find(Matrix4x4 invViewProj, Vector3 eye, float floor, float reach, int width, int height, out int first, out int count)
    {
        first = 0;
        count = height;
        float above = eye.Y - floor;
        // An eye below the floor, or one that sees past where every ray falls below it: the sky may be anywhere.
        if (above <= 0f || reach <= above || width <= 0 || height <= 0) return height > 0;
        if (!Ahead(invViewProj, -1f, -1f) || !Ahead(invViewProj, 1f, -1f) || !Ahead(invViewProj, -1f, 1f) || !Ahead(invViewProj, 1f, 1f)) return true;
        // A ray of unit direction d falls below the floor within the reach once d.y <= -above / reach.
        float drop = above / reach;
        float left = -1f + 1f / width, right = 1f - 1f / width;
        int lo = height, hi = -1;
        for (int row = 0; row < height; row++)
        {
            float y = (row + 0.5f) / height * 2f - 1f;
            // Along a row d.y + drop * |d| is convex, so where it is largest is at one end.
            if (!Shows(invViewProj, eye, drop, left, y) && !Shows(invViewProj, eye, drop, right, y)) continue;
            lo = Math.Min(lo, row);
            hi = row;
        }
        if (hi < 0)
        {
            count = 0;
            return false;
        }
        first = Math.Max(0, lo - Margin);
        count = Math.Min(height - 1, hi + Margin) - first + 1;
        return true;
    }

    static bool Ahead(Matrix4x4 inv, float x, float y) => Vector4.Transform(new Vector4(x, y, 1f, 1f), inv).W > 0f;

    /// <summary>Whether the ray through (x, y) of the far plane rises above the floor's falling line.</summary>
    static bool Shows(Matrix4x4 inv, Vector3 eye, float drop, float x, float y)
    {
        var far = Vector4.Transform(new Vector4(x, y, 1f, 1f), inv);
        var ray = new Vector3(far.X, far.Y, far.Z) - eye * far.W;
        return ray.Y > -drop * ray.Length();
    }
}
