using System.Numerics;
using Jitter2.Dynamics;

namespace SirenCity.Platform;

// A wheel's step: the suspension's ray, spring and damper, and the tyre's grip and roll.
public sealed partial class PhysicsWheel
{
    /// <summary>Lateral slip is measured against at least this rolling speed (m/s), so it stays finite at a standstill.</summary>
    const float SlipReferenceSpeed = 1f;
    /// <summary>A skidding (locked) tyre keeps this part of its side grip.</summary>
    const float LockedSideGrip = 0.5f;
    /// <summary>Bump-stop stiffness past full compression, as a multiple of <see cref="Spring"/>.</summary>
    const float BumpStopFactor = 10f;

    Vector3 _impulse, _impulseAt, _contactPoint;
    RigidBody? _groundBody;
    bool _hasImpulse;

    /// <summary>Pushes the body (and a dynamic ground body back) with the impulse of the last <see cref="Simulate"/>.</summary>
    internal void ApplyForces(BodyState bs)
    {
        if (!_hasImpulse) return;
        _hasImpulse = false;
        var j = _impulse.ToJ();
        var p = _impulseAt.ToJ();
        bs.J!.ApplyImpulse(j, p, true);
        if (_groundBody != null)
        {
            var reaction = (-_impulse).ToJ();
            var gp = _contactPoint.ToJ();
            _groundBody.ApplyImpulse(reaction, gp, true);
            _groundBody = null;
        }
    }

    /// <summary>One physics step of the wheel: suspension and tyre forces from the body's state before the solver runs.</summary>
    internal void Simulate(PhysicsModule module, BodyState bs, float dt, int wheelCount)
    {
        var rb = bs.J!;
        if (!rb.IsActive)
        {
            // A parked body sleeps on its wheels; a drive, or a wheel that has not settled on the ground yet, wakes it.
            if (MotorTorque == 0f && _grounded) return;
            rb.SetActivationState(true);
        }
        var body = bs.Body;
        var bodyT = body.Transform;
        var t = Transform;
        var invBody = Quaternion.Inverse(bodyT.Rotation);
        var localPos = Vector3.Transform(t.Position - bodyT.Position, invBody);
        var localRot = invBody * t.Rotation;
        var bodyRot = rb.Orientation.ToN();
        var comWorld = rb.Position.ToN();
        var mount = comWorld + Vector3.Transform(localPos - bs.Com, bodyRot);
        var wheelRot = bodyRot * localRot;
        var up = Vector3.Transform(Vector3.UnitY, wheelRot);
        float mass = body.Mass;
        int share = Math.Max(1, wheelCount);
        _sprungMass = mass / share;
        float radius = MathF.Max(0.01f, Radius);
        float suspension = MathF.Max(0f, SuspensionDistance);
        float inertia = MathF.Max(0.01f, 0.5f * Mass * radius * radius);

        if (!module.WheelCast(mount, -up, suspension + radius, bs, Object.Layer, out var point, out var normal, out var distance, out var ground))
        {
            _grounded = false;
            _travel = suspension;
            float torque = MotorTorque - MathF.Sign(_angularVelocity) * MathF.Abs(BrakeTorque);
            _angularVelocity = (_angularVelocity + torque / inertia * dt) * 0.99f;
            _spin = WrapAngle(_spin + _angularVelocity * dt);
            return;
        }

        var gravity = Physics.gravity;
        float g = gravity.Length();
        var worldUp = g > 1e-6f ? -gravity / g : Vector3.UnitY;

        // Suspension: the wheel's share of the weight, the spring about the target point, the damper.
        float travel = distance - radius;
        float compression = suspension - travel;
        var groundBody = ground?.Owner?.J;
        var relative = PointVelocity(rb, point) - (groundBody != null ? PointVelocity(groundBody, point) : Vector3.Zero);
        float compressionSpeed = -Vector3.Dot(relative, up);
        float force = _sprungMass * g * MathF.Max(0f, Vector3.Dot(up, worldUp))
            + Spring * (compression - Math.Clamp(TargetPosition, 0f, 1f) * suspension)
            + Damper * compressionSpeed;
        if (compression > suspension)
        {
            force += Spring * BumpStopFactor * (compression - suspension);
            if (compressionSpeed > 0f) force += _sprungMass * compressionSpeed / dt;
        }
        force = MathF.Max(0f, force);
        _travel = Math.Clamp(travel, 0f, suspension);

        // Tyre frame on the ground.
        var n = Vector3.Dot(normal, up) < 0.2f ? up : normal;
        var steer = Quaternion.CreateFromAxisAngle(Vector3.UnitY, SteerAngle * (MathF.PI / 180f));
        var heading = Vector3.Transform(Vector3.UnitZ, wheelRot * steer);
        var fwd = heading - n * Vector3.Dot(heading, n);
        if (fwd.LengthSquared() < 1e-8f) fwd = Vector3.Cross(Vector3.Transform(Vector3.UnitX, wheelRot), n);
        fwd = Vector3.Normalize(fwd);
        var side = Vector3.Cross(n, fwd);
        float vLong = Vector3.Dot(relative, fwd);
        float vLat = Vector3.Dot(relative, side);
        float load = force;
        float massShare = mass / share;
        // The mass a tyre force meets at the contact point, turning of the body included, shared between the
        // wheels pushing together: stopping the point's slide with it does not overshoot into a wobble.
        ref var data = ref rb.Data;
        var arm = point - comWorld;
        float stopLong = StopMass(in data.InverseInertiaWorld, arm, fwd, mass) / share;
        float stopSide = StopMass(in data.InverseInertiaWorld, arm, side, mass) / share;

        // Longitudinal: drive, then brakes and rolling resistance that stop the wheel but never push it backwards.
        float peak = ForwardFriction.ExtremumValue * ForwardFriction.Stiffness * load;
        float drive = MotorTorque / radius;
        float brake = MathF.Abs(BrakeTorque) / radius;
        float resist = brake + RollingResistance * load;
        float fx = drive;
        if (resist > 0f)
        {
            float toStop = -vLong * stopLong / dt - massShare * Vector3.Dot(gravity, fwd) - force * Vector3.Dot(up, fwd) - drive;
            fx += Math.Clamp(toStop, -resist, resist);
        }
        bool locked = brake > peak && MathF.Abs(vLong) > 1f;
        bool spinning = MathF.Abs(drive) > peak && !locked;
        float capX = locked || spinning ? ForwardFriction.AsymptoteValue * ForwardFriction.Stiffness * load : peak;
        fx = Math.Clamp(fx, -capX, capX);

        // Lateral: the friction curve at the slip, never more than stops the sideways motion this step.
        float slip = vLat / MathF.Max(MathF.Abs(vLong), SlipReferenceSpeed);
        float capY = SidewaysFriction.Evaluate(slip) * load;
        // Nearly stopped, the tyre holds like static friction up to its peak (no creeping across a camber).
        float stiction = Math.Clamp(1f - MathF.Abs(vLong) / SlipReferenceSpeed, 0f, 1f);
        capY = MathF.Max(capY, SidewaysFriction.ExtremumValue * SidewaysFriction.Stiffness * load * stiction);
        if (locked) capY *= LockedSideGrip;
        // Gravity and the leaning suspension push along the ground too; holding still means answering both.
        float toStopSide = -vLat * stopSide / dt - massShare * Vector3.Dot(gravity, side) - force * Vector3.Dot(up, side);
        float fy = Math.Clamp(toStopSide, -capY, capY);

        // Combined grip: the tyre cannot give its full grip both ways at once.
        float limX = MathF.Max(capX, 1e-3f);
        float limY = MathF.Max(SidewaysFriction.ExtremumValue * SidewaysFriction.Stiffness * load, 1e-3f);
        float ellipse = fx / limX * (fx / limX) + fy / limY * (fy / limY);
        if (ellipse > 1f)
        {
            float s = 1f / MathF.Sqrt(ellipse);
            fx *= s;
            fy *= s;
        }

        // Applied after every wheel of the body has been worked out from the same state (see ApplyForces).
        _impulse = (up * force + fwd * fx + side * fy) * dt;
        _impulseAt = point + up * ForceAppPointDistance;
        _contactPoint = point;
        _groundBody = groundBody != null && groundBody.MotionType == MotionType.Dynamic ? groundBody : null;
        _hasImpulse = true;

        // Spin for the rpm and the visible wheel.
        if (locked) _angularVelocity = 0f;
        else if (spinning) _angularVelocity = (vLong + MathF.Sign(drive) * 3f) / radius;
        else _angularVelocity = vLong / radius;
        _spin = WrapAngle(_spin + _angularVelocity * dt);

        _grounded = true;
        _hit = new WheelHit
        {
            Point = point,
            Normal = normal,
            ForwardDir = fwd,
            SidewaysDir = side,
            Force = force,
            ForwardSlip = locked ? -MathF.Sign(vLong) * ForwardFriction.AsymptoteSlip
                : spinning ? MathF.Sign(drive) * ForwardFriction.AsymptoteSlip
                : peak > 0f ? fx / peak * ForwardFriction.ExtremumSlip : 0f,
            SidewaysSlip = slip,
            Shape = ground?.Shape,
        };
    }

    /// <summary>1 / (1/m + (r × d) · I⁻¹ (r × d)): the body's mass as felt by a push along d at arm r.</summary>
    static float StopMass(in Jitter2.LinearMath.JSymmetricMatrix inverseInertia, Vector3 arm, Vector3 direction, float mass)
    {
        var rd = Vector3.Cross(arm, direction);
        float k = 1f / mass + Vector3.Dot(rd, JitterMath.Mul(inverseInertia, rd));
        return k > 1e-9f ? 1f / k : mass;
    }

    static Vector3 PointVelocity(RigidBody rb, Vector3 point)
    {
        if (rb.MotionType == MotionType.Static) return Vector3.Zero;
        return rb.Velocity.ToN() + Vector3.Cross(rb.AngularVelocity.ToN(), point - rb.Position.ToN());
    }

    static float WrapAngle(float a)
    {
        const float TwoPi = 2f * MathF.PI;
        if (a > TwoPi || a < -TwoPi) a %= TwoPi;
        return a;
    }
}
