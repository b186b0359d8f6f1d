using System.Numerics;

namespace SirenCity.Platform;

/// <summary>
/// The player's vehicle: reads the driver's controls (keyboard W/S/A/D or arrows and Space for the handbrake, the
/// gamepad, the on-screen buttons, or the autopilot's overrides) and drives the <see cref="PhysicsWheel"/>s under its
/// <see cref="PhysicsBody"/>. Wheels ahead of the middle of the wheelbase steer; the rear ones (all of them with
/// <see cref="FourWheelDrive"/>) are driven. The object's origin is expected on the ground under the vehicle at rest.
/// Torques in newton-metres per wheel, speeds in km/h, angles in degrees.
/// </summary>
public sealed partial class VehicleController : Component
{
    // Handling: the values that make one vehicle feel unlike another.
    /// <summary>Kilograms; written to the body.</summary>
    public float Mass = 2300f;
    /// <summary>Drive torque per driven wheel at full throttle from a standstill; it fades to nothing at <see cref="MaxSpeedKmh"/>.</summary>
    public float MotorTorque = 2200f;
    public float MaxSpeedKmh = 130f;
    public float ReverseSpeedKmh = 25f;
    /// <summary>Steering lock at low speed; at speed it narrows so the turn stays within <see cref="MaxCorneringAcceleration"/>.</summary>
    public float MaxSteerAngle = 32f;
    /// <summary>Multiplies the tyres' friction stiffness as the wheels were built (1: as built).</summary>
    public float Grip = 1f;
    /// <summary>Metres above the object's origin; lower is steadier in corners.</summary>
    public float CenterOfMassHeight = 0.55f;
    public bool FourWheelDrive;
    /// <summary>Brake torque per wheel at full brake; anti-lock keeps each wheel just below where its tyre would skid.</summary>
    public float BrakeTorque = 2500f;
    /// <summary>Brake torque on each rear wheel with the handbrake.</summary>
    public float HandbrakeTorque = 5000f;
    /// <summary>Brake torque per wheel with no pedal pressed (engine braking and drag), so the vehicle coasts to a stop.</summary>
    public float CoastBrakeTorque = 250f;
    /// <summary>How fast the front wheels turn, degrees per second.</summary>
    public float SteerSpeed = 140f;
    /// <summary>Metres per second squared the speed-sensitive steering aims to stay within.</summary>
    public float MaxCorneringAcceleration = 6.5f;
    /// <summary>Anti-roll bar: newtons per unit of travel difference between the wheels of an axle.</summary>
    public float AntiRoll = 9000f;
    /// <summary>Air drag, newtons per (m/s)².</summary>
    public float AirDrag = 0.9f;
    /// <summary>Closing speed (m/s) above which a knock damages the body.</summary>
    public float DamageSpeed = 5f;
    /// <summary>Damage per m/s of closing speed above <see cref="DamageSpeed"/>.</summary>
    public float DamagePerSpeed = 0.01f;

    // Controls.
    /// <summary>Off: the driver's keyboard, gamepad and buttons are ignored (the overrides still apply). They are also
    /// ignored while a <see cref="FirstPersonWalker"/> is out and taking input (the driver is on foot).</summary>
    public bool InputEnabled = true;
    public Button? ThrottleButton;
    public Button? BrakeButton;
    public Button? LeftButton;
    public Button? RightButton;
    public Button? HandbrakeButton;
    /// <summary>Set by an autopilot: −1 (full brake, then reverse) to 1 (full throttle); null uses the driver's controls.</summary>
    public float? ThrottleInput;
    /// <summary>Set by an autopilot: −1 (full left) to 1 (full right); null uses the driver's controls.</summary>
    public float? SteerInput;
    /// <summary>Set by an autopilot; null uses the driver's controls.</summary>
    public bool? HandbrakeInput;
    /// <summary>Optional engine sound: played while the engine runs, pitched with the speed.</summary>
    public SoundEmitter? EngineSound;

    readonly List<PhysicsWheel> _wheels = new();
    readonly List<PhysicsWheel> _front = new();
    readonly List<PhysicsWheel> _rear = new();
    readonly List<float> _baseForwardStiffness = new();
    readonly List<float> _baseSideStiffness = new();
    float _appliedGrip = float.NaN;
    float _wheelBase = 3f;
    /// <summary>Middle of the wheelbase along the object's Z: the centre of mass goes there.</summary>
    float _centerZ;
    float _steer;
    float _throttle;
    float _steerInput;
    bool _handbrake;

    /// <summary>The body this controller drives (on its own object).</summary>
    public PhysicsBody? Body { get; private set; }
    /// <summary>Every physics wheel under the vehicle, front ones first.</summary>
    public IReadOnlyList<PhysicsWheel> Wheels => _wheels;
    public bool IsEngineRunning { get; private set; } = true;
    /// <summary>0 after <see cref="StopEngine"/> (no drive at all), 1 while running.</summary>
    public float FuelInput { get; private set; } = 1f;
    /// <summary>Body damage 0 (as new) to 1 (wrecked); it costs drive, up to half of it.</summary>
    public float Damage { get; private set; }
    /// <summary>Speed over the ground in km/h (never negative), for the speed read-out.</summary>
    public float SpeedKmh => Body == null ? 0f : Body.Velocity.Length() * 3.6f;
    /// <summary>Signed speed along the vehicle's heading, km/h (negative in reverse).</summary>
    public float ForwardSpeedKmh => Body == null ? 0f : Vector3.Dot(Body.Velocity, Transform.Forward) * 3.6f;
    /// <summary>The throttle in use this step, −1..1, after the controls and overrides.</summary>
    public float Throttle => _throttle;
    /// <summary>The steering input in use this step, −1..1.</summary>
    public float Steer => _steerInput;
    public bool Handbrake => _handbrake;
    /// <summary>Current front steering angle, degrees.</summary>
    public float SteerAngle => _steer;

    /// <summary>Drive again after <see cref="StopEngine"/>.</summary>
    public void StartEngine()
    {
        IsEngineRunning = true;
        FuelInput = 1f;
    }

    /// <summary>Cuts the engine: no drive (fuel input 0), the vehicle coasts to a stop; brakes still work.</summary>
    public void StopEngine()
    {
        IsEngineRunning = false;
        FuelInput = 0f;
    }

    /// <summary>Body repaired: damage back to 0.</summary>
    public void Repair() => Damage = 0f;

    /// <summary>Adds body damage (0..1 in total).</summary>
    public void AddDamage(float amount)
    {
        if (float.IsFinite(amount) && amount > 0f) Damage = MathF.Min(1f, Damage + amount);
    }

    /// <summary>
    /// Sets an overturned vehicle back on its wheels: a pure heading (its heading about the vertical plus 10 degrees,
    /// pitch and roll 0), 1 metre higher, body repaired. Velocities are left as they are.
    /// </summary>
    public void reset_car()
    {
        var t = Transform;
        float heading = Rotations.ToEuler(t.Rotation).Y;
        t.Rotation = Rotations.Euler(0f, heading + 10f, 0f);
        t.Position += new Vector3(0f, 1f, 0f);
        Repair();
    }
}
