using System.Numerics;
using SirenCity.Game.Roads;

namespace SirenCity.Game.Pilot;

// Drawing a planned route: straight lanes with their lane changes, the junctions' turning curves, and the
// autopilot's own wide right turns from the kerb lane.
public sealed partial class RoutePlanner
{
    /// <summary>The turning lane through the same junction between the same arms that keeps <paramref name="laneIndex"/>, else the one planned.</summary>
    int ChooseTurn(int planned, int laneIndex)
    {
        var lane = _roads.Lanes[planned];
        if (lane.LaneIndex == laneIndex) return planned;
        var junction = _roads.Junctions[lane.JunctionId];
        for (int i = 0; i < junction.Lanes.Count; i++)
        {
            var other = _roads.Lanes[junction.Lanes[i]];
            if (other.FromArm == lane.FromArm && other.ToArm == lane.ToArm && other.LaneIndex == laneIndex) return other.Id;
        }
        return planned;
    }

    /// <param name="endLateral">Metres to the right of the exit lane to be at by the stop line (eased in over the last stretch).</param>
    void SampleCarriageway(int cw, int indexIn, int indexOut, float from, float to, float endLateral, DrivePath path)
    {
        var laneIn = Lane(cw, indexIn);
        var laneOut = Lane(cw, indexOut);
        var dir = Vector3.Normalize(laneIn.P3 - laneIn.P0);
        var right = CompassDirections.RightOf(dir);
        var shift = laneOut.P0 - laneIn.P0;
        if (to < from) to = from;
        float span = to - from;
        bool changes = indexIn != indexOut;
        float change = MathF.Min(ChangeLength, MathF.Max(span - 4f, span * 0.8f));
        float begin = from + MathF.Max(0f, MathF.Min(6f, (span - change) * 0.5f));
        float easeFrom = to - EaseLength;
        float s = from;
        while (true)
        {
            float w = !changes ? 0f : change > 1e-3f ? Smooth((s - begin) / change) : 1f;
            float e = endLateral == 0f ? 0f : Smooth((s - easeFrom) / EaseLength);
            path.Add(laneIn.P0 + dir * s + shift * w + right * (endLateral * e));
            if (s >= to) break;
            bool fine = (changes && s >= begin - ChangeStep && s <= begin + change) || (endLateral != 0f && s >= easeFrom - ChangeStep);
            s = MathF.Min(to, s + (fine ? ChangeStep : StraightStep));
        }
    }

    static void SampleCurve(LaneCurve lane, float t0, float t1, DrivePath path)
    {
        int samples = lane.ControlPointCount == 0 ? 4 : CurveSamples;
        for (int i = 0; i <= samples; i++)
        {
            float t = t0 + (t1 - t0) * i / samples;
            path.Add(lane.Evaluate(t), cap: JunctionSpeed);
        }
    }

    static bool IsWideRight(LaneCurve lane) => lane.Turn == RoadTurn.Right && lane.LaneIndex == 1;

    /// <summary>
    /// A right turn from the kerb lane that an ambulance can steer: the traffic's curve hugs the kerb corner tighter
    /// than a long wheelbase turns, so this one comes up to the stop line a little left of the kerb lane's middle
    /// (<see cref="WideRightEntry"/>), turns on a <see cref="WideRightRadius"/> circle that clears the kerb corner by
    /// about 1.8 m and comes out on the exit's inner lane (the lane change back follows).
    /// </summary>
    void SampleWideRight(LaneCurve lane, DrivePath path)
    {
        var centre = _roads.Junctions[lane.JunctionId].Position;
        var h = -CompassDirections.Of(lane.FromArm);
        var r = CompassDirections.RightOf(h);
        float inner = RoadGraph.LaneOffset(0);
        // Along the approach: u; to its right: v. The circle ends level with the exit's inner lane.
        float uTurn = -inner - WideRightRadius;
        path.Add(centre + h * uTurn + r * WideRightEntry, cap: JunctionSpeed);
        var pivot = centre + h * uTurn + r * (WideRightEntry + WideRightRadius);
        for (int i = 1; i <= CurveSamples; i++)
        {
            float a = MathF.PI * 0.5f * i / CurveSamples;
            path.Add(pivot - r * (WideRightRadius * MathF.Cos(a)) + h * (WideRightRadius * MathF.Sin(a)), cap: JunctionSpeed);
        }
    }

    static float Smooth(float x)
    {
        x = Math.Clamp(x, 0f, 1f);
        return x * x * (3f - 2f * x);
    }
}
