using System.Numerics;
using SirenCity.Platform;

namespace SirenCity.Game.Traffic;

/// <summary>One traffic vehicle; as a template in CarTemplates it only fills VehicleObj (and FleeWhenHitChance).</summary>
public sealed class VehicleTrafficData
{
    /// <summary>The vehicle's scene object (for a live vehicle).</summary>
    public SceneObject? VehicleObj;
    /// <summary>The object to copy (for a template).</summary>
    public Prefab? VehiclePrefab;
    /// <summary>May be replaced at run time.</summary>
    public PhysicsBody? VehicleBody;
    /// <summary>The visible wheels.</summary>
    public List<SceneObject> Wheels = new();
    public SoundEmitter? HornAudio;
    /// <summary>Copy of the lane entry's speed; nothing reads it.</summary>
    public float Speed;
    /// <summary>Template setting; nothing reads it.</summary>
    public float FleeWhenHitChance;
    /// <summary>Seconds since the last ground ray cast that hit the road.</summary>
    public float TimeSinceLastValidRaycast { get; set; }
    public Vector3 RaycastUpVector { get; set; }
    /// <summary>Smoothed height of the vehicle.</summary>
    public float LastYPoint { get; set; }
    public float RaycastYPoint;
    public float LastYBezierPos;
    /// <summary>Where the body is to be placed.</summary>
    public Vector3 LastTargetPosition;
    public Vector3 LaneChangePositionOffset;
    public TrafficDriver? CarHandler;
    public bool IsOnRoad = true;
    public bool IsChangingLane;
    /// <summary>Metres the car has moved towards the kerb within its lane, making way for the siren (0 otherwise).</summary>
    public float KerbOffset;
    /// <summary>That shift as a vector across the lane, added where the car is placed.</summary>
    public Vector3 KerbShift;
    public bool IsAllowedOffRoadMovement;
    /// <summary>Seconds the vehicle has sat far away on its lane (mode 3); it may then be brought near the player.</summary>
    public float SecondsFar;

    /// <summary>A template entry.</summary>
    public VehicleTrafficData(Prefab VehiclePrefab, float FleeWhenHitChance = 0f)
    {
        this.VehiclePrefab = VehiclePrefab;
        this.FleeWhenHitChance = FleeWhenHitChance;
    }

    public VehicleTrafficData(SceneObject VehicleObj, List<SceneObject> Wheels, SoundEmitter? HornAudio, PhysicsBody? VehicleBody,
        TrafficDriver? CarHandler)
    {
        this.VehicleObj = VehicleObj;
        this.Wheels = Wheels;
        this.HornAudio = HornAudio;
        this.VehicleBody = VehicleBody;
        this.CarHandler = CarHandler;
    }
}
