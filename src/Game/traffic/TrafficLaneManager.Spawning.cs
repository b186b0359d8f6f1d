using System.Numerics;
using SirenCity.Platform;

namespace SirenCity.Game.Traffic;

// Spawning in one burst, despawning in one sweep over a few frames.
public sealed partial class TrafficLaneManager
{
    const float SpawnDistanceFromMonitored = 100f;
    const int DespawnBatch = 20;
    /// <summary>Vehicles the game starts with.</summary>
    public const int GameStartVehicleCount = 25;
    /// <summary>Vehicles play start puts in the city (a scene setting; far ones wait parked and cost next to nothing).</summary>
    public int PlayVehicleCount = GameStartVehicleCount;
    /// <summary>Spawn attempts allowed per wanted vehicle before <see cref="StartTraffic"/> gives up.</summary>
    public const int SpawnAttemptsPerVehicle = 200;

    // PERF: lane entries are reused, so vehicles changing lanes allocate nothing.
    readonly Stack<AIVehicleLaneData> _entryPool = new(64);
    SequenceHandle? _despawn;
    bool _despawnRunning;

    /// <summary>True while the despawn sweep is still destroying vehicles.</summary>
    public bool IsDespawning => _despawnRunning;

    /// <summary>Tries to place one vehicle on a free spot of an ordinary road, away from every monitored object.</summary>
    public void SpawnRandomTrafficVehicle(int ForceRoad, int ForceLane)
    {
        // The sweep walks CarObjects by index; spawning into it half-way would leave lanes naming lost vehicles.
        if (_despawnRunning)
        {
            FinishDespawnNow();
        }
        MapTrafficData map = ActiveMapTrafficData!;
        GameRandom random = GameRandom.Shared;
        int roadId = ForceRoad < 0 ? random.Range(0, map.RoadCount) : ForceRoad;
        TrafficRoadData road = map.RoadData[roadId];
        if (road.IntersectionID >= 0)
        {
            return;
        }
        int laneId = ForceLane < 0 ? random.Range(0, road.LaneCount) : ForceLane;
        TrafficLaneData lane = road.Lanes[laneId];
        float progress = random.Range(0f, 1f);
        float length = lane.Bezier.GetLength(LaneAccuracy, false);
        if (IsVehicleInProgress(lane, progress - DistanceBetweenVehicles / length, 0, 2f) != BlockageType.None)
        {
            return;
        }
        Vector3 start = lane.Bezier.GetPosition(0f, true);
        const float minDistanceSquared = SpawnDistanceFromMonitored * SpawnDistanceFromMonitored;
        for (int m = 0; m < TrafficMonitoredTransforms.Count; m++)
        {
            if (Vector3.DistanceSquared(TrafficMonitoredTransforms[m].Transform.Position, start) < minDistanceSquared)
            {
                return;
            }
        }

        AIVehicleLaneData entry = RentEntry(CarObjects.Count, progress, 1f, 4);
        lane.ActiveAIVehicles.Add(entry);
        lane.TotalActiveAIVehicles++;
        TotalAIVehicles++;
        NoteSpawnedOn(roadId, laneId);

        VehicleTrafficData template = CarTemplates[random.Range(0, CarTemplates.Count)];
        Prefab prefab = template.VehiclePrefab
            ?? throw new InvalidOperationException("A traffic vehicle template has no prefab to copy.");
        SceneObject copy = Object.World!.Instantiate(prefab, start, lane.Bezier.GetDirection(0f));
        VehicleRefData refs = copy.GetComponent<VehicleRefData>()
            ?? throw new InvalidOperationException("Traffic vehicle '" + prefab.Name + "' has no VehicleRefData.");
        var vehicle = new VehicleTrafficData(copy, refs.Wheels, refs.HornAudio, refs.Body, refs.CarHandlerScript)
        {
            IsOnRoad = true,
        };
        CarObjects.Add(vehicle);

        if (vehicle.VehicleBody != null)
        {
            vehicle.VehicleBody.DetectCollisions = false;
            vehicle.VehicleBody.Mass *= AveragePlayerMass / 6000f;
        }
        vehicle.CarHandler?.Setup(vehicle.VehicleBody!, vehicle, refs.HazardLightsOff?.Transform, refs.HazardLightsOn?.Transform);
        UpdateAICalculationMode(lane.ActiveAIVehicles[^1], lane, start);
    }

    /// <summary>
    /// Starts traffic around <paramref name="monitored"/> (the player's vehicle) within this frame: activates the
    /// map, monitors the object and spawns until <paramref name="vehicleCount"/> vehicles exist. Attempts are
    /// bounded, so a map too small for that many vehicles ends with fewer. Returns the number of vehicles.
    /// </summary>
    public int StartTraffic(SceneObject monitored, int mapId = 0, int vehicleCount = GameStartVehicleCount)
    {
        if (_despawnRunning)
        {
            FinishDespawnNow();
        }
        SetActiveMap(mapId);
        // Starting again after getting back into the vehicle must not list the player twice.
        if (!TrafficMonitoredTransforms.Contains(monitored))
        {
            AddMonitoredTransform(monitored);
        }
        if (CarTemplates.Count == 0)
        {
            Log.Error("No traffic vehicle templates: traffic not started.");
            return TotalAIVehicles;
        }
        int attempts = vehicleCount * SpawnAttemptsPerVehicle;
        while (TotalAIVehicles < vehicleCount && attempts-- > 0)
        {
            SpawnRandomTrafficVehicle(-1, -1);
        }
        if (TotalAIVehicles < vehicleCount)
        {
            Log.Warning("Traffic: only " + TotalAIVehicles + " of " + vehicleCount + " vehicles found room.");
        }
        return TotalAIVehicles;
    }

    /// <summary>Destroys every traffic vehicle over a few frames; all traffic work stops at once.</summary>
    public void DespawnAllTraffic()
    {
        if (TotalAIVehicles > 0 && CachedActiveMap >= 0)
        {
            _despawnRunning = true;
            _despawn = StartSequence(DespawnSequence());
        }
    }

    IEnumerator<Wait> DespawnSequence()
    {
        TotalAIVehicles = 0;
        for (int i = 0; i < CarObjects.Count; i++)
        {
            DestroyVehicle(CarObjects[i]);
            if (i % DespawnBatch == 0)
            {
                yield return Wait.Frame;
            }
        }
        ClearTrafficLists();
    }

    /// <summary>Ends a running despawn sweep at once.</summary>
    void FinishDespawnNow()
    {
        StopSequence(_despawn);
        _despawn = null;
        for (int i = 0; i < CarObjects.Count; i++)
        {
            DestroyVehicle(CarObjects[i]);
        }
        ClearTrafficLists();
    }

    void DestroyVehicle(VehicleTrafficData vehicle)
    {
        SceneObject? obj = vehicle.VehicleObj;
        if (obj != null && !obj.WasDestroyed && obj.World != null)
        {
            obj.World.Destroy(obj);
        }
    }

    void ClearTrafficLists()
    {
        CarObjects.Clear();
        if (ActiveMapTrafficData != null)
        {
            List<TrafficRoadData> roads = ActiveMapTrafficData.RoadData;
            for (int r = 0; r < roads.Count; r++)
            {
                List<TrafficLaneData> lanes = roads[r].Lanes;
                for (int l = 0; l < lanes.Count; l++)
                {
                    TrafficLaneData lane = lanes[l];
                    for (int v = 0; v < lane.ActiveAIVehicles.Count; v++)
                    {
                        _entryPool.Push(lane.ActiveAIVehicles[v]);
                    }
                    lane.ActiveAIVehicles.Clear();
                    lane.TotalActiveAIVehicles = 0;
                    lane.TotalInactiveAIVehicles = 0;
                }
            }
        }
        CalcMode0Count = 0;
        CalcMode1Count = 0;
        CalcMode2Count = 0;
        CalcMode3Count = 0;
        ForgetActiveRoads();
        _despawnRunning = false;
        _despawn = null;
    }

    AIVehicleLaneData RentEntry(int vehicleId, float progress, float speed, int mode)
    {
        if (_entryPool.Count == 0)
        {
            return new AIVehicleLaneData(vehicleId, progress, speed, mode);
        }
        AIVehicleLaneData entry = _entryPool.Pop();
        entry.Reset(vehicleId, progress, speed, mode);
        return entry;
    }
}
