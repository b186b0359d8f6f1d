using System.Numerics;

namespace SirenCity.Game.Pilot;

/// <summary>
/// A route as a polyline on the ground (y = 0) with its arc lengths, curvature and the speed each point allows.
/// The route stops at <see cref="StopAt"/> metres; points past it only give the steering something to look at.
/// Lists are kept and reused between plans.
/// </summary>
public sealed class DrivePath
{
    public readonly List<Vector3> Points = new();
    /// <summary>Metres from the first point, per point.</summary>
    public readonly List<float> Distance = new();
    /// <summary>Signed curvature at each point, 1/metres: positive where the path bends right.</summary>
    public readonly List<float> Curvature = new();
    /// <summary>The highest speed at each point that still lets the vehicle take the corners ahead and stop in time, m/s.</summary>
    public readonly List<float> SpeedLimit = new();
    /// <summary>Where along the path the vehicle should come to rest, metres.</summary>
    public float StopAt;

    /// <summary>A speed each point must not exceed whatever its bend (through junctions), m/s.</summary>
    readonly List<float> _caps = new();

    public int Count => Points.Count;
    public float Length => Distance.Count == 0 ? 0f : Distance[^1];

    public void Clear()
    {
        Points.Clear();
        Distance.Clear();
        Curvature.Clear();
        SpeedLimit.Clear();
        _caps.Clear();
        StopAt = 0f;
    }

    /// <summary>Adds a point unless it is within <paramref name="minSpacing"/> of the last one; <paramref name="cap"/> bounds the speed there (m/s).</summary>
    public void Add(Vector3 p, float minSpacing = 0.4f, float cap = float.MaxValue)
    {
        p.Y = 0f;
        if (Points.Count > 0)
        {
            float d = Vector3.Distance(Points[^1], p);
            if (d < minSpacing)
            {
                if (cap < _caps[^1]) _caps[^1] = cap;
                return;
            }
            Distance.Add(Distance[^1] + d);
        }
        else
        {
            Distance.Add(0f);
        }
        Points.Add(p);
        _caps.Add(cap);
    }

    /// <summary>The speed bound set for point <paramref name="i"/> when it was added.</summary>
    public float CapAt(int i) => _caps[i];

    /// <summary>
    /// Works out curvature and the speed limits: <paramref name="cruise"/> on the straight, at most
    /// <paramref name="lateral"/> m/s² in corners, braking at <paramref name="braking"/> m/s² towards every slower
    /// point and to a stop at <see cref="StopAt"/>.
    /// </summary>
    public void Finish(float stopAt, float cruise, float lateral, float braking)
    {
        StopAt = Math.Clamp(stopAt, 0f, Length);
        Curvature.Clear();
        SpeedLimit.Clear();
        int n = Points.Count;
        for (int i = 0; i < n; i++)
        {
            float k = 0f;
            if (i > 0 && i < n - 1)
            {
                // Heading change over the distance between the neighbours; taken over a wider span so short samples do not spike.
                int a = i - 1, b = i + 1;
                while (a > 0 && Distance[i] - Distance[a] < 2f) a--;
                while (b < n - 1 && Distance[b] - Distance[i] < 2f) b++;
                var d1 = Points[i] - Points[a];
                var d2 = Points[b] - Points[i];
                float l1 = d1.Length(), l2 = d2.Length();
                if (l1 > 1e-3f && l2 > 1e-3f)
                {
                    float cos = Math.Clamp(Vector3.Dot(d1, d2) / (l1 * l2), -1f, 1f);
                    k = MathF.Acos(cos) / (0.5f * (l1 + l2));
                    if (d1.Z * d2.X - d1.X * d2.Z < 0f) k = -k;
                }
            }
            Curvature.Add(k);
            float bend = MathF.Abs(k);
            float v = bend > 1e-4f ? MathF.Min(cruise, MathF.Sqrt(lateral / bend)) : cruise;
            v = MathF.Min(v, _caps[i]);
            if (Distance[i] >= StopAt) v = 0f;
            SpeedLimit.Add(v);
        }
        for (int i = n - 2; i >= 0; i--)
        {
            float ds = Distance[i + 1] - Distance[i];
            float reach = MathF.Sqrt(SpeedLimit[i + 1] * SpeedLimit[i + 1] + 2f * braking * ds);
            if (reach < SpeedLimit[i]) SpeedLimit[i] = reach;
        }
        // The stop itself: brake to the point, not to the sample before it.
        for (int i = 0; i < n && Distance[i] < StopAt; i++)
        {
            float reach = MathF.Sqrt(2f * braking * (StopAt - Distance[i]));
            if (reach < SpeedLimit[i]) SpeedLimit[i] = reach;
        }
    }

    /// <summary>
    /// The point of the path nearest to <paramref name="p"/>, searched from segment <paramref name="hint"/> up to
    /// <paramref name="ahead"/> metres on (and a little back). Returns the segment index; <paramref name="along"/>
    /// is the arc length there and <paramref name="lateral"/> the distance off the path (metres, flat).
    /// </summary>
    public int Nearest(Vector3 p, int hint, float ahead, out float along, out float lateral)
    {
        along = 0f;
        lateral = float.MaxValue;
        int n = Points.Count;
        if (n == 0) return 0;
        if (n == 1)
        {
            lateral = Flat(p - Points[0]).Length();
            return 0;
        }
        hint = Math.Clamp(hint, 0, n - 2);
        int first = hint;
        while (first > 0 && Distance[hint] - Distance[first] < 6f) first--;
        float limit = Distance[hint] + ahead;
        int best = hint;
        for (int i = first; i < n - 1 && Distance[i] <= limit; i++)
        {
            var a = Points[i];
            var ab = Flat(Points[i + 1] - a);
            float len2 = ab.LengthSquared();
            var ap = Flat(p - a);
            float t = len2 > 1e-6f ? Math.Clamp(Vector3.Dot(ap, ab) / len2, 0f, 1f) : 0f;
            float d = (ap - ab * t).Length();
            if (d < lateral)
            {
                lateral = d;
                best = i;
                along = Distance[i] + (Distance[i + 1] - Distance[i]) * t;
            }
        }
        return best;
    }

    /// <summary>The point <paramref name="s"/> metres along the path (held to its ends); <paramref name="hint"/> speeds the search.</summary>
    public Vector3 PointAt(float s, int hint = 0)
    {
        int i = SegmentAt(s, hint);
        if (i < 0) return Points.Count == 0 ? Vector3.Zero : Points[0];
        float d0 = Distance[i], d1 = Distance[i + 1];
        float t = d1 > d0 ? Math.Clamp((s - d0) / (d1 - d0), 0f, 1f) : 0f;
        return Vector3.Lerp(Points[i], Points[i + 1], t);
    }

    /// <summary>The unit direction of travel <paramref name="s"/> metres along the path.</summary>
    public Vector3 DirectionAt(float s, int hint = 0)
    {
        int i = SegmentAt(s, hint);
        if (i < 0) return Vector3.UnitZ;
        var d = Points[i + 1] - Points[i];
        float len = d.Length();
        return len > 1e-5f ? d / len : Vector3.UnitZ;
    }

    /// <summary>The signed curvature at <paramref name="s"/> metres, interpolated (1/metres, positive bending right).</summary>
    public float CurvatureAt(float s, int hint = 0)
    {
        int i = SegmentAt(s, hint);
        if (i < 0) return 0f;
        float d0 = Distance[i], d1 = Distance[i + 1];
        float t = d1 > d0 ? Math.Clamp((s - d0) / (d1 - d0), 0f, 1f) : 0f;
        return Curvature[i] + (Curvature[i + 1] - Curvature[i]) * t;
    }

    /// <summary>The speed limit at <paramref name="s"/> metres, interpolated.</summary>
    public float SpeedAt(float s, int hint = 0)
    {
        int i = SegmentAt(s, hint);
        if (i < 0) return 0f;
        float d0 = Distance[i], d1 = Distance[i + 1];
        float t = d1 > d0 ? Math.Clamp((s - d0) / (d1 - d0), 0f, 1f) : 0f;
        return SpeedLimit[i] + (SpeedLimit[i + 1] - SpeedLimit[i]) * t;
    }

    /// <summary>Index of the segment holding arc length <paramref name="s"/>, or -1 with fewer than two points.</summary>
    public int SegmentAt(float s, int hint)
    {
        int n = Points.Count;
        if (n < 2) return -1;
        int i = Math.Clamp(hint, 0, n - 2);
        while (i > 0 && Distance[i] > s) i--;
        while (i < n - 2 && Distance[i + 1] < s) i++;
        return i;
    }

    static Vector3 Flat(Vector3 v) => new(v.X, 0f, v.Z);
}
