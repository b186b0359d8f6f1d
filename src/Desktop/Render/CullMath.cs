using System.Numerics;
using SirenCity.Platform;

namespace SirenCity.Desktop;

/// <summary>What a camera draws: culling mask, per-layer draw distances and the view frustum.</summary>
public static class CullMath
{
    /// <summary>
    /// Whether a world box on <paramref name="layer"/> is near enough for the camera's per-layer distance
    /// (0 leaves it to the far clip). Distances run to the box's nearest point, from the camera
    /// (spherical) or along the view axis, so a long wall does not vanish while its near end is close.
    /// </summary>
    public static bool WithinLayerDistance(float[] distances, int layer, bool spherical, Vector3 camPos, Vector3 camForward, Vector3 min, Vector3 max)
    {
        float d = (uint)layer < (uint)distances.Length ? distances[layer] : 0f;
        if (d <= 0f) return true;
        if (spherical)
        {
            var nearest = Vector3.Clamp(camPos, min, max);
            return Vector3.DistanceSquared(nearest, camPos) <= d * d;
        }
        var c = (min + max) * 0.5f;
        var e = (max - min) * 0.5f;
        float depth = Vector3.Dot(c - camPos, camForward) - (MathF.Abs(camForward.X) * e.X + MathF.Abs(camForward.Y) * e.Y + MathF.Abs(camForward.Z) * e.Z);
        return depth <= d;
    }

    /// <summary>
    /// Whether all of a world box is near enough for the camera's per-layer distance: anything drawn that lies
    /// within the box is then kept by <see cref="WithinLayerDistance"/>, whatever bounds it is tested by.
    /// </summary>
    public static bool WhollyWithinLayerDistance(float[] distances, int layer, bool spherical, Vector3 camPos, Vector3 camForward, Vector3 min, Vector3 max)
    {
        float d = (uint)layer < (uint)distances.Length ? distances[layer] : 0f;
        if (d <= 0f) return true;
        if (spherical) return Vector3.Max(Vector3.Abs(min - camPos), Vector3.Abs(max - camPos)).LengthSquared() <= d * d;
        var c = (min + max) * 0.5f;
        var e = (max - min) * 0.5f;
        float depth = Vector3.Dot(c - camPos, camForward) + (MathF.Abs(camForward.X) * e.X + MathF.Abs(camForward.Y) * e.Y + MathF.Abs(camForward.Z) * e.Z);
        return depth <= d;
    }

    public static bool InMask(int cullingMask, int layer) => (cullingMask & (1 << layer)) != 0;

    /// <summary>The camera's projection made for OpenGL: System.Numerics puts depth in 0..1, OpenGL wants −1..1.</summary>
    public static Matrix4x4 ToGlDepth(Matrix4x4 projection)
    {
        var c = Matrix4x4.Identity;
        c.M33 = 2f;
        c.M43 = -1f;
        return projection * c;
    }
}
