using System.Numerics;
using SirenCity.Platform;

namespace SirenCity.Game.Pilot;

/// <summary>
/// Drives a <see cref="VehicleController"/> along a <see cref="DrivePath"/> through its autopilot inputs: the rear axle
/// follows the path (its bend fed forward, the error steered out pure-pursuit fashion), at a speed that keeps to the
/// path's limits (corners, junctions, the stop) and to the gap to the traffic ahead. Around traffic it gives way,
/// backs off and steers round what stands in the way (DrivingPilot.Traffic.cs); stuck, it reverses a little.
/// </summary>
public sealed partial class DrivingPilot
{
    /// <summary>Speed on the straight, m/s.</summary>
    public float Cruise = 15f;
    /// <summary>Cornering load the speed plan allows, m/s².</summary>
    public float LateralAcceleration = 3.2f;
    /// <summary>Deceleration the speed plan counts on, m/s².</summary>
    public float Braking = 3.5f;
    /// <summary>Metres to keep to the vehicle ahead when both stand.</summary>
    public float StandOff = 3f;
    /// <summary>Seconds of pushing without moving before the pilot backs off.</summary>
    public float StuckSeconds = 2.5f;
    public float ReverseSeconds = 1.6f;
    /// <summary>Seconds held by a vehicle across the path before backing off for it.</summary>
    public float YieldAfter = 6f;
    /// <summary>Seconds held by a vehicle standing in the way before steering round it.</summary>
    public float DetourAfter = 3f;
    /// <summary>Metres kept between our side and the vehicle passed; the most the path is bent sideways; the ease in and out.</summary>
    public float DetourClearance = 0.8f;
    public float MaxDetour = 5.5f;
    public float DetourRamp = 9f;
    /// <summary>Seconds to stand back after backing off (times the tries at the same place), unless the way clears.</summary>
    public float YieldHold = 3f;
    /// <summary>Metres of free path ahead that end the wait.</summary>
    public float YieldClear = 12f;
    /// <summary>Seconds the steering takes to follow; the bend is read this far ahead.</summary>
    public float SteerLag = 0.2f;
    /// <summary>The siren is on: traffic ahead pulls over and stops, so the pilot steers round it without waiting.</summary>
    public bool SirenOn;
    /// <summary>The road the path lies on, to keep detours off the pavement (none: not checked).</summary>
    public RoutePlanner? Planner;

    public readonly DrivePath Path = new();
    public readonly TrafficScanner Traffic = new();

    VehicleController? _car;
    float _wheelBase = 3f;
    float _rearOffset = 1.5f;
    float _halfLength = 2.6f;
    int _index;
    float _along;
    float _offPath;
    float _stuckFor;
    float _reverseFor;
    float _reverseSteer;
    float _waitingFor;
    float _halfWidth = 1.1f;

    /// <summary>The vehicle's middle as an arc length on the path, metres.</summary>
    public float Along => _along;
    /// <summary>How far the vehicle's middle is off the path, metres.</summary>
    public float OffPath => _offPath;
    /// <summary>Signed: positive when the vehicle's middle is right of the path, metres.</summary>
    public float SideOffset
    {
        get
        {
            if (_car == null || Path.Count < 2) return 0f;
            var p = _car.Transform.Position;
            var on = Path.PointAt(_along, _index);
            var d = Path.DirectionAt(_along, _index);
            return d.Z * (p.X - on.X) - d.X * (p.Z - on.Z);
        }
    }
    /// <summary>Metres between the front and rear axles of the attached vehicle.</summary>
    public float WheelBase => _wheelBase;
    /// <summary>Metres left to the stopping point.</summary>
    public float Remaining => Path.StopAt - _along;
    /// <summary>The speed the pilot aims for this step, m/s.</summary>
    public float TargetSpeed { get; private set; }
    /// <summary>Times the pilot backed off to let a crossing vehicle go.</summary>
    public int Yields { get; private set; }
    /// <summary>Times the pilot bent its path round a standing vehicle.</summary>
    public int Detours { get; private set; }
    /// <summary>Times the pilot backed off after getting stuck.</summary>
    public int Recoveries { get; private set; }
    /// <summary>Seconds the pilot has been held still by traffic in a row.</summary>
    public float WaitingFor => _waitingFor;
    /// <summary>Backing off or standing back to let a vehicle go: waiting on purpose, not stuck.</summary>
    public bool GivingWay => _reverseFor > 0f || _yieldHoldFor > 0f;
    /// <summary>At the stopping point and (nearly) at rest.</summary>
    public bool Arrived => _car != null && Path.Count >= 2 && Remaining < 2.5f && MathF.Abs(_car.ForwardSpeedKmh) < 2f;

    /// <summary>Takes the vehicle's measurements from its wheels and collider; call when the vehicle changes.</summary>
    public void Attach(VehicleController car)
    {
        _car = car;
        var t = car.Transform;
        float minZ = float.MaxValue, maxZ = float.MinValue;
        var wheels = car.Wheels;
        for (int i = 0; i < wheels.Count; i++)
        {
            float z = t.InverseTransformPoint(wheels[i].Transform.Position).Z;
            minZ = MathF.Min(minZ, z);
            maxZ = MathF.Max(maxZ, z);
        }
        if (wheels.Count >= 2 && maxZ > minZ)
        {
            _wheelBase = MathF.Max(0.5f, maxZ - minZ);
            _rearOffset = -minZ;
        }
        _halfLength = 2.6f;
        _halfWidth = 1f;
        var boxes = new List<BoxShape>();
        car.Object.GetComponentsInChildren(boxes, true);
        for (int i = 0; i < boxes.Count; i++)
        {
            if (boxes[i].IsZone) continue;
            _halfLength = MathF.Max(_halfLength, boxes[i].Size.Z * 0.5f);
            _halfWidth = MathF.Max(_halfWidth, boxes[i].Size.X * 0.5f);
        }
        Traffic.OwnHalfWidth = _halfWidth;
    }

    /// <summary>
    /// Starts following a freshly planned path. A manoeuvre under way (backing off) and the time spent stuck carry
    /// on: a new plan does not free a wedged vehicle.
    /// </summary>
    public void Restart()
    {
        _index = 0;
        _along = 0f;
        _yieldAlong = 0f;
        _detoursHere = 0;
        if (_car != null) Track(_car.Transform.Position);
    }

    /// <summary>One physics step: works out and writes throttle, steering and handbrake.</summary>
    public void Step(float dt)
    {
        var car = _car;
        if (car == null || car.WasDestroyed || Path.Count < 2) return;
        var t = car.Transform;
        var position = t.Position;
        var forward = Flat(t.Forward);
        float speed = car.ForwardSpeedKmh / 3.6f;
        Track(position);

        if (_reverseFor > 0f)
        {
            _reverseFor -= dt;
            car.ThrottleInput = -0.6f;
            car.SteerInput = _reverseSteer;
            car.HandbrakeInput = false;
            return;
        }
        if (StandingBack(car, position, forward, dt)) return;

        // Steering: the rear axle follows the path. The path's own bend where the rear axle is (a little ahead,
        // for the steering's lag) is fed forward; the error is steered out pure-pursuit fashion, as if aiming at a
        // point a speed-dependent distance ahead, which keeps the pull gentle at speed.
        var rear = position - forward * _rearOffset;
        int ri = Path.Nearest(rear, _index, 30f, out float rs, out _);
        var rp = Path.PointAt(rs, ri);
        var rd = Path.DirectionAt(rs, ri);
        float side = rd.Z * (rear.X - rp.X) - rd.X * (rear.Z - rp.Z);
        float headingError = MathF.Atan2(forward.Z * rd.X - forward.X * rd.Z, Vector3.Dot(forward, rd));
        float lookahead = Math.Clamp(3f + 0.5f * MathF.Abs(speed), 4f, 12f);
        float alpha = headingError - MathF.Atan2(side, lookahead);
        float feed = Path.CurvatureAt(rs + MathF.Abs(speed) * SteerLag, ri);
        float curvature = feed + 2f * MathF.Sin(alpha) / lookahead;
        float wanted = MathF.Atan(_wheelBase * curvature) * (180f / MathF.PI);
        car.SteerInput = Math.Clamp(wanted / SteerLimit(car, MathF.Abs(speed)), -1f, 1f);

        // Speed: the path's plan just ahead, the gap to traffic, and slower while far off the line.
        float target = Path.SpeedAt(_along + MathF.Max(0f, speed) * 0.3f, _index);
        Traffic.Scan(Path, _index, _along, position, forward, _halfLength, MathF.Max(0f, speed));
        if (Traffic.Gap < float.MaxValue)
        {
            float room = Traffic.Gap - StandOff;
            float follow = room <= 0f ? 0f : MathF.Sqrt(Traffic.GapSpeed * Traffic.GapSpeed + 2f * Braking * room);
            target = MathF.Min(target, follow);
        }
        if (_offPath > 3f) target = MathF.Min(target, 6f);
        if (MathF.Abs(headingError) > 1.2f) target = MathF.Min(target, 3f);
        TargetSpeed = target;

        bool heldByTraffic = Traffic.Gap < float.MaxValue && target < 0.5f;
        _waitingFor = heldByTraffic ? _waitingFor + dt : 0f;

        if (heldByTraffic && speed < 0.5f && SteerRound(position, forward)) return;
        if (SirenOn && PassMadeWay()) return;

        float error = target - speed;
        if (target < 0.3f && speed < 0.8f)
        {
            car.ThrottleInput = 0f;
            car.HandbrakeInput = true;
        }
        else if (error >= 0f)
        {
            car.ThrottleInput = Math.Clamp(0.25f + error * 0.4f, 0f, 1f);
            car.HandbrakeInput = false;
        }
        else if (speed > 1.2f)
        {
            // Coast for small excesses, brake for large ones; never so low that the pedal would engage reverse.
            car.ThrottleInput = error > -0.5f ? 0f : Math.Clamp(error * 0.6f, -1f, 0f);
            car.HandbrakeInput = false;
        }
        else
        {
            car.ThrottleInput = 0f;
            car.HandbrakeInput = false;
        }

        if (speed < 0.5f && GiveWay(position, forward)) return;

        // Stuck: pushing but not moving, with nothing in the way we know of.
        bool pushing = car.Throttle > 0.2f && !heldByTraffic;
        _stuckFor = pushing && MathF.Abs(speed) < 0.4f ? _stuckFor + dt : 0f;
        if (_stuckFor > StuckSeconds)
        {
            _stuckFor = 0f;
            if (!BackIsClear(position, forward)) return;
            _reverseFor = ReverseSeconds;
            _reverseSteer = car.SteerInput is { } s && MathF.Abs(s) > 0.1f ? -MathF.Sign(s) : 0f;
            Recoveries++;
        }
    }

    /// <summary>Lets go of every input (the driver's controls apply again).</summary>
    public void Release()
    {
        if (_car == null || _car.WasDestroyed) return;
        _car.ThrottleInput = null;
        _car.SteerInput = null;
        _car.HandbrakeInput = null;
    }

    /// <summary>Holds the vehicle still: no pedal, handbrake on, wheels straight.</summary>
    public void Hold()
    {
        if (_car == null || _car.WasDestroyed) return;
        _car.ThrottleInput = 0f;
        _car.SteerInput = 0f;
        _car.HandbrakeInput = true;
    }

    void Track(Vector3 position)
    {
        _index = Path.Nearest(position, _index, 30f, out _along, out _offPath);
    }

    /// <summary>The steering lock the controller allows at a speed (it narrows with speed the same way).</summary>
    float SteerLimit(VehicleController car, float speed)
    {
        if (speed < 1f) return car.MaxSteerAngle;
        float limit = MathF.Atan(_wheelBase * car.MaxCorneringAcceleration / (speed * speed)) * (180f / MathF.PI);
        return MathF.Max(1f, MathF.Min(car.MaxSteerAngle, limit));
    }

    static Vector3 Flat(Vector3 v)
    {
        v.Y = 0f;
        float len = v.Length();
        return len > 1e-5f ? v / len : Vector3.UnitZ;
    }
}
