using System.Numerics;
using SirenCity.Platform;

namespace SirenCity.Game.VehicleAi;

/// <summary>Driving configuration of a traffic vehicle (editor values on the template).</summary>
public sealed class AICarVehicleConfig
{
    /// <summary>The visible wheel meshes; entries 0 and 1 are the front wheels.</summary>
    public List<Transform> WheelTransforms = new();
    public List<Vector3> FrontWheelsInitalRotations = new();
    public List<Vector3> RearWheelsInitialRotations = new();
    public List<PhysicsWheel> FrontWheels = new();
    public List<PhysicsWheel> RearWheels = new();
    /// <summary>Added once to the body's centre of mass.</summary>
    public Vector3 CenterOfMass;
    public float ForwardStiffness;
    public float SidewaysStiffness;
    public float BodyDrag = 0.05f;
    public float DamageTaken;
    /// <summary>Degrees at full steering input.</summary>
    public float MaxSteer = 20f;
    /// <summary>Miles per hour.</summary>
    public float MaxSpeed = 80f;
    public float SpeedPercentLimitSteer = 0.7f;
    public float MaxSteerLimit = 0.9f;
    public float Slip = 1f;
    public float Drag = 1f;
    /// <summary>Torque scale, N·m.</summary>
    public float ForceAmount = 5500f;
}
