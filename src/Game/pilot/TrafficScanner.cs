using System.Numerics;
using SirenCity.Game.Traffic;
using SirenCity.Platform;

namespace SirenCity.Game.Pilot;

/// <summary>
/// Looks for traffic on the path ahead: every traffic vehicle the traffic manager keeps a record of, placed on the
/// path by its nearest point, plus a short sphere cast along the bonnet for anything on the AI layer the records
/// miss (a vehicle knocked off its lane). Reports the nearest gap along the path and that vehicle's speed.
/// </summary>
public sealed class TrafficScanner
{
    /// <summary>How far ahead along the path vehicles count, metres.</summary>
    public float Range = 60f;
    /// <summary>A vehicle whose middle is within this of the path blocks it, metres.</summary>
    public float Corridor = 2.4f;
    /// <summary>Half the length and width of a traffic vehicle, metres (the records carry no size).</summary>
    public float OtherHalfLength = 2.6f;
    public float OtherHalfWidth = 1.1f;
    /// <summary>Half our own width, metres.</summary>
    public float OwnHalfWidth = 1f;
    // Velocities from the vehicles' own movement (the records' speeds are the lanes', not what the vehicle does).
    Vector3[] _lastPosition = Array.Empty<Vector3>();
    float[] _lastTime = Array.Empty<float>();
    Vector3[] _velocity = Array.Empty<Vector3>();
    float _now;
    float _foreseenGapAt;
    float _foreseenUntil;

    /// <summary>Metres before a foreseen crossing within which we give way whatever the timing.</summary>
    public float GiveWayDistance = 20f;
    /// <summary>Seconds a foreseen crossing keeps counting after it was last seen.</summary>
    public float ForeseenHold = 1f;
    /// <summary>How far ahead crossing vehicles are foreseen: steps of seconds.</summary>
    public int PredictionSteps = 5;
    public float PredictionStep = 0.5f;

    /// <summary>Free metres along the path between our front and the nearest vehicle ahead; <see cref="float.MaxValue"/> with none.</summary>
    public float Gap { get; private set; } = float.MaxValue;
    /// <summary>That vehicle's speed along the path, m/s (0 when it stands or crosses).</summary>
    public float GapSpeed { get; private set; }
    /// <summary>That vehicle crosses or comes towards us rather than driving ahead of us.</summary>
    public bool GapCrossing { get; private set; }
    /// <summary>Where that vehicle is: its middle's arc length on the path, metres to the right of the path (signed), its heading.</summary>
    public float GapAlong { get; private set; }
    public float GapSide { get; private set; }
    public Vector3 GapHeading { get; private set; }
    /// <summary>The gap is where a moving vehicle is foreseen to cross, not where one stands.</summary>
    public bool GapForeseen { get; private set; }

    /// <param name="along">Our middle's arc length on the path.</param>
    /// <param name="halfLength">Half our length, metres.</param>
    /// <param name="speed">Our speed along the path, m/s.</param>
    public void Scan(DrivePath path, int index, float along, Vector3 position, Vector3 forward, float halfLength, float speed)
    {
        _now = (float)Time.time;
        Gap = float.MaxValue;
        GapSpeed = 0f;
        GapCrossing = false;
        GapAlong = 0f;
        GapSide = 0f;
        GapHeading = Vector3.Zero;
        GapForeseen = false;
        if (path.Count < 2) return;
        var manager = TrafficLaneManager.Instance;
        if (manager != null && !manager.WasDestroyed)
        {
            var cars = manager.CarObjects;
            float range2 = (Range + 10f) * (Range + 10f);
            for (int i = 0; i < cars.Count; i++)
            {
                var obj = cars[i].VehicleObj;
                if (obj == null || obj.WasDestroyed || !obj.ActiveInHierarchy) continue;
                var p = obj.Transform.Position;
                var rel = p - position;
                // Vehicles parked out of the way (far below the city) are not on the road.
                if (rel.X * rel.X + rel.Z * rel.Z > range2 || MathF.Abs(rel.Y) > 8f) continue;
                var heading = obj.Transform.Forward;
                var velocity = VelocityOf(i, p);

                int at = path.Nearest(p, index, Range, out float s, out float side);
                if (side <= Corridor && s > along)
                {
                    float gap = s - along - halfLength - OtherHalfLength;
                    if (gap < Gap)
                    {
                        var dir = path.DirectionAt(s, at);
                        float aligned = dir.X * heading.X + dir.Z * heading.Z;
                        Gap = gap;
                        GapSpeed = MathF.Max(0f, Vector3.Dot(velocity, dir));
                        GapCrossing = aligned < 0.7f;
                        SetPlace(path, at, s, p, heading);
                    }
                    continue;
                }
                // Vehicles running along the path beside it (the next lane, either way) do not cross it.
                var here = path.DirectionAt(s, at);
                if (MathF.Abs(here.X * heading.X + here.Z * heading.Z) > 0.8f) continue;
                Predict(path, index, along, halfLength, speed, p, velocity);
            }
        }
        // A crossing foreseen a moment ago still counts for a while (the other vehicle turns, or we slowed and the
        // times no longer meet), measured from where it was seen.
        if (GapForeseen)
        {
            _foreseenGapAt = along + Gap;
            _foreseenUntil = _now + ForeseenHold;
        }
        else if (_now < _foreseenUntil && _foreseenGapAt - along < Gap)
        {
            Gap = MathF.Max(0f, _foreseenGapAt - along);
            GapSpeed = 0f;
            GapCrossing = true;
            GapForeseen = true;
        }

        // Close range: whatever stands on the AI layer right in front of the bonnet that the records do not know.
        var origin = position + forward * halfLength + new Vector3(0f, 0.9f, 0f);
        if (Physics.SphereCast(origin, 0.9f, forward, out var hit, 12f, Layers.MaskOf(Layers.AI)) && hit.Shape is { IsZone: false }
            && !IsTraffic(manager, hit))
        {
            // The hit is on the thing's surface: it is in the way when that point is within our own width.
            int at = path.Nearest(hit.Point, index, 20f, out float s, out float side);
            if (side < OwnHalfWidth + 0.4f && hit.Distance < Gap)
            {
                Gap = hit.Distance;
                var v = hit.Body != null ? Vector3.Dot(hit.Body.Velocity, forward) : 0f;
                GapSpeed = MathF.Max(0f, v);
                GapCrossing = false;
                var t = hit.Transform;
                var centre = t != null ? t.Position : hit.Point;
                path.Nearest(centre, at, 20f, out float sc, out _);
                SetPlace(path, at, sc, centre, t != null ? t.Forward : forward);
            }
        }
    }

    /// <summary>
    /// A vehicle not yet in our way that will cross it where we are about to be (junctions): where its course,
    /// straight on at its speed, meets the path within the next seconds while we would be there too, the path is
    /// blocked from that point.
    /// </summary>
    void Predict(DrivePath path, int index, float along, float halfLength, float speed, Vector3 p, Vector3 velocity)
    {
        if (velocity.LengthSquared() < 1f) return;
        float ours = MathF.Max(speed, 2f);
        for (int k = 1; k <= PredictionSteps; k++)
        {
            float t = k * PredictionStep;
            path.Nearest(p + velocity * t, index, Range, out float s, out float side);
            if (side > Corridor + 0.4f || s <= along) continue;
            // Far ahead, only a crossing at the time we get there counts; close to it we give way regardless.
            float meet = MathF.Abs(s - (along + ours * t));
            if (s - along > GiveWayDistance && meet > halfLength + OtherHalfLength + 2f) continue;
            float gap = s - along - halfLength - OtherHalfLength;
            if (gap < -1f)
            {
                // Its course already runs through us: standing there only waits to be hit, so we clear the way.
                _foreseenUntil = 0f;
                return;
            }
            if (gap < Gap)
            {
                Gap = MathF.Max(0f, gap);
                GapSpeed = 0f;
                GapCrossing = true;
                SetPlace(path, index, s, p, Vector3.Normalize(velocity));
                GapForeseen = true;
            }
            return;
        }
    }

    void SetPlace(DrivePath path, int hint, float along, Vector3 p, Vector3 heading)
    {
        GapForeseen = false;
        var on = path.PointAt(along, hint);
        var dir = path.DirectionAt(along, hint);
        GapAlong = along;
        GapSide = dir.Z * (p.X - on.X) - dir.X * (p.Z - on.Z);
        GapHeading = new Vector3(heading.X, 0f, heading.Z);
    }

    static bool IsTraffic(TrafficLaneManager? manager, in RaycastHit hit)
    {
        if (manager == null || manager.WasDestroyed) return false;
        var t = hit.Transform;
        var cars = manager.CarObjects;
        for (int i = 0; i < cars.Count; i++)
        {
            var obj = cars[i].VehicleObj;
            if (obj == null) continue;
            for (var up = t; up != null; up = up.Parent)
            {
                if (up.Object == obj) return true;
            }
        }
        return false;
    }

    /// <summary>The vehicle's velocity over the ground, measured over at least a tenth of a second.</summary>
    Vector3 VelocityOf(int i, Vector3 p)
    {
        if (i >= _velocity.Length)
        {
            int size = Math.Max(32, i * 2);
            Array.Resize(ref _lastPosition, size);
            Array.Resize(ref _lastTime, size);
            Array.Resize(ref _velocity, size);
            for (int k = 0; k < size; k++) if (_lastTime[k] == 0f) _lastTime[k] = -1f;
        }
        float since = _now - _lastTime[i];
        if (_lastTime[i] < 0f || since > 1f)
        {
            _lastPosition[i] = p;
            _lastTime[i] = _now;
            _velocity[i] = Vector3.Zero;
        }
        else if (since >= 0.1f)
        {
            var v = (p - _lastPosition[i]) / since;
            v.Y = 0f;
            // A jump (a vehicle put back on its lane) is not a speed.
            _velocity[i] = v.LengthSquared() < 40f * 40f ? v : Vector3.Zero;
            _lastPosition[i] = p;
            _lastTime[i] = _now;
        }
        return _velocity[i];
    }
}
