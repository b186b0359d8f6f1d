/*
 * Turns pedals, steering and handbrake into wheel torques and a steer angle on each physics step,
 * then adds air drag and anti-roll forces to the body. The step walks the front and rear wheel
 * lists, so the creation hook has to find the body and sort the wheels first. Controls are read
 * once per step into shared fields, and the resulting motor and brake torques are limited wheel by
 * wheel to what the tyre can hold. Contacts raise the damage, which weakens the motor torque of
 * later steps. The frame hook only runs the engine sound.
 */
using System.Numerics;

namespace SirenCity.Platform;

// Driving: the hooks that read the controls and turn them into wheel torque, steering, brakes and anti-roll.
public sealed partial class VehicleController
{
    /// <summary>Below this speed (m/s) with no pedal pressed the brakes hold the vehicle still.</summary>
    const float HoldSpeed = 0.6f;
    /// <summary>Below this signed speed (m/s) the brake pedal engages reverse.</summary>
    const float ReverseEngageSpeed = 0.8f;

    public override void onCreate()
    {
        Body = GetComponent<PhysicsBody>();
        // Goes before ApplyBodySettings, which puts the centre of mass at the _centerZ found here.
        CollectWheels();
        ApplyBodySettings();
    }

    public override void onPhysicsStep()
    {
        var body = Body;
        if (body == null || body.WasDestroyed) return;
        float dt = Time.fixedDeltaTime;
        // Repeated each step, as is the grip check, so handling values changed while driving take
        // effect on the next step.
        ApplyBodySettings();
        if (_appliedGrip != Grip) ApplyGrip();
        ReadControls();

        var forward = Transform.Forward;
        var velocity = body.Velocity;
        float speed = Vector3.Dot(velocity, forward);
        float absSpeed = MathF.Abs(speed);

        // Pedals: forward drives, or brakes while rolling back; back brakes, or reverses once (nearly) stopped.
        float drive = 0f, brake = 0f;
        if (_throttle > 0.01f)
        {
            // A pedal against the motion brakes until the speed is within 0.8 m/s of rest. Full
            // throttle at -3 m/s gives brake 1; at -0.5 m/s it gives drive 1.
            if (speed < -ReverseEngageSpeed) brake = _throttle;
            else drive = _throttle;
        }
        else if (_throttle < -0.01f)
        {
            if (speed > ReverseEngageSpeed) brake = -_throttle;
            else drive = _throttle;
        }
        // Only drive is cleared, so braking still works, and a pedal that would have driven now
        // falls into the hold or coast case below.
        if (!IsEngineRunning) drive = 0f;

        // The drive fades out towards the top speed (and the reverse limit).
        float fade = drive >= 0f
            ? 1f - Pow4(Math.Clamp(speed / Kmh(MaxSpeedKmh), 0f, 1f))
            : 1f - Pow4(Math.Clamp(-speed / Kmh(ReverseSpeedKmh), 0f, 1f));
        // Keeps the sign of drive, so reverse torque is negative. At half the top speed fade is 1
        // - 0.0625 = 0.9375; with full throttle and Damage 1, 2200 becomes about 1031.
        float motor = MotorTorque * drive * FuelInput * fade * (1f - 0.5f * Damage);

        float brakeTorque;
        if (brake > 0f) brakeTorque = BrakeTorque * brake;
        else if (drive == 0f) brakeTorque = absSpeed < HoldSpeed ? BrakeTorque * 0.5f : CoastBrakeTorque;
        else brakeTorque = 0f;

        float steerTarget = _steerInput * SteerLimit(absSpeed);
        // Limits the turn per step: at 140 degrees per second, a 0.02 s step moves the wheels at
        // most 2.8 degrees.
        _steer = Mathx.MoveTowards(_steer, steerTarget, SteerSpeed * dt);

        for (int i = 0; i < _front.Count; i++)
        {
            var w = _front[i];
            w.SteerAngle = _steer;
            w.MotorTorque = FourWheelDrive ? Traction(w, motor) : 0f;
            w.BrakeTorque = AntiLock(w, brakeTorque);
        }
        for (int i = 0; i < _rear.Count; i++)
        {
            var w = _rear[i];
            w.SteerAngle = 0f;
            // Drive is cut under the handbrake so the motor does not work against the locked
            // wheels.
            w.MotorTorque = _handbrake ? 0f : Traction(w, motor);
            // The handbrake locks the rear wheels on purpose.
            w.BrakeTorque = _handbrake ? MathF.Max(brakeTorque, HandbrakeTorque) : AntiLock(w, brakeTorque);
        }

        // Grows with the square of the speed and opposes the whole velocity, sideways and vertical
        // parts included: 20 m/s at 0.9 gives 360 N.
        if (AirDrag > 0f && velocity.LengthSquared() > 0.01f) body.AddForce(-velocity * velocity.Length() * AirDrag);
        ApplyAntiRoll(body, _front);
        ApplyAntiRoll(body, _rear);
    }

    public override void onFrame()
    {
        var sound = EngineSound;
        if (sound == null) return;
        // The IsPlaying tests keep the sound from being started again on each frame.
        if (IsEngineRunning && !sound.IsPlaying && sound.IsActiveAndEnabled) sound.Play();
        else if (!IsEngineRunning && sound.IsPlaying) sound.Stop();
        sound.pitch = 0.8f + 1.2f * Math.Clamp(SpeedKmh / MathF.Max(1f, MaxSpeedKmh), 0f, 1f);
    }

    public override void onContact(Contact contact)
    {
        if (contact.OtherLayer == Layers.Road) return;
        float closing = contact.RelativeVelocity.Length();
        // A 15 m/s knock adds (15 - 5) * 0.01 = 0.1 damage.
        if (closing > DamageSpeed) AddDamage((closing - DamageSpeed) * DamagePerSpeed);
    }

    void ReadControls()
    {
        float throttle = 0f, steer = 0f;
        bool handbrake = false;
        if (InputEnabled && !DriverOnFoot())
        {
            if (DrivingActions.Throttle.Held || Held(ThrottleButton)) throttle += 1f;
            if (DrivingActions.Reverse.Held || Held(BrakeButton)) throttle -= 1f;
            if (DrivingActions.SteerRight.Held || Held(RightButton)) steer += 1f;
            if (DrivingActions.SteerLeft.Held || Held(LeftButton)) steer -= 1f;
            handbrake = DrivingActions.Handbrake.Held || Held(HandbrakeButton);
            float pad = Input.GetAxis(GamepadAxis.RightTrigger) - Input.GetAxis(GamepadAxis.LeftTrigger);
            // The pad replaces the keys only when pushed further, so a held key at full value wins
            // over it. Opposite keys cancel to 0 and leave the pad in charge.
            if (MathF.Abs(pad) > MathF.Abs(throttle)) throttle = pad;
            float padSteer = Input.GetAxis(GamepadAxis.LeftX);
            if (MathF.Abs(padSteer) > 0.15f && MathF.Abs(padSteer) > MathF.Abs(steer)) steer = padSteer;
        }
        // Overrides come last and outside the input test, so each replaces its own control even
        // with InputEnabled off.
        if (ThrottleInput is { } t) throttle = t;
        if (SteerInput is { } s) steer = s;
        if (HandbrakeInput is { } h) handbrake = h;
        _throttle = Clean(throttle);
        _steerInput = Clean(steer);
        _handbrake = handbrake;
    }

    /// <summary>While an on-foot walker is out, the keys and sticks are its own: the parked vehicle does not drive off with it.</summary>
    bool DriverOnFoot()
    {
        var world = Object.World;
        if (world == null) return false;
        var walkers = world.All<FirstPersonWalker>();
        for (int i = 0; i < walkers.Count; i++)
            if (walkers[i].IsActiveAndEnabled && walkers[i].InputEnabled) return true;
        return false;
    }

    static bool Held(Button? b) => b != null && b.IsHeld && b.IsActiveAndEnabled;

    /// <summary>
    /// NaN and infinities become 0 rather than full input, so a bad override cannot spread into the
    /// torques.
    /// </summary>
    static float Clean(float v) => float.IsFinite(v) ? Math.Clamp(v, -1f, 1f) : 0f;

    /// <summary>The steering lock at a speed: full at a crawl, narrower as the cornering load would grow.</summary>
    float SteerLimit(float speed)
    {
        // The early return also avoids dividing by a speed near zero. The rest follows from v²/r
        // and tan(angle) = wheelbase / r: with a 3 m wheelbase and 6.5 m/s², 10 m/s allows about
        // 11 degrees, while 5 m/s gives 38 and is capped at MaxSteerAngle.
        if (speed < 1f) return MaxSteerAngle;
        float limit = MathF.Atan(_wheelBase * MaxCorneringAcceleration / (speed * speed)) * (180f / MathF.PI);
        return MathF.Min(MaxSteerAngle, limit);
    }

    void ApplyAntiRoll(PhysicsBody body, List<PhysicsWheel> axle)
    {
        // Pushes the more extended side down and the more compressed side up, by equal forces when
        // both touch ground. Travel of 0.8 left and 0.3 right at 9000 gives 4500 N. A wheel off
        // the ground counts as fully extended but receives no force itself.
        if (AntiRoll <= 0f || axle.Count < 2) return;
        // The outermost wheels of the axle on each side.
        PhysicsWheel left = axle[0], right = axle[0];
        float minX = float.MaxValue, maxX = float.MinValue;
        var t = Transform;
        for (int i = 0; i < axle.Count; i++)
        {
            float x = t.InverseTransformPoint(axle[i].Transform.Position).X;
            if (x < minX) { minX = x; left = axle[i]; }
            if (x > maxX) { maxX = x; right = axle[i]; }
        }
        // With all wheels at the same X the first is picked for both sides, and there is no roll
        // to resist.
        if (left == right) return;
        bool lg = left.GetGroundHit(out var lh);
        bool rg = right.GetGroundHit(out var rh);
        float travelL = lg ? Extension(left, lh) : 1f;
        float travelR = rg ? Extension(right, rh) : 1f;
        float force = (travelL - travelR) * AntiRoll;
        if (lg) body.AddForceAtPosition(left.Transform.Up * -force, left.Transform.Position);
        if (rg) body.AddForceAtPosition(right.Transform.Up * force, right.Transform.Position);
    }

    /// <summary>How far the suspension is extended: 0 fully compressed, 1 fully extended.</summary>
    static float Extension(PhysicsWheel w, in WheelHit hit)
    {
        if (w.SuspensionDistance <= 0f) return 0f;
        float y = w.Transform.InverseTransformPoint(hit.Point).Y;
        // The hit lies below the wheel's origin, so -y is its distance: 0.55 with radius 0.4 and
        // suspension 0.3 gives 0.5.
        return Math.Clamp((-y - w.Radius) / w.SuspensionDistance, 0f, 1f);
    }

    void CollectWheels()
    {
        _wheels.Clear();
        _front.Clear();
        _rear.Clear();
        var found = new List<PhysicsWheel>();
        GetComponentsInChildren(found, true);
        if (found.Count == 0) return;
        var t = Transform;
        float minZ = float.MaxValue, maxZ = float.MinValue;
        foreach (var w in found)
        {
            float z = t.InverseTransformPoint(w.Transform.Position).Z;
            minZ = MathF.Min(minZ, z);
            maxZ = MathF.Max(maxZ, z);
        }
        // Halfway between the outermost wheels, not their average, so extra wheels on one axle do
        // not shift it.
        float middle = (minZ + maxZ) * 0.5f;
        _wheelBase = MathF.Max(0.5f, maxZ - minZ);
        foreach (var w in found)
        {
            // The 1 cm margin sends a wheel at the middle to the rear list, and keeps rounding
            // from splitting a single axle.
            if (t.InverseTransformPoint(w.Transform.Position).Z > middle + 0.01f) _front.Add(w);
            else _rear.Add(w);
        }
        if (_front.Count == 0)
        {
            // One axle only: it steers and drives.
            _front.AddRange(_rear);
            _rear.Clear();
        }
        // This order fixes the indexes: the two stiffness lists below are filled in step with
        // _wheels.
        _wheels.AddRange(_front);
        _wheels.AddRange(_rear);
        _baseForwardStiffness.Clear();
        _baseSideStiffness.Clear();
        foreach (var w in _wheels)
        {
            // Read before ApplyGrip scales them, so these stay the as-built values.
            _baseForwardStiffness.Add(w.ForwardFriction.Stiffness);
            _baseSideStiffness.Add(w.SidewaysFriction.Stiffness);
        }
        _appliedGrip = float.NaN;
        ApplyGrip();
        _centerZ = middle;
    }

    void ApplyGrip()
    {
        for (int i = 0; i < _wheels.Count; i++)
        {
            // Scales from the stored base, not the current value, so repeated changes do not
            // compound: Grip 0.5 and then 1 restores the original stiffness.
            _wheels[i].ForwardFriction.Stiffness = _baseForwardStiffness[i] * Grip;
            _wheels[i].SidewaysFriction.Stiffness = _baseSideStiffness[i] * Grip;
        }
        _appliedGrip = Grip;
    }

    void ApplyBodySettings()
    {
        var body = Body;
        if (body == null) return;
        // Compared first, so the call in each step writes nothing while the settings are
        // unchanged.
        if (body.Mass != Mass) body.Mass = Mass;
        var com = new Vector3(0f, CenterOfMassHeight, _centerZ);
        if (!body.CenterOfMassIsSetTo(com)) body.CenterOfMass = com;
    }

    /// <summary>Traction control: no more drive than the tyre can put down at its last load.</summary>
    static float Traction(PhysicsWheel w, float torque)
    {
        // Torque limit is load times friction times radius, less 5 percent: 5000 N, friction 1 and
        // 0.4 m allow 1900, so 2200 is cut to 1900 and -2200 to -1900. An airborne wheel has no
        // load to go by and keeps its torque.
        if (torque == 0f || !w.GetGroundHit(out var hit)) return torque;
        float grip = hit.Force * w.ForwardFriction.ExtremumValue * w.ForwardFriction.Stiffness * w.Radius * 0.95f;
        return Math.Clamp(torque, -grip, grip);
    }

    /// <summary>Anti-lock: the most brake torque the wheel's tyre can hold without skidding, at its last load.</summary>
    static float AntiLock(PhysicsWheel w, float torque)
    {
        // Brake torque has no sign, so only an upper limit applies; the same wheel would allow
        // 1800 here.
        if (torque <= 0f || !w.GetGroundHit(out var hit)) return torque;
        float grip = hit.Force * w.ForwardFriction.ExtremumValue * w.ForwardFriction.Stiffness * w.Radius * 0.9f;
        return MathF.Min(torque, grip);
    }

    /// <summary>
    /// Stays small until close to 1, so the drive holds up through most of the range and drops
    /// late.
    /// </summary>
    static float Pow4(float x) => x * x * (x * x);

    /// <summary>
    /// The floor keeps the fade's division valid when a speed limit is zero or negative.
    /// </summary>
    static float Kmh(float kmh) => MathF.Max(0.1f, kmh / 3.6f);

}
