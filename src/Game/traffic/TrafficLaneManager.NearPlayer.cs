using System.Numerics;
using SirenCity.Platform;

namespace SirenCity.Game.Traffic;

// Traffic where the player is: a car that has sat far away (mode 3, parked underground) for a while is taken off
// its lane and put on a free lane stretch near the player where no camera can see it arrive: behind a building,
// around a corner or out of the view, never on the street ahead. The city keeps its 25 cars; they are simply where
// the player drives.
public sealed partial class TrafficLaneManager
{
    /// <summary>Bring far, unseen cars to lanes near the first monitored object (the player).</summary>
    public bool BringFarTrafficNear;
    /// <summary>Cars in modes 0 to 2 (near the player) below which far ones are brought in.</summary>
    public int NearTrafficTarget = 8;
    /// <summary>The vehicle brought near last, or -1: what the debug view and the checks follow.</summary>
    public int LastBroughtNearVehicle { get; private set; } = -1;
    /// <summary>Seconds a car must have been far before it may be moved.</summary>
    public float FarSecondsBeforeMove = 3f;
    /// <summary>Seconds between two moves.</summary>
    public float MoveInterval = 0.5f;
    /// <summary>A moved car lands at least this far from every monitored object, metres.</summary>
    public float MoveMinDistance = 45f;
    /// <summary>And at most this far (kept inside the mode 2 band, so it does not go underground again), metres.</summary>
    public float MoveMaxDistance = 130f;
    /// <summary>What hides a car from a camera: the buildings' layers.</summary>
    public int SightBlockingLayers = Layers.MaskOf(Layers.Default);

    const int MoveCandidates = 12;
    /// <summary>The view is widened by this much each side, so a car put just outside it is not seen when the camera swings.</summary>
    const float SightMarginDegrees = 20f;
    /// <summary>Half the size of the box a car is tested with, metres.</summary>
    const float SightHalfSize = 3f;
    const float MoveLaneEndMargin = 0.1f;
    /// <summary>Half the width of the street ahead of the player that no car is put on, metres.</summary>
    const float AheadHalfWidth = 18f;
    /// <summary>Ahead of the player, a car is put round a corner no nearer than this, metres.</summary>
    const float AheadClear = 80f;
    /// <summary>No car is moved while the main camera is farther than this from the player, metres.</summary>
    const float CameraSettledDistance = 40f;

    /// <summary>Oncoming cars are put on the street ahead this far from the player and no farther, metres.</summary>
    public float OncomingMinDistance = 120f;
    public float OncomingMaxDistance = 185f;
    /// <summary>A near car this far behind the player (metres) may be brought round ahead.</summary>
    public float LeftBehindDistance = 50f;

    float _moveTimer;
    MapTrafficData? _ringMap;
    Vector3[] _roadMiddles = Array.Empty<Vector3>();
    int[] _ring = Array.Empty<int>();
    readonly Plane[] _sightPlanes = new Plane[6];
    TrafficNearStatus? _nearStatus;
    /// <summary>
    /// Traffic's own draws in play (the next lane, horns, where a car is brought): how traffic went then never
    /// changes which emergencies a seed calls, at any frame time.
    /// </summary>
    GameRandom TrafficRandom => _trafficRandom ??= new GameRandom((Object.World?.Context.Options.Seed ?? 0) * 7919 + 17);
    GameRandom? _trafficRandom;

    /// <summary>Counts the traffic around the player, and moves one far car near when there are too few.</summary>
    void NearPlayerWork(float deltaTime)
    {
        SceneObject monitored = TrafficMonitoredTransforms[0];
        if (monitored.WasDestroyed)
        {
            return;
        }
        Vector3 player = monitored.Transform.Position;
        SampleNearTraffic(player, deltaTime);
        if (!BringFarTrafficNear)
        {
            return;
        }
        _moveTimer -= deltaTime;
        if (_moveTimer > 0f)
        {
            return;
        }
        float elapsed = MoveInterval - _moveTimer;
        _moveTimer = MoveInterval;
        AIVehicleLaneData? far = LongestFar(elapsed, out TrafficLaneData? farLane, out int farIndex);
        // Right after a respawn or reset the camera is still on its way to the player: what it will see is unknown.
        Camera? main = Camera.main;
        if (main != null && FlatDistanceSquared(main.Transform.Position, player) > CameraSettledDistance * CameraSettledDistance)
        {
            return;
        }
        Vector3 heading = monitored.Transform.Forward;
        if (far != null && farLane != null && CalcMode0Count + CalcMode1Count + CalcMode2Count < NearTrafficTarget)
        {
            if (CarObjects[far.VehicleID].SecondsFar < FarSecondsBeforeMove)
            {
                return;
            }
            // Its mode may be older than a monitored object that came to it since.
            float band2 = Mode3Band * (CachedGraphicsTier > 0 ? 1f : LowTierBandScale);
            if (NearAnyMonitored(farLane.Bezier.GetPosition(far.VehicleProgress, true), band2))
            {
                CarObjects[far.VehicleID].SecondsFar = 0f;
                return;
            }
            // A car goes first to the far end of the street ahead, coming towards the player.
            if ((FindOncomingSpot(player, heading, out TrafficLaneData? lane, out float progress, out Vector3 spot))
                || FindHiddenSpot(player, heading, false, out lane, out progress, out spot))
            {
                MoveVehicle(far, farLane, farIndex, lane!, progress, spot);
            }
            return;
        }
        // Enough cars near: one the player has left behind, out of every view, goes round to where the player is going.
        AIVehicleLaneData? behind = LeftBehind(player, heading, out TrafficLaneData? behindLane, out int behindIndex);
        if (behind != null && behindLane != null
            && (FindOncomingSpot(player, heading, out TrafficLaneData? ahead, out float at, out Vector3 aheadSpot)
                || FindHiddenSpot(player, heading, true, out ahead, out at, out aheadSpot)))
        {
            MoveVehicle(behind, behindLane, behindIndex, ahead!, at, aheadSpot);
        }
    }

    /// <summary>The near car farthest behind the player, beyond <see cref="LeftBehindDistance"/>, that no camera sees.</summary>
    AIVehicleLaneData? LeftBehind(Vector3 player, Vector3 heading, out TrafficLaneData? bestLane, out int bestIndex)
    {
        bestLane = null;
        bestIndex = -1;
        AIVehicleLaneData? best = null;
        Vector2 f = new(heading.X, heading.Z);
        float fLength = f.Length();
        if (fLength < 1e-4f)
        {
            return null;
        }
        f /= fLength;
        MapTrafficData map = ActiveMapTrafficData!;
        float bestAlong = -LeftBehindDistance;
        for (int r = NextNearRoad(-1); r >= 0; r = NextNearRoad(r))
        {
            List<TrafficLaneData> lanes = map.RoadData[r].Lanes;
            for (int l = 0; l < lanes.Count; l++)
            {
                List<AIVehicleLaneData> vehicles = lanes[l].ActiveAIVehicles;
                for (int v = 0; v < vehicles.Count; v++)
                {
                    AIVehicleLaneData e = vehicles[v];
                    VehicleTrafficData c = CarObjects[e.VehicleID];
                    if (e.CalculationMode > 2 || !Movable(c))
                    {
                        continue;
                    }
                    Vector3 p = c.VehicleObj!.Transform.Position;
                    float along = (p.X - player.X) * f.X + (p.Z - player.Z) * f.Y;
                    if (along < bestAlong && !NearAnyMonitored(p, LeftBehindDistance * LeftBehindDistance) && !SeenByAnyCamera(p))
                    {
                        bestAlong = along;
                        best = e;
                        bestLane = lanes[l];
                        bestIndex = v;
                    }
                }
            }
        }
        return best;
    }

    void SampleNearTraffic(Vector3 player, float deltaTime)
    {
        _nearStatus ??= Object.World?.Context.Get<TrafficNearStatus>();
        if (_nearStatus == null)
        {
            return;
        }
        int within100 = 0;
        bool within40 = false;
        for (int i = 0; i < CarObjects.Count; i++)
        {
            SceneObject? obj = CarObjects[i].VehicleObj;
            if (obj == null || obj.WasDestroyed)
            {
                continue;
            }
            float d2 = Vector3.DistanceSquared(obj.Transform.Position, player);
            if (d2 < 100f * 100f)
            {
                within100++;
                within40 |= d2 < 40f * 40f;
            }
        }
        _nearStatus.SecondsSampled += deltaTime;
        _nearStatus.CarSecondsWithin100 += within100 * deltaTime;
        if (within100 > 0)
        {
            _nearStatus.SecondsWithin100 += deltaTime;
        }
        if (within40)
        {
            _nearStatus.SecondsWithin40 += deltaTime;
        }
    }

    /// <summary>Ages every far car on its lane by <paramref name="elapsed"/> and returns the one far the longest.</summary>
    AIVehicleLaneData? LongestFar(float elapsed, out TrafficLaneData? bestLane, out int bestIndex)
    {
        MapTrafficData map = ActiveMapTrafficData!;
        AIVehicleLaneData? best = null;
        bestLane = null;
        bestIndex = -1;
        float bestSeconds = -1f;
        EnsureActiveRoads();
        for (int r = NextActiveRoad(-1); r >= 0; r = NextActiveRoad(r))
        {
            List<TrafficLaneData> lanes = map.RoadData[r].Lanes;
            for (int l = NextHeldLane(r, lanes.Count, -1); l >= 0; l = NextHeldLane(r, lanes.Count, l))
            {
                List<AIVehicleLaneData> vehicles = lanes[l].ActiveAIVehicles;
                for (int v = 0; v < vehicles.Count; v++)
                {
                    AIVehicleLaneData e = vehicles[v];
                    VehicleTrafficData c = CarObjects[e.VehicleID];
                    if (e.CalculationMode != 3 || !Movable(c))
                    {
                        c.SecondsFar = 0f;
                        continue;
                    }
                    c.SecondsFar += elapsed;
                    if (c.SecondsFar > bestSeconds)
                    {
                        bestSeconds = c.SecondsFar;
                        best = e;
                        bestLane = lanes[l];
                        bestIndex = v;
                    }
                }
            }
        }
        return best;
    }

    static bool Movable(VehicleTrafficData c) =>
        c.IsOnRoad && !c.IsChangingLane && !c.IsAllowedOffRoadMovement && c.VehicleObj != null && !c.VehicleObj.WasDestroyed
        && (c.CarHandler == null || !c.CarHandler.IsDestroyed);

    /// <summary>A free stretch of an ordinary road's lane in the ring around the player, off the street ahead, that no camera sees.</summary>
    bool FindHiddenSpot(Vector3 player, Vector3 heading, bool aheadOnly, out TrafficLaneData? lane, out float progress, out Vector3 spot)
    {
        lane = null;
        progress = 0f;
        spot = default;
        int ringCount = RoadsInRing(player);
        if (ringCount == 0)
        {
            return false;
        }
        MapTrafficData map = ActiveMapTrafficData!;
        GameRandom random = TrafficRandom;
        float min2 = MoveMinDistance * MoveMinDistance;
        float max2 = MaxMoveDistance() * MaxMoveDistance();
        for (int k = 0; k < MoveCandidates; k++)
        {
            TrafficRoadData road = map.RoadData[_ring[random.Range(0, ringCount)]];
            TrafficLaneData candidate = road.Lanes[random.Range(0, road.LaneCount)];
            float length = candidate.Bezier.GetLength(LaneAccuracy, false);
            // Too short a lane leaves no room clear of the cars at its ends.
            if (length < 3f * DistanceBetweenVehicles)
            {
                continue;
            }
            float t = random.Range(MoveLaneEndMargin, 1f - MoveLaneEndMargin);
            Vector3 p = candidate.Bezier.GetPosition(t, true);
            float d2 = FlatDistanceSquared(p, player);
            // Never on the street ahead of the player, where it would stand in the way; ahead round a corner it may.
            if (d2 < min2 || d2 > max2 || OnTheRoadAhead(p, player, heading) || NearAnyMonitored(p, min2))
            {
                continue;
            }
            if (aheadOnly && (p.X - player.X) * heading.X + (p.Z - player.Z) * heading.Z <= 0f)
            {
                continue;
            }
            if (IsVehicleInProgress(candidate, t - DistanceBetweenVehicles / length, 0, 2f) != BlockageType.None || CarNear(p))
            {
                continue;
            }
            if (SeenByAnyCamera(p))
            {
                continue;
            }
            lane = candidate;
            progress = t;
            spot = p;
            return true;
        }
        return false;
    }

    /// <summary>
    /// A free spot on an oncoming lane of the street ahead, beyond <see cref="OncomingMinDistance"/>: too far for a
    /// car to be seen arriving there, near enough that it soon drives past the player.
    /// </summary>
    bool FindOncomingSpot(Vector3 player, Vector3 heading, out TrafficLaneData? lane, out float progress, out Vector3 spot)
    {
        lane = null;
        progress = 0f;
        spot = default;
        Vector2 f = new(heading.X, heading.Z);
        float fLength = f.Length();
        int ringCount = RoadsInRing(player);
        if (fLength < 1e-4f || ringCount == 0)
        {
            return false;
        }
        f /= fLength;
        MapTrafficData map = ActiveMapTrafficData!;
        float min2 = OncomingMinDistance * OncomingMinDistance;
        float max2 = MaxMoveDistance(OncomingMaxDistance) * MaxMoveDistance(OncomingMaxDistance);
        int start = TrafficRandom.Range(0, ringCount);
        for (int k = 0; k < ringCount; k++)
        {
            TrafficRoadData road = map.RoadData[_ring[(start + k) % ringCount]];
            for (int l = 0; l < road.LaneCount; l++)
            {
                TrafficLaneData candidate = road.Lanes[l];
                float length = candidate.Bezier.GetLength(LaneAccuracy, false);
                if (length < 3f * DistanceBetweenVehicles)
                {
                    continue;
                }
                Vector3 along = Vector3.Transform(Vector3.UnitZ, candidate.Bezier.GetDirection(0.5f));
                if (along.X * f.X + along.Z * f.Y > -0.9f)
                {
                    continue;
                }
                for (float t = MoveLaneEndMargin; t <= 1f - MoveLaneEndMargin; t += 0.1f)
                {
                    Vector3 p = candidate.Bezier.GetPosition(t, true);
                    Vector2 d = new(p.X - player.X, p.Z - player.Z);
                    float d2 = d.LengthSquared();
                    if (d2 < min2 || d2 > max2 || Vector2.Dot(d, f) <= 0f || MathF.Abs(d.X * f.Y - d.Y * f.X) > AheadHalfWidth)
                    {
                        continue;
                    }
                    if (NearAnyMonitored(p, min2) || IsVehicleInProgress(candidate, t - DistanceBetweenVehicles / length, 0, 2f) != BlockageType.None
                        || CarNear(p))
                    {
                        continue;
                    }
                    lane = candidate;
                    progress = t;
                    spot = p;
                    return true;
                }
            }
        }
        return false;
    }

    static bool OnTheRoadAhead(Vector3 p, Vector3 player, Vector3 heading)
    {
        Vector2 f = new(heading.X, heading.Z);
        float length = f.Length();
        if (length < 1e-4f)
        {
            return false;
        }
        f /= length;
        Vector2 d = new(p.X - player.X, p.Z - player.Z);
        float ahead = Vector2.Dot(d, f);
        float across = MathF.Abs(d.X * f.Y - d.Y * f.X);
        // Round a corner close ahead it would meet the player at the junction: only farther on.
        return ahead > 0f && (across < AheadHalfWidth || ahead < AheadClear);
    }

    /// <summary>The move limit, inside the band where a car would be sent underground again.</summary>
    float MaxMoveDistance() => MaxMoveDistance(MoveMaxDistance);

    float MaxMoveDistance(float wanted)
    {
        float band = MathF.Sqrt(Mode3Band * (CachedGraphicsTier > 0 ? 1f : LowTierBandScale)) * 0.9f;
        return MathF.Min(wanted, band);
    }

    /// <summary>Fills the ring buffer with the ordinary roads whose middle could hold a spot in range; returns how many.</summary>
    int RoadsInRing(Vector3 player)
    {
        MapTrafficData map = ActiveMapTrafficData!;
        if (_ringMap != map)
        {
            _ringMap = map;
            _roadMiddles = new Vector3[map.RoadCount];
            _ring = new int[map.RoadCount];
            for (int r = 0; r < map.RoadCount; r++)
            {
                TrafficRoadData road = map.RoadData[r];
                _roadMiddles[r] = road.LaneCount > 0 ? road.Lanes[0].Bezier.GetPosition(0.5f, true) : new Vector3(float.MaxValue);
            }
        }
        // A road's middle lies within half its length of any spot on it; the grid's roads are about 100 m long.
        const float reach = 70f;
        float outer = MathF.Max(MaxMoveDistance(), MaxMoveDistance(OncomingMaxDistance)) + reach;
        float inner = MathF.Max(0f, MoveMinDistance - reach);
        int n = 0;
        for (int r = 0; r < map.RoadCount; r++)
        {
            if (map.RoadData[r].IntersectionID >= 0 || map.RoadData[r].LaneCount == 0)
            {
                continue;
            }
            float d2 = FlatDistanceSquared(_roadMiddles[r], player);
            if (d2 <= outer * outer && d2 >= inner * inner)
            {
                _ring[n++] = r;
            }
        }
        return n;
    }

    bool NearAnyMonitored(Vector3 p, float min2)
    {
        for (int m = 0; m < TrafficMonitoredTransforms.Count; m++)
        {
            if (FlatDistanceSquared(TrafficMonitoredTransforms[m].Transform.Position, p) < min2)
            {
                return true;
            }
        }
        return false;
    }

    /// <summary>Any car body (on a lane or knocked off it) within the spacing of the point.</summary>
    bool CarNear(Vector3 p)
    {
        float d2 = DistanceBetweenVehicles * DistanceBetweenVehicles;
        for (int i = 0; i < CarObjects.Count; i++)
        {
            SceneObject? obj = CarObjects[i].VehicleObj;
            if (obj != null && !obj.WasDestroyed && FlatDistanceSquared(obj.Transform.Position, p) < d2)
            {
                return true;
            }
        }
        return false;
    }

    /// <summary>Whether any active camera could see a car at the point: inside its widened view and not behind a building.</summary>
    bool SeenByAnyCamera(Vector3 p)
    {
        World? world = Object.World;
        if (world == null)
        {
            return false;
        }
        List<Camera> cameras = world.All<Camera>();
        Vector3 min = p + new Vector3(-SightHalfSize, 0f, -SightHalfSize);
        Vector3 max = p + new Vector3(SightHalfSize, 2f * SightHalfSize, SightHalfSize);
        for (int i = 0; i < cameras.Count; i++)
        {
            Camera cam = cameras[i];
            if (!cam.IsActiveAndEnabled)
            {
                continue;
            }
            Frustum.Fill(cam.WorldToCamera * WideProjection(cam), _sightPlanes);
            if (!Frustum.Intersects(_sightPlanes, min, max))
            {
                continue;
            }
            if (!HiddenBehindBuildings(cam.Transform.Position, p))
            {
                return true;
            }
        }
        return false;
    }

    static Matrix4x4 WideProjection(Camera cam)
    {
        if (cam.ProjectionOverride != null || cam.Orthographic)
        {
            return cam.Projection;
        }
        float fov = MathF.Min(170f, cam.FieldOfView + 2f * SightMarginDegrees);
        return Matrix4x4.CreatePerspectiveFieldOfView(fov * Mathx.Deg2Rad, cam.Aspect, cam.NearClip, cam.FarClip);
    }

    /// <summary>Every line from the camera to the car's body (middle, front and back of its roof) ends on a building first.</summary>
    bool HiddenBehindBuildings(Vector3 eye, Vector3 p)
    {
        int walls = SightBlockingLayers;
        if (walls == 0)
        {
            return false;
        }
        Vector3 across = new(eye.Z - p.Z, 0f, p.X - eye.X);
        float acrossLength = across.Length();
        across = acrossLength > 0.01f ? across / acrossLength : Vector3.UnitX;
        return Blocked(eye, p + new Vector3(0f, 1f, 0f), walls)
            && Blocked(eye, p + new Vector3(0f, 2.2f, 0f) + across * 2.5f, walls)
            && Blocked(eye, p + new Vector3(0f, 2.2f, 0f) - across * 2.5f, walls);
    }

    static bool Blocked(Vector3 from, Vector3 to, int mask)
    {
        Vector3 d = to - from;
        float length = d.Length();
        if (length < 0.01f)
        {
            return false;
        }
        return Physics.Raycast(from, d / length, out RaycastHit hit, length, mask) && hit.Distance < length - 0.5f;
    }

    /// <summary>Takes a far car off its lane and puts it, cruising, on the new lane spot, sorted into its mode there.</summary>
    void MoveVehicle(AIVehicleLaneData e, TrafficLaneData from, int index, TrafficLaneData to, float progress, Vector3 spot)
    {
        VehicleTrafficData c = CarObjects[e.VehicleID];
        from.ActiveAIVehicles.RemoveAt(index);
        from.TotalActiveAIVehicles--;
        e.VehicleProgress = progress;
        e.VehicleSpeed = 1f;
        e.TimeUntilNextProgressCheck = 0f;
        e.TimeUntilNextDistanceCheck = 0f;
        e.LastBlockageReason = BlockageType.None;
        to.ActiveAIVehicles.Add(e);
        to.TotalActiveAIVehicles++;
        MarkLane(to.RoadID, ActiveMapTrafficData!.RoadData[to.RoadID].Lanes.IndexOf(to));
        c.SecondsFar = 0f;
        c.LaneChangePositionOffset = Vector3.Zero;
        c.KerbOffset = 0f;
        c.KerbShift = Vector3.Zero;
        c.LastYPoint = spot.Y;
        c.RaycastYPoint = spot.Y;
        c.RaycastUpVector = Vector3.UnitY;
        Transform target = c.VehicleBody != null ? c.VehicleBody.Transform : c.VehicleObj!.Transform;
        target.SetPositionAndRotation(spot, to.Bezier.GetDirection(progress));
        e.TimeUntilNextDistanceCheck = UpdateAICalculationMode(e, to, spot);
        LastBroughtNearVehicle = e.VehicleID;
        if (_nearStatus != null)
        {
            _nearStatus.BroughtNear++;
        }
    }
}
