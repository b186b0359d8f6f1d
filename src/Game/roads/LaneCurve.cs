using System.Numerics;

namespace SirenCity.Game.Roads;

/// <summary>
/// One lane of the road graph as a curve in world space: straight (no control point) or a cubic Bezier curve
/// (two control points). Lanes of road stretches run from stop line to stop line; junction lanes join the stop
/// line of an approach lane to the start of an exit lane.
/// </summary>
public sealed class LaneCurve
{
    /// <summary>Index in <see cref="RoadGraph.Lanes"/>.</summary>
    public int Id;
    public RoadTurn Turn;
    /// <summary>The road stretch of a <see cref="RoadTurn.Road"/> lane, else -1.</summary>
    public int SegmentId = -1;
    /// <summary>The junction of a turning lane, else -1.</summary>
    public int JunctionId = -1;
    /// <summary>A road lane running from the stretch's junction A to B (south to north, west to east).</summary>
    public bool Forward;
    /// <summary>0 is the lane next to the centre line, 1 the kerb lane (for a junction lane: the lane it comes from).</summary>
    public int LaneIndex;
    /// <summary>For a junction lane: the lane of the exit it leads into.</summary>
    public int ExitLaneIndex;
    /// <summary>For a junction lane: the arm it comes from and the arm it leaves by.</summary>
    public Compass FromArm;
    public Compass ToArm;
    public Vector3 P0;
    public Vector3 P1;
    public Vector3 P2;
    public Vector3 P3;
    /// <summary>0 for a straight lane, 2 for a cubic curve.</summary>
    public int ControlPointCount;
    /// <summary>Ids of the lanes this lane leads into.</summary>
    public readonly List<int> Next = new();

    public Vector3 Evaluate(float t)
    {
        if (ControlPointCount == 0)
        {
            return P0 + (P3 - P0) * Math.Clamp(t, 0f, 1f);
        }
        return Bezier.GetPoint(P0, P1, P2, P3, t);
    }

    /// <summary>The first derivative (direction of travel, not normalised).</summary>
    public Vector3 Tangent(float t) =>
        ControlPointCount == 0 ? P3 - P0 : Bezier.GetFirstDerivative(P0, P1, P2, P3, t);

    /// <summary>Flat distance from <paramref name="p"/> to the lane, and the lane's parameter at its nearest point.</summary>
    public float FlatDistance(Vector3 p, out float t) =>
        ControlPointCount == 0 ? DistanceToStraight(p, out t) : DistanceToCurve(p, out t);

    float DistanceToStraight(Vector3 p, out float t)
    {
        var ab = P3 - P0;
        ab.Y = 0f;
        var ap = p - P0;
        ap.Y = 0f;
        float len2 = ab.LengthSquared();
        t = len2 > 1e-6f ? Math.Clamp(Vector3.Dot(ap, ab) / len2, 0f, 1f) : 0f;
        return (ap - ab * t).Length();
    }

    float DistanceToCurve(Vector3 p, out float t)
    {
        const int samples = 16;
        float best = float.MaxValue;
        t = 0f;
        var prev = Evaluate(0f);
        for (int i = 1; i <= samples; i++)
        {
            var cur = Evaluate(i / (float)samples);
            var ab = cur - prev;
            ab.Y = 0f;
            var ap = p - prev;
            ap.Y = 0f;
            float len2 = ab.LengthSquared();
            float u = len2 > 1e-6f ? Math.Clamp(Vector3.Dot(ap, ab) / len2, 0f, 1f) : 0f;
            float d = (ap - ab * u).Length();
            if (d < best)
            {
                best = d;
                t = (i - 1 + u) / samples;
            }
            prev = cur;
        }
        return best;
    }

    /// <summary>
    /// Whether two junction lanes must not carry vehicles at the same time: they end in the same lane, or their
    /// curves come closer than <paramref name="clearance"/> metres. Lanes from the same approach lane never
    /// conflict: the approach lane already spaces the vehicles that enter them.
    /// </summary>
    public static bool Conflict(LaneCurve a, LaneCurve b, float clearance)
    {
        const int samples = 32;
        if (Vector3.DistanceSquared(a.P0, b.P0) < 0.01f)
        {
            return false;
        }
        if (Vector3.DistanceSquared(a.P3, b.P3) < 0.01f)
        {
            return true;
        }
        float limit = clearance * clearance;
        Span<Vector3> pointsB = stackalloc Vector3[samples + 1];
        for (int j = 0; j <= samples; j++)
        {
            pointsB[j] = b.Evaluate(j / (float)samples);
        }
        for (int i = 0; i <= samples; i++)
        {
            Vector3 pa = a.Evaluate(i / (float)samples);
            for (int j = 0; j <= samples; j++)
            {
                float dx = pa.X - pointsB[j].X;
                float dz = pa.Z - pointsB[j].Z;
                if (dx * dx + dz * dz < limit)
                {
                    return true;
                }
            }
        }
        return false;
    }
}
