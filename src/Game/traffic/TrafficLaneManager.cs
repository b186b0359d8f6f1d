using System.Numerics;
using SirenCity.Platform;

namespace SirenCity.Game.Traffic;

/// <summary>
/// Owns the traffic network, the traffic settings, the live traffic vehicles and the pooled sparks. Vehicles move
/// as progress values along their lanes (lane following), keep their distance through lane occupancy, and are
/// sorted into calculation modes by their distance to the monitored objects.
/// </summary>
public sealed partial class TrafficLaneManager : Component
{
    public enum ActionWhenHit
    {
        NothingIgnoreCollisions = 0,
        StopBecomePhysical = 1,
        SmartAIDynamicallyRejoin = 2,
    }

    public enum ActionWhenFar
    {
        MoveInactiveUnderground = 0,
        DisableSceneObject = 1,
    }

    public enum UpdateModes
    {
        PerFrame = 0,
        PerPhysicsStep = 1,
    }

    public enum BlockageType
    {
        Player = 0,
        AI = 1,
        PlayerSiren = 2,
        None = 3,
    }

    // Functionality
    public ActionWhenHit TrafficActionWhenHit = ActionWhenHit.NothingIgnoreCollisions;
    public ActionWhenFar TrafficActionWhenFar = ActionWhenFar.MoveInactiveUnderground;
    public UpdateModes UpdateMovementOn = UpdateModes.PerFrame;
    public UpdateModes UpdateCalculationsOn = UpdateModes.PerFrame;
    /// <summary>Stopping distance between vehicles, metres.</summary>
    public float DistanceBetweenVehicles = 10f;
    public float AveragePlayerMass = 1000f;
    public bool StopForOffRoadCars = true;

    // Performance
    public bool ShortRoadOptimization;
    public bool OnlyRaycastWhenActivated;
    public bool NeverRaycast;

    // Map and road data
    public List<MapTrafficData> TrafficData = new();

    // Vehicle templates
    public List<VehicleTrafficData> CarTemplates = new();

    // Layers (masks)
    public int RoadLayer;
    public int PlayerLayer;
    public int AILayer;
    public int ObstacleLayer;

    // Sounds, particles, materials
    public Prefab? HitParticle;
    public SoundEmitter? HitSource;
    public SoundClip? BigHitSound;
    public SoundClip? SmallHitSound;
    public Material? BurntMaterial;
    public Prefab? SmokeParticlesTemplate;
    public Prefab? FireParticlesTemplate;
    public Prefab? ExplosionParticlesTemplate;

    // State
    public static TrafficLaneManager? Instance { get => World.Instance<TrafficLaneManager>(); set => World.SetInstance(value); }
    public int MapCount { get; set; }
    /// <summary>The live traffic vehicles; a vehicle's index is its VehicleID.</summary>
    public List<VehicleTrafficData> CarObjects = new();
    /// <summary>Vehicles spawned since the last despawn.</summary>
    public int TotalAIVehicles { get; set; }
    public List<SparkData> SparkPool = new();
    public int SparkID;
    public int CachedGraphicsTier;
    public Vector3 DespawnCarPosition = new(0f, -10000f, 0f);
    /// <summary>Half-width of the lane box of the player test, metres.</summary>
    public float LaneWidth = 2f;
    public int CachedActiveMap = -1;
    public MapTrafficData? ActiveMapTrafficData;
    public List<SceneObject> TrafficMonitoredTransforms = new();
    public int CachedTrafficMonitoredTransformCount;
    public int CalcMode3Count;
    public int CalcMode2Count;
    public int CalcMode1Count;
    public int CalcMode0Count;
    public int RaycastsThisFrame;
    public int MaxRaycastsPerFrame;

    const int SparkPoolSize = 5;
    const float RaycastBudgetPerFiveVehicles = 2f;
    const float LowTierRaycastBudgetPerFiveVehicles = 1.75f;

    public override void onCreate()
    {
        // A manager left over from an unloaded scene is gone: the new scene's manager takes its place.
        if (Instance == null || Instance.WasDestroyed)
        {
            Instance = this;
        }
        CachedGraphicsTier = App.GraphicsTier;
        CreateSparkPool();
    }

    public override void onDestroy()
    {
        if (Instance == this)
        {
            Instance = null;
        }
    }

    bool TrafficWorkAllowed => TotalAIVehicles > 0 && CachedTrafficMonitoredTransformCount > 0 && CachedActiveMap >= 0;

    public override void onFrame() => RunFrame(Time.deltaTime);

    /// <summary>The frame hook's work for a frame of <paramref name="deltaTime"/> seconds (benchmarks call it).</summary>
    internal void RunFrame(float deltaTime)
    {
        if (!TrafficWorkAllowed)
        {
            return;
        }
        RaycastsThisFrame = 0;
        float perFive = CachedGraphicsTier == 0 ? LowTierRaycastBudgetPerFiveVehicles : RaycastBudgetPerFiveVehicles;
        MaxRaycastsPerFrame = Mathx.CeilToInt((CalcMode1Count + CalcMode0Count + CalcMode2Count) / 5f * perFive);
        NearPlayerWork(deltaTime);
        if (UpdateMovementOn == UpdateModes.PerPhysicsStep && UpdateCalculationsOn == UpdateModes.PerPhysicsStep)
        {
            return;
        }
        FrameWork(deltaTime);
    }

    void FrameWork(float deltaTime)
    {
        MapTrafficData map = ActiveMapTrafficData!;
        EnsureActiveRoads();
        bool lanesNow = UpdateCalculationsOn == UpdateModes.PerFrame;
        if (lanesNow)
        {
            BeginLaneStep(deltaTime);
        }
        for (int r = NextActiveRoad(-1); r >= 0; r = NextActiveRoad(r))
        {
            TrafficRoadData road = map.RoadData[r];
            if (lanesNow)
            {
                int steps = RoadStepsNow(r);
                if (steps == 0)
                {
                    continue;
                }
                MoveRoad(r, road, steps);
            }
            // Only vehicles in modes 0 to 2 are placed, and only near roads hold them.
            if (UpdateMovementOn == UpdateModes.PerFrame && IsNearRoad(r))
            {
                FramePlacementPass(road);
            }
            ForgetRoadIfEmpty(r, road);
        }
    }

    public override void onPhysicsStep() => RunPhysicsStep(Time.fixedDeltaTime);

    /// <summary>The physics-step hook's work for a step of <paramref name="stepTime"/> seconds.</summary>
    internal void RunPhysicsStep(float stepTime)
    {
        if (!TrafficWorkAllowed)
        {
            return;
        }
        MapTrafficData map = ActiveMapTrafficData!;
        EnsureActiveRoads();
        if (UpdateCalculationsOn == UpdateModes.PerFrame)
        {
            // Only vehicles in modes 0 to 2 have physics work, and none moves road during this pass.
            for (int r = NextNearRoad(-1); r >= 0; r = NextNearRoad(r))
            {
                if (!PhysicsPass(map.RoadData[r], out bool near))
                {
                    return;
                }
                if (!near)
                {
                    ForgetNearRoad(r);
                }
            }
            return;
        }
        BeginLaneStep(stepTime);
        for (int r = NextActiveRoad(-1); r >= 0; r = NextActiveRoad(r))
        {
            int steps = RoadStepsNow(r);
            if (steps == 0)
            {
                continue;
            }
            TrafficRoadData road = map.RoadData[r];
            MoveRoad(r, road, steps);
            if (!PhysicsPass(road, out _))
            {
                return;
            }
            ForgetRoadIfEmpty(r, road);
        }
    }

    public void SetActiveMap(int MapID)
    {
        CachedActiveMap = MapID;
        ActiveMapTrafficData = TrafficData[MapID];
        ResetAllClosedRoads();
    }

    public TrafficLaneData GetLane(JointLaneData LaneData) =>
        ActiveMapTrafficData!.RoadData[LaneData.RoadID].Lanes[LaneData.LaneID];

    /// <summary>The live list itself, not a copy.</summary>
    public List<VehicleTrafficData> GetCarData() => CarObjects;

    public void AddMonitoredTransform(SceneObject InTransform)
    {
        TrafficMonitoredTransforms.Add(InTransform);
        CachedTrafficMonitoredTransformCount++;
    }

    public void RemoveMonitoredTransform(SceneObject InTransform)
    {
        // After a removal the scan goes on at the next index, so of two neighbouring equal entries one stays.
        for (int i = 0; i < TrafficMonitoredTransforms.Count; i++)
        {
            if (TrafficMonitoredTransforms[i] == InTransform)
            {
                TrafficMonitoredTransforms.RemoveAt(i);
                CachedTrafficMonitoredTransformCount--;
            }
        }
    }

    public void ClearMonitoredTransforms()
    {
        TrafficMonitoredTransforms.Clear();
        CachedTrafficMonitoredTransformCount = 0;
    }

    public void CloseRoad(int RoadID)
    {
        ActiveMapTrafficData!.RoadData[RoadID].RoadClosed = true;
    }

    public void CloseIntersection(int IntersectionID)
    {
        List<TrafficRoadData> roads = ActiveMapTrafficData!.RoadData;
        for (int i = 0; i < roads.Count; i++)
        {
            if (roads[i].IntersectionID == IntersectionID)
            {
                roads[i].RoadClosed = true;
            }
        }
    }

    public void ResetAllClosedRoads()
    {
        List<TrafficRoadData> roads = ActiveMapTrafficData!.RoadData;
        for (int i = 0; i < roads.Count; i++)
        {
            roads[i].RoadClosed = false;
        }
    }

    public void CreateSparkPool()
    {
        if (HitParticle == null)
        {
            return;
        }
        for (int i = 0; i < SparkPoolSize; i++)
        {
            SceneObject spark = Instantiate(HitParticle, Vector3.Zero, Quaternion.Identity);
            SparkPool.Add(new SparkData(spark));
        }
    }

    public void ActivateSparkAt(Vector3 InPos)
    {
        if (SparkPool.Count == 0)
        {
            return;
        }
        SparkData spark = SparkPool[SparkID];
        spark.Obj.Transform.Position = InPos;
        spark.Particle?.Play(true);
        SparkID = SparkID + 1 > SparkPoolSize - 1 ? 0 : SparkID + 1;
    }
}
