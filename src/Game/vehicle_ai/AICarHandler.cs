using System.Numerics;
using SirenCity.Game.Traffic;
using SirenCity.Platform;

namespace SirenCity.Game.VehicleAi;

/// <summary>
/// The AI component of a traffic vehicle. On its lane it only counts time and blinks the hazard lights; a hit
/// detaches it from its lane and hands its body to physics, and in rejoin mode it drives itself back.
/// </summary>
public sealed partial class AICarHandler : TrafficDriver
{
    public PhysicsBody? SelfBody { get; set; }
    public VehicleTrafficData? SelfVehicleData { get; set; }
    public bool IsHazardsActive;
    /// <summary>The lights-on model of the hazard lights.</summary>
    public Transform? HazardsActiveTransform;
    /// <summary>The lights-off model of the hazard lights.</summary>
    public Transform? HazardsDisabledTrasform;
    public bool HazardsCurrentlyActive;
    /// <summary>Local position at which the visible hazard model stands.</summary>
    public Vector3 HazardsActivePos;
    /// <summary>Local position that hides a hazard model.</summary>
    public Vector3 HazardsDisabledPos = new(0f, -10000f, 0f);
    public float TimeSinceHazardsChanged;
    public Vector3 LastVelocity;
    public Vector3 LastAngularVelocity;
    /// <summary>Seconds since the last accepted impact.</summary>
    public float TimeSinceLastImpact;
    public AICarVehicleData PathData = new();
    public AICarVehicleConfig Config = new();
    public AICarInputs Inputs = new();
    public List<float> RaycastHitDistance = new();
    public int CurRaycastId;
    public bool CacheIsPhysicsWheelActive = true;
    /// <summary>1 intact, 0 burning, -0.5 exploded.</summary>
    public float VehicleHealth = 1f;
    public SoundEmitter? BurningAudioSource;
    public ParticleEffect? SmokeParticles;
    public ParticleEffect? FireParticles;
    public SceneObject? Explosion;
    public MeshRenderer? VehicleBodyRenderer;
    public List<Material> VehicleBodyMaterials { get; set; } = new();
    /// <summary>Degrees.</summary>
    public float VisionAngle = 80f;
    /// <summary>Degrees.</summary>
    public float AngleInc = 20f;

    const float MinTimeBetweenImpacts = 0.1f;
    const float HazardBlinkSeconds = 1f;
    const float BurnDownSeconds = 20f;

    static bool RejoinMode =>
        TrafficLaneManager.Instance != null
        && TrafficLaneManager.Instance.TrafficActionWhenHit == TrafficLaneManager.ActionWhenHit.SmartAIDynamicallyRejoin;

    static bool IsPushedBy(Contact contact)
    {
        PhysicsBody? other = contact.Other.GetComponent<PhysicsBody>();
        return other != null && !other.IsKinematic;
    }

    /// <summary>The AI that drives <paramref name="car"/>, for what needs more of it than the lane manager does.</summary>
    public static AICarHandler? Of(VehicleTrafficData car) => car.CarHandler as AICarHandler;

    public override void Setup(PhysicsBody NewBody, VehicleTrafficData NewVehicleData, Transform? NewHazardsOffTransform, Transform? NewHazardsOnTransform)
    {
        SelfBody = NewBody;
        SelfVehicleData = NewVehicleData;
        HazardsActiveTransform = NewHazardsOnTransform;
        HazardsDisabledTrasform = NewHazardsOffTransform;
        HazardsActivePos = NewHazardsOffTransform?.LocalPosition ?? Vector3.Zero;
        TimeSinceLastImpact = 0f;
        Config.FrontWheelsInitalRotations.Clear();
        for (int i = 0; i < Config.FrontWheels.Count; i++)
        {
            Config.FrontWheelsInitalRotations.Add(Config.FrontWheels[i].Transform.LocalEulerAngles);
        }
        Config.RearWheelsInitialRotations.Clear();
        for (int i = 0; i < Config.RearWheels.Count; i++)
        {
            Config.RearWheelsInitialRotations.Add(Config.RearWheels[i].Transform.LocalEulerAngles);
        }
        if (SelfBody != null)
        {
            SelfBody.CenterOfMass += Config.CenterOfMass;
        }
        if (VehicleBodyRenderer != null)
        {
            VehicleBodyMaterials = new List<Material>(VehicleBodyRenderer.Materials);
        }
        UpdateVehicleStatus();
    }

    /// <summary>Makes a vehicle put back on its lane intact again.</summary>
    public override void ResetVehicle()
    {
        if (IsDestroyed && VehicleBodyRenderer != null && VehicleBodyMaterials.Count > 0)
        {
            VehicleBodyRenderer.Materials = VehicleBodyMaterials.ToArray();
        }
        IsDestroyed = false;
        VehicleHealth = 1f;
        SetHazardsActive(false);
        NoteBackOnLane(reset: true);
        if (SmokeParticles != null)
        {
            Destroy(SmokeParticles.Object);
            SmokeParticles = null;
        }
        if (FireParticles != null)
        {
            Destroy(FireParticles.Object);
            FireParticles = null;
        }
        if (Explosion != null)
        {
            Destroy(Explosion);
            Explosion = null;
        }
    }

    /// <summary>The traffic manager's per-vehicle tick for vehicles in calculation modes 0 to 2.</summary>
    public override void TrafficAIUpdate()
    {
        if (IsDestroyed)
        {
            Inputs.InputAcceleration = 0f;
            Inputs.InputBrake = 1f;
            Inputs.InputHorizontal = 0f;
            Inputs.InputVertical = 0f;
            Inputs.InputNitro = 0f;
            Inputs.IsHandbrakeActive = true;
            Inputs.WantedRPM = 0f;
            Inputs.Speed = 0f;
            Inputs.SpeedPercent = 0f;
            return;
        }
        float dt = Time.deltaTime;
        TimeSinceLastImpact += dt;
        UpdateHazards();
        if (VehicleHealth <= 0f)
        {
            VehicleHealth -= dt / BurnDownSeconds;
            UpdateVehicleStatus();
        }
        if (!RejoinMode || (SelfVehicleData != null && SelfVehicleData.IsOnRoad))
        {
            return;
        }
        UpdateRejoinClock(dt);
        UpdateAIInputs();
        UpdateVehicle();
        UpdateRaycasts();
    }

    /// <summary>The physics-step tick of a vehicle that has left its lane.</summary>
    public override void TrafficAIPhysicsUpdate()
    {
        if (!RejoinMode)
        {
            return;
        }
        if (SelfBody != null)
        {
            LastVelocity = SelfBody.Velocity;
            LastAngularVelocity = SelfBody.AngularVelocity;
        }
        UpdateFrontWheels();
        UpdateRearWheels();
    }

    /// <summary>Switches the physics wheels; repeated calls with the same value touch nothing.</summary>
    public override void SetPhysicsWheelsActive(bool WantActive)
    {
        if (WantActive == CacheIsPhysicsWheelActive)
        {
            return;
        }
        CacheIsPhysicsWheelActive = WantActive;
        for (int i = 0; i < Config.FrontWheels.Count; i++)
        {
            Config.FrontWheels[i].Enabled = WantActive;
        }
        for (int i = 0; i < Config.RearWheels.Count; i++)
        {
            Config.RearWheels[i].Enabled = WantActive;
        }
    }

    /// <summary>The vehicle leaves its lane as the manager's TrafficActionWhenHit says.</summary>
    public void DetachVehicleFromRails()
    {
        if (IsDestroyed || TrafficLaneManager.Instance == null)
        {
            return;
        }
        switch (TrafficLaneManager.Instance.TrafficActionWhenHit)
        {
            case TrafficLaneManager.ActionWhenHit.SmartAIDynamicallyRejoin:
                SetPhysicsWheelsActive(true);
                SetOffRoad();
                if (SelfBody != null)
                {
                    SelfBody.IsKinematic = false;
                    SelfBody.UseGravity = true;
                }
                StartRejoin();
                break;
            case TrafficLaneManager.ActionWhenHit.StopBecomePhysical:
                SetPhysicsWheelsActive(true);
                SetOffRoad();
                SetHazardsActive(true);
                if (SelfBody != null)
                {
                    SelfBody.IsKinematic = false;
                    SelfBody.UseGravity = true;
                    SelfBody.Interpolate = false;
                }
                break;
        }
    }

    void SetOffRoad()
    {
        if (SelfVehicleData != null)
        {
            SelfVehicleData.IsOnRoad = false;
        }
    }

    /// <summary>Wraps an angle in degrees and turns it half a turn: 10 gives -170, 540 gives 0.</summary>
    public static float FixDegrees(float Input)
    {
        while (Input < 0f)
        {
            Input += 360f;
        }
        while (Input > 360f)
        {
            Input -= 360f;
        }
        while (Input > 180f)
        {
            Input -= 360f;
        }
        return Input < 0f ? Input + 180f : Input - 180f;
    }

    public void SetHazardsActive(bool WantActive)
    {
        IsHazardsActive = WantActive;
        ShowHazards(WantActive);
    }

    /// <summary>Blinks the hazard lights about once a second while they are wanted.</summary>
    public void UpdateHazards()
    {
        if (IsHazardsActive)
        {
            if (TimeSinceHazardsChanged < HazardBlinkSeconds)
            {
                TimeSinceHazardsChanged += Time.deltaTime;
                return;
            }
            TimeSinceHazardsChanged = 0f;
            HazardsCurrentlyActive = !HazardsCurrentlyActive;
            ShowHazards(HazardsCurrentlyActive);
        }
        else if (HazardsCurrentlyActive)
        {
            HazardsCurrentlyActive = false;
            ShowHazards(false);
        }
    }

    void ShowHazards(bool lightsOn)
    {
        if (HazardsActiveTransform != null)
        {
            HazardsActiveTransform.LocalPosition = lightsOn ? HazardsActivePos : HazardsDisabledPos;
        }
        if (HazardsDisabledTrasform != null)
        {
            HazardsDisabledTrasform.LocalPosition = lightsOn ? HazardsDisabledPos : HazardsActivePos;
        }
    }
}
