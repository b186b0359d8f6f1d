using System.Numerics;

namespace SirenCity.Platform;

/// <summary>
/// A ray-cast wheel with suspension and tyre friction, on a child object of a <see cref="PhysicsBody"/>.
/// The object's position is the top of the suspension: the ray goes down its −Y axis for
/// <see cref="SuspensionDistance"/> + <see cref="Radius"/>; its +Z is the rolling direction before steering.
/// Disabling the component lifts the wheel off the simulation (no forces, not grounded).
/// Metres, newtons, newton-metres; <see cref="SteerAngle"/> in degrees (positive turns right).
/// </summary>
public sealed partial class PhysicsWheel : Component
{
    public float Radius = 0.35f;
    /// <summary>Kilograms; gives the wheel's spin inertia.</summary>
    public float Mass = 20f;
    /// <summary>Suspension travel in metres.</summary>
    public float SuspensionDistance = 0.3f;
    /// <summary>Newtons per metre of compression.</summary>
    public float Spring = 35000f;
    /// <summary>Newtons per metre per second of compression speed.</summary>
    public float Damper = 4500f;
    /// <summary>Rest point along the travel that the wheel's share of the body's weight holds it at: 0 fully extended, 1 fully compressed.</summary>
    public float TargetPosition = 0.5f;
    /// <summary>Tyre forces act this far above the contact point (metres); higher gives less body roll.</summary>
    public float ForceAppPointDistance;
    public WheelFriction ForwardFriction = WheelFriction.DefaultForward;
    public WheelFriction SidewaysFriction = WheelFriction.DefaultSideways;
    /// <summary>Rolling resistance as a fraction of the wheel's load.</summary>
    public float RollingResistance = 0.015f;
    /// <summary>Drive torque at the axle; negative drives backwards.</summary>
    public float MotorTorque;
    /// <summary>Brake torque at the axle (its sign is ignored).</summary>
    public float BrakeTorque;
    /// <summary>Degrees about the wheel's up axis; positive turns right.</summary>
    public float SteerAngle;

    bool _grounded;
    WheelHit _hit;
    float _travel;
    float _angularVelocity;
    float _spin;
    float _sprungMass;

    /// <summary>The wheel touched the ground in the last physics step.</summary>
    public bool IsGrounded => _grounded;

    /// <summary>Revolutions per minute (negative rolling backwards).</summary>
    public float Rpm => _angularVelocity * 60f / (2f * MathF.PI);

    /// <summary>The share of the body's mass this wheel carries, kilograms.</summary>
    public float SprungMass => _sprungMass;

    /// <summary>The body the wheel pushes: the nearest <see cref="PhysicsBody"/> up the hierarchy.</summary>
    public PhysicsBody? Body => Object?.GetComponentInParent<PhysicsBody>();

    /// <summary>The ground contact of the last physics step; false (and a default hit) while in the air.</summary>
    public bool GetGroundHit(out WheelHit hit)
    {
        hit = _grounded ? _hit : default;
        return _grounded;
    }

    /// <summary>Where the visible wheel is: the centre on the suspension, turned by steering and spin. Uses the rendered pose.</summary>
    public void GetWorldPose(out Vector3 position, out Quaternion rotation)
    {
        var t = Transform;
        float travel = _grounded ? _travel : SuspensionDistance;
        position = t.Position - t.Up * travel;
        rotation = t.Rotation
            * Quaternion.CreateFromAxisAngle(Vector3.UnitY, SteerAngle * (MathF.PI / 180f))
            * Quaternion.CreateFromAxisAngle(Vector3.UnitX, _spin);
    }

    internal BodyState? Owner;
    internal bool Registered;

    internal void ClearContact()
    {
        _hasImpulse = false;
        _grounded = false;
        _hit = default;
    }
}
