using System.Numerics;
using SirenCity.Platform;

namespace SirenCity.Game.Pilot;

// Driving among traffic: giving way to a vehicle across the path, and steering round one that stands in it.
public sealed partial class DrivingPilot
{
    float _yieldHoldFor;
    float _yieldAlong;
    int _yieldsHere;
    int _detoursHere;
    readonly List<Vector3> _bend = new();
    readonly List<float> _bendCaps = new();

    /// <summary>After backing off for a vehicle: stands still until the way clears or the wait is over. True while it stands.</summary>
    bool StandingBack(VehicleController car, Vector3 position, Vector3 forward, float dt)
    {
        if (_yieldHoldFor > 0f)
        {
            _yieldHoldFor -= dt;
            Traffic.Scan(Path, _index, _along, position, forward, _halfLength, 0f);
            if (Traffic.Gap > YieldClear) _yieldHoldFor = 0f;
            car.ThrottleInput = 0f;
            car.HandbrakeInput = true;
            return true;
        }
        if (_along > _yieldAlong + 15f) _yieldsHere = 0;
        return false;
    }

    /// <summary>
    /// A vehicle across our way that has stood there as long as we have is most likely waiting for us (traffic stops
    /// for the player on its lane); one standing in the way with no room to pass may need room to get going. Either
    /// way: back off and wait a little, further and longer at each try in the same place. True when backing off.
    /// </summary>
    bool GiveWay(Vector3 position, Vector3 forward)
    {
        bool standing = Traffic.GapSpeed < 0.3f && !Traffic.GapForeseen;
        float after = Traffic.GapCrossing ? YieldAfter : YieldAfter + 2f;
        if (_waitingFor <= after || !(Traffic.GapCrossing || standing) || !BackIsClear(position, forward)) return false;
        _waitingFor = 0f;
        _yieldsHere = Math.Min(_yieldsHere + 1, 4);
        _yieldAlong = _along;
        _reverseFor = ReverseSeconds * 0.75f * _yieldsHere;
        _yieldHoldFor = YieldHold * _yieldsHere;
        _reverseSteer = 0f;
        // With more room the way round may open up.
        if (_detoursHere >= 3) _detoursHere = 2;
        Yields++;
        return true;
    }

    /// <summary>A vehicle standing in the way (knocked off its lane, or stuck): steers round it if the road leaves room. True when the path was bent.</summary>
    bool SteerRound(Vector3 position, Vector3 forward)
    {
        if (_waitingFor <= DetourAfter || Traffic.GapSpeed >= 0.3f || Traffic.GapForeseen || _detoursHere >= 3 || !TryDetour()) return false;
        _waitingFor = 0f;
        _detoursHere++;
        if (Traffic.Gap < 4f && BackIsClear(position, forward))
        {
            // Too close to swing out: back off first.
            _reverseFor = 1.2f;
            _reverseSteer = 0f;
        }
        return true;
    }

    /// <summary>
    /// With the siren on, a car close ahead that has slowed or stopped is making way: the path is bent round it at
    /// once, without first standing behind it. True when the path was bent.
    /// </summary>
    bool PassMadeWay()
    {
        bool makingWay = Traffic.Gap <= PassMadeWayGap && Traffic.GapSpeed <= PassMadeWaySpeed && !Traffic.GapCrossing && !Traffic.GapForeseen;
        if (!makingWay || _detoursHere >= 3 || !TryDetour()) return false;
        _waitingFor = 0f;
        _detoursHere++;
        return true;
    }

    /// <summary>Metres ahead, and the most metres a second, of a car that is making way for the siren.</summary>
    const float PassMadeWayGap = 30f;
    const float PassMadeWaySpeed = 4f;

    /// <summary>
    /// Bends the path round the vehicle the scanner reports standing in the way: out to one side (the nearer one
    /// that stays on the road), past it, and back. False when neither side has room.
    /// </summary>
    bool TryDetour()
    {
        float at = Traffic.GapAlong;
        var dir = Path.DirectionAt(at, _index);
        var right = new Vector3(dir.Z, 0f, -dir.X);
        var heading = Traffic.GapHeading;
        var across = heading.LengthSquared() > 1e-4f ? Vector3.Normalize(heading) : dir;
        // How far the standing vehicle reaches across our path, from its middle.
        float reach = MathF.Abs(Vector3.Dot(across, right)) * Traffic.OtherHalfLength
            + MathF.Abs(Vector3.Dot(new Vector3(across.Z, 0f, -across.X), right)) * Traffic.OtherHalfWidth;
        float need = reach + _halfWidth + DetourClearance;
        float side = Traffic.GapSide;
        float left = side - need, rightShift = side + need;
        float first = MathF.Abs(left) <= MathF.Abs(rightShift) ? left : rightShift;
        float second = first == left ? rightShift : left;
        float extent = MathF.Abs(Vector3.Dot(across, dir)) * Traffic.OtherHalfLength + MathF.Abs(Vector3.Dot(across, right)) * Traffic.OtherHalfWidth;
        float from = at - extent - DetourRamp - _halfLength - 2f;
        float to = at + extent + _halfLength + 2f;
        if (MathF.Abs(first) <= MaxDetour && Bend(from, to, first, check: true)) return Bend(from, to, first, check: false);
        if (MathF.Abs(second) <= MaxDetour && Bend(from, to, second, check: true)) return Bend(from, to, second, check: false);
        return false;
    }

    /// <summary>Shifts the path sideways by <paramref name="shift"/> between two arc lengths, easing in and out; with <paramref name="check"/> only tests that it stays on the road.</summary>
    bool Bend(float from, float to, float shift, bool check)
    {
        var points = Path.Points;
        var distance = Path.Distance;
        int n = points.Count;
        float stopAt = Path.StopAt;
        // Past the standing car the path is back on its line by the stopping point where there is room, so a
        // detour just short of a scene still stops the van in the scene's zone rather than beside it.
        float rampOut = Math.Clamp(stopAt - to, 2f, DetourRamp);
        _bend.Clear();
        _bendCaps.Clear();
        for (int i = 0; i < n; i++)
        {
            float s = distance[i];
            float w;
            if (s < from || s > to + rampOut) w = 0f;
            else if (s < from + DetourRamp) w = Smooth((s - from) / DetourRamp);
            else if (s <= to) w = 1f;
            else w = 1f - Smooth((s - to) / rampOut);
            if (!check) _bendCaps.Add(Path.CapAt(i));
            if (w <= 0f)
            {
                _bend.Add(points[i]);
                continue;
            }
            var a = points[Math.Max(0, i - 1)];
            var b = points[Math.Min(n - 1, i + 1)];
            var d = b - a;
            d.Y = 0f;
            float len = d.Length();
            var r = len > 1e-4f ? new Vector3(d.Z, 0f, -d.X) / len : Vector3.Zero;
            var moved = points[i] + r * (shift * w);
            if (check && Planner != null && !Planner.IsOnRoad(moved, _halfWidth + 0.3f)) return false;
            _bend.Add(moved);
        }
        if (check) return true;
        Path.Clear();
        for (int i = 0; i < _bend.Count; i++) Path.Add(_bend[i], 0f, _bendCaps[i]);
        Path.Finish(stopAt, Cruise, LateralAcceleration, Braking);
        Detours++;
        Track(_car!.Transform.Position);
        return true;
    }

    static float Smooth(float x)
    {
        x = Math.Clamp(x, 0f, 1f);
        return x * x * (3f - 2f * x);
    }

    /// <summary>Nothing solid within a few metres behind the rear bumper (the road itself aside).</summary>
    bool BackIsClear(Vector3 position, Vector3 forward)
    {
        var origin = position - forward * _halfLength + new Vector3(0f, 0.9f, 0f);
        int mask = Layers.MaskOf(Layers.AI) | Layers.MaskOf(Layers.Obstacle) | Layers.MaskOf(Layers.Default) | Layers.MaskOf(Layers.Prop);
        return !Physics.SphereCast(origin, 0.8f, -forward, out var hit, 4f, mask) || hit.Shape is { IsZone: true };
    }

}
