using System.Numerics;
using SirenCity.Platform;

namespace SirenCity.Game.Roads;

/// <summary>Quadratic and cubic Bezier curves: points, first derivatives and sampled lengths (metres).</summary>
public static class Bezier
{
    public static Vector3 GetPoint(Vector3 p0, Vector3 p1, Vector3 p2, float t)
    {
        t = Mathx.Clamp01(t);
        float u = 1f - t;
        return u * u * p0 + 2f * u * t * p1 + t * t * p2;
    }

    // Not clamped, unlike the other three forms.
    public static Vector3 GetFirstDerivative(Vector3 p0, Vector3 p1, Vector3 p2, float t) =>
        2f * (1f - t) * (p1 - p0) + 2f * t * (p2 - p1);

    public static Vector3 GetPoint(Vector3 p0, Vector3 p1, Vector3 p2, Vector3 p3, float t)
    {
        t = Mathx.Clamp01(t);
        float u = 1f - t;
        return u * u * u * p0 + 3f * u * u * t * p1 + 3f * u * t * t * p2 + t * t * t * p3;
    }

    public static Vector3 GetFirstDerivative(Vector3 p0, Vector3 p1, Vector3 p2, Vector3 p3, float t)
    {
        t = Mathx.Clamp01(t);
        float u = 1f - t;
        return 3f * u * u * (p1 - p0) + 6f * u * t * (p2 - p1) + 3f * t * t * (p3 - p2);
    }

    /// <summary>
    /// Sum of the chords between samples at t = i / Accuracy for i below Accuracy: the stretch from the last sample
    /// to t = 1 is left out, so at accuracy 10 this is the length up to t = 0.9.
    /// </summary>
    public static float GetLength(Vector3 p0, Vector3 p1, Vector3 p2, int Accuracy)
    {
        if (Accuracy < 2)
        {
            Log.Error("GetLength accuracy must be higher than 1!");
            return 0f;
        }
        float length = 0f;
        Vector3 previous = GetPoint(p0, p1, p2, 0f);
        for (int i = 1; i < Accuracy; i++)
        {
            Vector3 sample = GetPoint(p0, p1, p2, i / (float)Accuracy);
            length += Vector3.Distance(sample, previous);
            previous = sample;
        }
        return length;
    }

    public static float GetLength(Vector3 p0, Vector3 p1, Vector3 p2, Vector3 p3, int Accuracy)
    {
        if (Accuracy < 2)
        {
            Log.Error("GetLength accuracy must be higher than 1!");
            return 0f;
        }
        float length = 0f;
        Vector3 previous = GetPoint(p0, p1, p2, p3, 0f);
        for (int i = 1; i < Accuracy; i++)
        {
            Vector3 sample = GetPoint(p0, p1, p2, p3, i / (float)Accuracy);
            length += Vector3.Distance(sample, previous);
            previous = sample;
        }
        return length;
    }
}
