/*
 * Describes the player's ambulances as plain data, built once when the static fields are set up.
 * AmbulanceTemplates turns a model into a scene object: Body goes to VehicleBodyBuilder for the
 * meshes and wheel positions, while the other numbers go to the physics body, the wheels and the
 * VehicleController. The models in the list are shared, writable instances, so a change to one is
 * seen wherever that model is read.
 */
using SirenCity.Platform;

namespace SirenCity.Game.Scene.Vehicles;

/// <summary>One ambulance of the garage: its name, its look and its handling.</summary>
public sealed class AmbulanceModel
{
    /// <summary>
    /// Must be unique: AmbulanceTemplates caches its prefabs under this key, so a second model with
    /// the same Id would get the first one's prefab.
    /// </summary>
    public string Id = "";
    public string DisplayName = "";
    /// <summary>One line for the garage: what it is good at.</summary>
    public string Traits = "";
    /// <summary>
    /// Shapes the physics as well as the look: WheelRadius sizes the physics wheels, and the
    /// collision box runs from GroundClearance + 0.1 up to Height.
    /// </summary>
    public VehicleBodySpec Body = new();
    /// <summary>Kilograms.</summary>
    public float Mass = 1800f;
    public float MaxSpeedKmh = 120f;
    /// <summary>Newton metres per driven wheel at full throttle.</summary>
    public float MotorTorque = 900f;
    public float BrakeTorque = 2500f;
    /// <summary>Degrees at low speed.</summary>
    public float MaxSteerAngle = 32f;
    /// <summary>
    /// Metres of wheel travel. The physics wheel is mounted half of this above the hub, so 0.22
    /// puts it 0.11 higher, matching a rest position of 0.5.
    /// </summary>
    public float SuspensionDistance = 0.22f;
    /// <summary>
    /// Given unchanged to each wheel and not scaled by Mass, so a much heavier model has to raise
    /// it itself, as the box and heavy ones do.
    /// </summary>
    public float Spring = 45000f;
    /// <summary>
    /// Kept near a tenth of Spring in the list, so raise the two together.
    /// </summary>
    public float Damper = 4500f;
    /// <summary>Centre of mass height above the ground; lower is steadier in corners.</summary>
    public float CenterOfMassHeight = 0.55f;
    /// <summary>All wheels driven (4×4) or the rear ones only.</summary>
    public bool FourWheelDrive;
    /// <summary>Sideways grip of the tyres (1 is ordinary).</summary>
    public float Grip = 1f;

    // The livery colours come before the list: static fields are set in the order they are written.
    static readonly Rgba White = new(0.97f, 0.97f, 0.96f);
    static readonly Rgba Red = new(0.85f, 0.08f, 0.08f);
    static readonly Rgba Lime = new(0.78f, 0.9f, 0.12f);
    static readonly Rgba Blue = new(0.12f, 0.3f, 0.75f);
    static readonly Rgba Orange = new(1f, 0.5f, 0.08f);

    /// <summary>The six ambulances in garage order.</summary>
    public static readonly IReadOnlyList<AmbulanceModel> All = MakeAll();

    /// <summary>
    /// A value left out keeps its field default: the SUV, for one, brakes with 2500 and has a Grip
    /// of 1.
    /// </summary>
    static List<AmbulanceModel> MakeAll() => new()
    {
        new AmbulanceModel
        {
            // At 5.4 m long this body gets 13 chequer cells, of which every other one is painted,
            // giving 7 per side. Its roof runs about 3.8 m, over the 2.5 m limit, so it carries
            // four siren lights instead of two.
            Id = "van", DisplayName = "City Van", Traits = "Balanced all-rounder",
            Body = new VehicleBodySpec { Cabin = CabinShape.Van, Length = 5.4f, Width = 2.0f, Height = 2.5f, WheelRadius = 0.36f, BodyColor = White, StripeColor = Red, CheckerColor = Lime, RedCross = true, SirenLights = true },
            Mass = 2300f, MaxSpeedKmh = 125f, MotorTorque = 2000f, MaxSteerAngle = 32f, CenterOfMassHeight = 0.6f,
        },
        new AmbulanceModel
        {
            Id = "box", DisplayName = "Box Ambulance", Traits = "Roomy and steady, slow to start",
            Body = new VehicleBodySpec { Cabin = CabinShape.BoxTruck, Length = 6.4f, Width = 2.2f, Height = 2.9f, WheelRadius = 0.42f, BodyColor = White, SecondaryColor = White, StripeColor = Red, RedCross = true, SirenLights = true },
            Mass = 3600f, MaxSpeedKmh = 110f, MotorTorque = 3000f, BrakeTorque = 3800f, MaxSteerAngle = 30f, CenterOfMassHeight = 0.7f, Spring = 70000f, Damper = 7000f,
        },
        new AmbulanceModel
        {
            Id = "suv", DisplayName = "Rescue SUV", Traits = "Quick and nimble in traffic",
            Body = new VehicleBodySpec { Cabin = CabinShape.Suv, Length = 4.8f, Width = 1.95f, Height = 1.85f, WheelRadius = 0.38f, BodyColor = Red, StripeColor = White, RedCross = false, SirenLights = true },
            Mass = 2000f, MaxSpeedKmh = 150f, MotorTorque = 1100f, MaxSteerAngle = 34f, CenterOfMassHeight = 0.55f, FourWheelDrive = true,
        },
        new AmbulanceModel
        {
            Id = "rapid", DisplayName = "Rapid Response", Traits = "Fastest on the straights",
            Body = new VehicleBodySpec { Cabin = CabinShape.Hatchback, Length = 4.7f, Width = 1.85f, Height = 1.5f, WheelRadius = 0.34f, BodyColor = Lime, CheckerColor = Blue, StripeColor = Blue, SirenLights = true },
            Mass = 1500f, MaxSpeedKmh = 175f, MotorTorque = 950f, MaxSteerAngle = 32f, CenterOfMassHeight = 0.45f, Grip = 1.1f,
        },
        new AmbulanceModel
        {
            Id = "4x4", DisplayName = "Mountain 4×4", Traits = "Climbs kerbs, grips everywhere",
            Body = new VehicleBodySpec { Cabin = CabinShape.Pickup, Length = 5.2f, Width = 2.0f, Height = 1.95f, WheelRadius = 0.44f, WheelWidth = 0.32f, GroundClearance = 0.35f, BodyColor = Orange, StripeColor = White, OffRoadKit = true, SirenLights = true },
            Mass = 2400f, MaxSpeedKmh = 135f, MotorTorque = 1400f, MaxSteerAngle = 33f, CenterOfMassHeight = 0.7f, FourWheelDrive = true, Grip = 1.2f, SuspensionDistance = 0.32f,
        },
        new AmbulanceModel
        {
            Id = "heavy", DisplayName = "Heavy Rescue", Traits = "Huge and unstoppable",
            Body = new VehicleBodySpec { Cabin = CabinShape.Bus, Length = 8.6f, Width = 2.45f, Height = 3.2f, WheelRadius = 0.5f, WheelWidth = 0.34f, Axles = 3, AxleInset = 0.14f, BodyColor = Red, StripeColor = White, CheckerColor = Lime, RedCross = true, SirenLights = true },
            Mass = 7000f, MaxSpeedKmh = 105f, MotorTorque = 4000f, BrakeTorque = 6000f, MaxSteerAngle = 36f, CenterOfMassHeight = 0.8f, Spring = 120000f, Damper = 11000f,
        },
    };
}
