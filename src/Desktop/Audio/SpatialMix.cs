using System.Numerics;

namespace SirenCity.Desktop;

/// <summary>How loud and where a spatial sound is for the listener.</summary>
public static class SpatialMix
{
    /// <summary>
    /// Full volume up to <paramref name="min"/> metres, then falling as min/d (as sound does), faded to
    /// silence over the last fifth before <paramref name="max"/>.
    /// </summary>
    public static float Volume(float distance, float min, float max)
    {
        min = MathF.Max(0.01f, min);
        if (max <= min) return distance <= min ? 1f : 0f;
        if (distance <= min) return 1f;
        if (distance >= max) return 0f;
        float v = min / distance;
        float fadeStart = max - (max - min) * 0.2f;
        if (distance > fadeStart) v *= (max - distance) / (max - fadeStart);
        return v;
    }

    /// <summary>Stereo pan for Raylib (0.5 centre): a sound to the listener's right leans right, at most ±0.35.</summary>
    public static float Pan(Vector3 listener, Vector3 listenerRight, Vector3 source)
    {
        var d = source - listener;
        float len = d.Length();
        if (len < 0.5f) return 0.5f;
        float side = Vector3.Dot(d / len, listenerRight);
        return 0.5f + 0.35f * Math.Clamp(side, -1f, 1f);
    }
}
