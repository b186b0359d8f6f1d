using System.Numerics;

namespace SirenCity.Platform;

/// <summary>
/// A rigid body on its object. Its shapes are the <see cref="CollisionShape"/>s on its object and on children that
/// have no body of their own. A dynamic body writes its pose to its transform after every physics step; setting the
/// transform moves (teleports) the body. A kinematic body follows its transform: moving the transform between steps
/// drives it there with the matching velocity, so it pushes dynamic bodies and is not pushed.
/// Metres, kilograms, seconds; angular values in radians.
/// </summary>
public sealed class PhysicsBody : Component
{
    float _mass = 1f;
    float _linearDrag;
    float _angularDrag = 0.05f;
    bool _useGravity = true;
    bool _isKinematic;
    bool _detectCollisions = true;
    BodyConstraints _constraints;
    float _friction = 0.5f;
    float _bounciness;
    Vector3 _velocity;
    Vector3 _angularVelocity;
    Vector3 _centerOfMass;
    bool _centerOfMassSet;

    /// <summary>Kilograms; above zero.</summary>
    public float Mass { get => _mass; set { _mass = MathF.Max(1e-3f, value); Touch(BodyChange.Mass); } }
    /// <summary>Velocity lost per second, as a fraction (1/s): each step multiplies the velocity by 1 − drag × dt.</summary>
    public float LinearDrag { get => _linearDrag; set { _linearDrag = MathF.Max(0f, value); Touch(BodyChange.Settings); } }
    public float AngularDrag { get => _angularDrag; set { _angularDrag = MathF.Max(0f, value); Touch(BodyChange.Settings); } }
    public bool UseGravity { get => _useGravity; set { _useGravity = value; Touch(BodyChange.Settings); } }
    /// <summary>Moved by its transform, not by forces. A kinematic body with <see cref="DetectCollisions"/> off is
    /// parked: it leaves the simulation (and costs the step nothing) until either is switched back.</summary>
    public bool IsKinematic { get => _isKinematic; set { if (_isKinematic == value) return; _isKinematic = value; Touch(BodyChange.Settings | BodyChange.Structure); } }
    /// <summary>Off: the body's shapes neither collide, nor trigger zones, nor are hit by queries; the body still moves.</summary>
    public bool DetectCollisions { get => _detectCollisions; set { if (_detectCollisions == value) return; _detectCollisions = value; Touch(BodyChange.Structure); } }
    /// <summary>Smooth the rendered pose between physics steps (dynamic bodies).</summary>
    public bool Interpolate { get; set; }
    public BodyConstraints Constraints { get => _constraints; set { if (_constraints == value) return; _constraints = value; Touch(BodyChange.Settings); } }
    /// <summary>Kept for the game's settings; the world solves every body with its own iteration count.</summary>
    public int SolverIterations { get; set; } = 6;
    /// <summary>Kept for the game's settings, as <see cref="SolverIterations"/>.</summary>
    public int VelocitySolverIterations { get; set; } = 1;
    /// <summary>Coulomb friction of the body's shapes against others (0 slides freely).</summary>
    public float Friction { get => _friction; set { _friction = MathF.Max(0f, value); Touch(BodyChange.Settings); } }
    /// <summary>Restitution 0..1.</summary>
    public float Bounciness { get => _bounciness; set { _bounciness = Math.Clamp(value, 0f, 1f); Touch(BodyChange.Settings); } }

    /// <summary>Metres per second, world space. For a kinematic body: the velocity it moved with in the last step.</summary>
    public Vector3 Velocity
    {
        get => _velocity;
        set { _velocity = value; Touch(BodyChange.Velocity); }
    }

    /// <summary>Radians per second about world axes.</summary>
    public Vector3 AngularVelocity
    {
        get => _angularVelocity;
        set { _angularVelocity = value; Touch(BodyChange.Velocity); }
    }

    /// <summary>
    /// Centre of mass in the object's local space. Until set it is worked out from the solid shapes (by volume);
    /// setting it fixes it there (see <see cref="ResetCenterOfMass"/>).
    /// </summary>
    public Vector3 CenterOfMass
    {
        get => _centerOfMassSet ? _centerOfMass : MassProperties.AutomaticCenter(this);
        set { _centerOfMass = value; _centerOfMassSet = true; Touch(BodyChange.Structure); }
    }

    /// <summary>Back to the centre of mass worked out from the shapes.</summary>
    public void ResetCenterOfMass()
    {
        _centerOfMassSet = false;
        Touch(BodyChange.Structure);
    }

    public Vector3 WorldCenterOfMass => Transform.TransformPoint(CenterOfMass);

    /// <summary>The pose of the last physics step (the transform may show an interpolated pose).</summary>
    public Vector3 Position => State != null && State.HasPose ? State.CurrentPosition : Transform.Position;
    public Quaternion Rotation => State != null && State.HasPose ? State.CurrentRotation : Transform.Rotation;

    /// <summary>Velocity of the body's material at a world point (linear plus angular part).</summary>
    public Vector3 GetPointVelocity(Vector3 worldPoint) =>
        _velocity + Vector3.Cross(_angularVelocity, worldPoint - (Position + Vector3.Transform(CenterOfMass, Rotation)));

    public void AddForce(Vector3 force, ForceMode mode = ForceMode.Force)
    {
        if (!IsFinite(force)) return;
        switch (mode)
        {
            case ForceMode.Force: PendingImpulse += force * Time.fixedDeltaTime; break;
            case ForceMode.Acceleration: PendingDeltaV += force * Time.fixedDeltaTime; break;
            case ForceMode.Impulse: PendingImpulse += force; break;
            case ForceMode.VelocityChange: PendingDeltaV += force; break;
        }
        Touch(BodyChange.Forces);
    }

    /// <summary>A force at a world point: it also turns the body about its centre of mass.</summary>
    public void AddForceAtPosition(Vector3 force, Vector3 worldPoint, ForceMode mode = ForceMode.Force)
    {
        if (!IsFinite(force) || !IsFinite(worldPoint)) return;
        AddForce(force, mode);
        var arm = worldPoint - (Position + Vector3.Transform(CenterOfMass, Rotation));
        var torque = Vector3.Cross(arm, force);
        if (mode == ForceMode.Acceleration || mode == ForceMode.VelocityChange) torque *= _mass;
        AddTorque(torque, mode == ForceMode.Force || mode == ForceMode.Acceleration ? ForceMode.Force : ForceMode.Impulse);
    }

    /// <summary>Newton-metres about world axes (or the matching mode).</summary>
    public void AddTorque(Vector3 torque, ForceMode mode = ForceMode.Force)
    {
        if (!IsFinite(torque)) return;
        switch (mode)
        {
            case ForceMode.Force: PendingAngularImpulse += torque * Time.fixedDeltaTime; break;
            case ForceMode.Acceleration: PendingDeltaW += torque * Time.fixedDeltaTime; break;
            case ForceMode.Impulse: PendingAngularImpulse += torque; break;
            case ForceMode.VelocityChange: PendingDeltaW += torque; break;
        }
        Touch(BodyChange.Forces);
    }

    /// <summary>A force in the body's own axes.</summary>
    public void AddRelativeForce(Vector3 localForce, ForceMode mode = ForceMode.Force) =>
        AddForce(Vector3.Transform(localForce, Rotation), mode);

    /// <summary>Puts the body to sleep at the next step: it stays put until something touches or wakes it.</summary>
    public void Sleep()
    {
        SleepRequest = -1;
        Touch(BodyChange.Sleep);
    }

    public void WakeUp()
    {
        SleepRequest = 1;
        Touch(BodyChange.Sleep);
    }

    public bool IsSleeping => State != null ? State.IsSleeping : SleepRequest < 0;

    /// <summary>Moves the body to a world position in the next step (a kinematic body sweeps there, pushing others).</summary>
    public void MovePosition(Vector3 position)
    {
        MoveTarget = position;
        Touch(BodyChange.Move);
    }

    public void MoveRotation(Quaternion rotation)
    {
        MoveRotationTarget = Quaternion.Normalize(rotation);
        Touch(BodyChange.Move);
    }

    // ---------------------------------------------------------------- engine side

    internal BodyState? State;
    internal Vector3 PendingImpulse, PendingAngularImpulse, PendingDeltaV, PendingDeltaW;
    internal int SleepRequest;
    internal Vector3? MoveTarget;
    internal Quaternion? MoveRotationTarget;
    internal bool CenterOfMassIsSet => _centerOfMassSet;
    internal bool CenterOfMassIsSetTo(Vector3 local) => _centerOfMassSet && _centerOfMass == local;
    internal Vector3 CenterOfMassField => _centerOfMass;

    /// <summary>Written by the engine after a step (no change flags).</summary>
    internal void SetSimulatedVelocity(Vector3 v, Vector3 w)
    {
        _velocity = v;
        _angularVelocity = w;
    }

    void Touch(BodyChange change) => State?.MarkChanged(change);

    static bool IsFinite(Vector3 v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z);
}

/// <summary>What changed on a body since the engine last read it.</summary>
[Flags]
internal enum BodyChange
{
    None = 0,
    Velocity = 1,
    Mass = 2,
    Settings = 4,
    Structure = 8,
    Forces = 16,
    Sleep = 32,
    Move = 64,
    /// <summary>Bookkeeping: the body is on the changed list.</summary>
    Listed = 128,
}
