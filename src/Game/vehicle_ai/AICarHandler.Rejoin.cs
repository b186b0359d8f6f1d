using System.Numerics;
using SirenCity.Game.Traffic;
using SirenCity.Platform;

namespace SirenCity.Game.VehicleAi;

// The way back to the lane: the delay after a knock, the waypoint generation spread one probe per frame, the
// end of the drive, and the bound on how long a vehicle may stay off its lane.
public sealed partial class AICarHandler
{
    /// <summary>The run's record of knocked-off traffic.</summary>
    RejoinStatus Telemetry => (Object.World ?? World.Current).Context.Get<RejoinStatus>();

    /// <summary>Where a rejoin drive stands, for the debug overlay.</summary>
    public enum RejoinStage
    {
        OnLane = 0,
        Waiting = 1,
        Planning = 2,
        Following = 3,
        Rejoined = 4,
    }

    /// <summary>Seconds a rejoining vehicle may stay off its lane before it is put back on it.</summary>
    public float RejoinGiveUpSeconds = 45f;
    /// <summary>Horizontal metres from the last waypoint at which the drive back counts as arrived.</summary>
    public float ArrivalDistance = 5f;

    const float RejoinDelaySeconds = 2f;
    const float EndPointProbeHeight = 5f;
    const float EndPointProbeLength = 100f;
    const float EndPointSampleRadius = 100f;
    const float PieceLength = 20f;
    const float GroundProbeLength = 50f;
    const float PointSampleRadius = 50f;
    const float EdgeSampleRadius = 10f;
    const float OffMeshSampleRadius = 1f;
    const float AcrossSampleRadius = 5f;
    const float AcrossStep = 5f;
    const float OtherEdgeMinDistance = 5f;
    const float WaypointSampleRadius = 15f;
    const float DestinationProbeHeight = 3f;

    // PERF: one run at a time per vehicle, so its working lists and paths are kept and reused.
    readonly NavMeshPath _path = new();
    readonly NavMeshPath _temporaryPath = new();
    readonly List<Vector3> _finalPaths = new();
    readonly List<Vector3> _pathTempStorage = new();
    SequenceHandle? _rejoinRun;
    bool _planning;
    float _offLaneSeconds = -1f;
    float _planAge;

    /// <summary>Seconds a plan is followed before it is rebuilt from where the car has got to.</summary>
    public float ReplanSeconds = 12f;

    /// <summary>The stage of the current (or last) drive back.</summary>
    public RejoinStage Stage { get; private set; }

    /// <summary>Game time at which the last drive back ended on the lane.</summary>
    public double RejoinedAt { get; private set; } = double.NegativeInfinity;

    /// <summary>Seconds the vehicle has been off its lane in rejoin mode; -1 while on it.</summary>
    public float OffLaneSeconds => _offLaneSeconds;

    static int GroundLayers =>
        Physics.DefaultRaycastLayers & ~(Layers.MaskOf(Layers.AI) | Layers.MaskOf(Layers.Player) | Layers.MaskOf(Layers.Walker));

    /// <summary>Starts the way back after a knock: the rejoin delay, with this drive's state fresh.</summary>
    void StartRejoin()
    {
        // A drive that once ended must not end the next one at once, and a run of an earlier knock must not
        // publish over this one's: every knock starts a single fresh run.
        PathData.HasReachedDestination = false;
        PathData.HasPathGenerated = false;
        PathData.Path = null;
        StopSequence(_rejoinRun);
        _planning = false;
        if (_offLaneSeconds < 0f)
        {
            _offLaneSeconds = 0f;
            Telemetry.KnockedOff++;
        }
        Stage = RejoinStage.Waiting;
        _rejoinRun = StartSequence(InitialRejoinPathDelay());
    }

    /// <summary>Waits two seconds after the knock, then plans the way back.</summary>
    public IEnumerator<Wait> InitialRejoinPathDelay()
    {
        yield return Wait.Seconds(RejoinDelaySeconds);
        GenerateRejoinPath();
    }

    /// <summary>Plans the way back to the vehicle's lane point as it stands now.</summary>
    public void GenerateRejoinPath()
    {
        if (SelfVehicleData == null)
        {
            return;
        }
        _rejoinRun = StartSequence(GeneratePath(SelfVehicleData.LastTargetPosition));
    }

    /// <summary>
    /// Builds the rejoin waypoints over many frames: the path between the mesh points under the vehicle and the
    /// destination, cut into pieces of 20 m at most and grounded, each point moved a quarter of the way across
    /// the road from the nearer edge, then the ground under the destination.
    /// </summary>
    public IEnumerator<Wait> GeneratePath(Vector3 Destination)
    {
        _planning = true;
        if (!Physics.Raycast(Transform.Position + Vector3.UnitY * EndPointProbeHeight, -Vector3.UnitY, out RaycastHit ground,
                EndPointProbeLength, GroundLayers)
            || !NavMesh.SamplePositionOnActive(ground.Point, out NavMeshHit StartPointHitNav, EndPointSampleRadius))
        {
            _planning = false;
            yield break;
        }
        yield return Wait.Frame;
        if (!Physics.Raycast(Destination + Vector3.UnitY * EndPointProbeHeight, -Vector3.UnitY, out ground, EndPointProbeLength, GroundLayers)
            || !NavMesh.SamplePositionOnActive(ground.Point, out NavMeshHit EndPointHitNav, EndPointSampleRadius))
        {
            _planning = false;
            yield break;
        }
        yield return Wait.Frame;
        NavMeshPath TemporaryPath = _temporaryPath;
        // Only a path that reaches the lane point is a way back; one that stops short would be driven for ever.
        if (!NavMesh.CalculatePathOnActive(StartPointHitNav.position, EndPointHitNav.position, TemporaryPath)
            || TemporaryPath.status != NavMeshPathStatus.PathComplete || TemporaryPath.corners.Count == 0)
        {
            _planning = false;
            yield break;
        }
        // The car sets off along the mesh path's own corners at once; the finished plan takes over from them.
        PublishPlan(TemporaryPath.corners, 1);
        yield return Wait.Frame;

        List<Vector3> FinalPaths = _finalPaths;
        FinalPaths.Clear();
        Vector3 LastPos = TemporaryPath.corners[0];
        for (int i = 1; i < TemporaryPath.corners.Count; i++)
        {
            Vector3 corner = TemporaryPath.corners[i];
            int WantedSplits = Mathx.CeilToInt(Vector3.Distance(LastPos, corner) / PieceLength);
            float LastY = float.MinValue;
            for (int Split = 0; Split < WantedSplits; Split++)
            {
                float t = Mathx.Clamp01(Split / (float)WantedSplits);
                float x = LastPos.X + (corner.X - LastPos.X) * t;
                float z = LastPos.Z + (corner.Z - LastPos.Z) * t;
                float y = LastY != float.MinValue ? LastY : LastPos.Y + (corner.Y - LastPos.Y) * t;
                var at = new Vector3(x, y, z);
                int road = TrafficLaneManager.Instance?.RoadLayer ?? Layers.MaskOf(Layers.Road);
                Vector3 p = at;
                if (Physics.Raycast(at, -Vector3.UnitY, out RaycastHit hit, GroundProbeLength, road)
                    || Physics.Raycast(at, Vector3.UnitY, out hit, GroundProbeLength, road))
                {
                    p = hit.Point;
                }
                if (NavMesh.SamplePositionOnActive(p, out NavMeshHit sampled, PointSampleRadius))
                {
                    FinalPaths.Add(sampled.position);
                    LastY = sampled.position.Y;
                }
                yield return Wait.Frame;
            }
            LastPos = corner;
        }

        List<Vector3> PathTempStorage = _pathTempStorage;
        PathTempStorage.Clear();
        for (int i = 0; i < FinalPaths.Count; i++)
        {
            if (!NavMesh.FindClosestEdgeOnActive(FinalPaths[i], out NavMeshHit edge)
                || !NavMesh.SamplePositionOnActive(edge.position, out NavMeshHit ClosestEdge, EdgeSampleRadius))
            {
                continue;
            }
            Vector3 OffMeshPositions = Vector3.Zero;
            int WantedSplits = 0;
            float LastY = 0f;
            Vector3 ForwardComparedToPrevious = PathTempStorage.Count == 0
                ? -Transform.Forward
                : SafeNormalize(PathTempStorage[^1] - ClosestEdge.position);
            for (int Split = 0; Split < 360; Split += 30)
            {
                Vector3 d = Vector3.Transform(ForwardComparedToPrevious, Quaternion.CreateFromAxisAngle(Vector3.UnitY, Split * Mathx.Deg2Rad));
                Vector3 from = ClosestEdge.position + d * 2f + Vector3.UnitY * 5f;
                if (Physics.Raycast(from, -Vector3.UnitY, out RaycastHit probe, GroundProbeLength, GroundLayers))
                {
                    if (!NavMesh.SamplePositionOnActive(probe.Point, out _, OffMeshSampleRadius))
                    {
                        WantedSplits++;
                        OffMeshPositions += probe.Point;
                        LastY += Split;
                    }
                }
                else
                {
                    Log.Error("Failed to hit ground alignment raycast!");
                }
                yield return Wait.Frame;
            }
            if (WantedSplits > 0)
            {
                float MedianAngle = LastY / WantedSplits;
                Vector3 mean = OffMeshPositions / WantedSplits;
                Vector3 DirToOtherEdge = SafeNormalize(new Vector3(ClosestEdge.position.X - mean.X, 0f, ClosestEdge.position.Z - mean.Z));
                bool DiffEdgeFound = false;
                for (int Split = 1; Split <= 4 && !DiffEdgeFound; Split++)
                {
                    if (!NavMesh.SamplePositionOnActive(ClosestEdge.position + DirToOtherEdge * (Split * AcrossStep), out NavMeshHit across, AcrossSampleRadius)
                        || !NavMesh.FindClosestEdgeOnActive(across.position, out NavMeshHit otherEdge)
                        || !NavMesh.SamplePositionOnActive(otherEdge.position, out NavMeshHit e, EdgeSampleRadius))
                    {
                        continue;
                    }
                    if (Vector3.Distance(ClosestEdge.position, e.position) >= OtherEdgeMinDistance)
                    {
                        DiffEdgeFound = true;
                        float f = MedianAngle < 180f ? 0.25f : 0.75f;
                        if (NavMesh.SamplePositionOnActive(ClosestEdge.position + (e.position - ClosestEdge.position) * f,
                                out NavMeshHit waypoint, WaypointSampleRadius))
                        {
                            PathTempStorage.Add(waypoint.position);
                            yield return Wait.Frame;
                        }
                    }
                }
            }
            yield return Wait.Frame;
        }

        if (Physics.Raycast(Destination + Vector3.UnitY * DestinationProbeHeight, -Vector3.UnitY, out RaycastHit under, GroundProbeLength, GroundLayers))
        {
            PathTempStorage.Add(under.Point);
        }
        PublishPlan(PathTempStorage, 0);
        _planning = false;
        // The plan is followed as it stands, not rebuilt at once: every new list restarts at its first point,
        // which by then lies behind the car, and a car sent back to it over and over never gets home. An old
        // plan is rebuilt from where the car is (UpdateRejoinClock).
        _planAge = 0f;
    }

    /// <summary>Path length within which a new plan may pick up ahead of its first waypoint, metres.</summary>
    const float PickUpReach = 40f;

    /// <summary>
    /// Makes <paramref name="points"/> (from index <paramref name="first"/>) the waypoints being followed. A plan
    /// that replaces one being driven picks up at the waypoint the car has got to, not at its first point,
    /// which by then may lie behind it. An empty list leaves the plan as it was.
    /// </summary>
    void PublishPlan(List<Vector3> points, int first)
    {
        if (points.Count <= first)
        {
            return;
        }
        List<Vector3> plan = PathData.GeneratedPath;
        plan.Clear();
        for (int i = first; i < points.Count; i++)
        {
            plan.Add(points[i]);
        }
        PathData.HasPathGenerated = true;
        PathData.CurPathId = PickUpIndex(plan, Transform.Position);
        PathData.Path = null;
    }

    /// <summary>The waypoint to head for first: the nearest one early in the plan, or the next if the car is past it.</summary>
    static int PickUpIndex(List<Vector3> plan, Vector3 here)
    {
        int best = 0;
        float bestDistance = float.MaxValue;
        float along = 0f;
        for (int i = 0; i < plan.Count && along <= PickUpReach; i++)
        {
            if (i > 0)
            {
                along += Vector3.Distance(plan[i - 1], plan[i]);
            }
            float d = FlatDistanceSquared(plan[i], here);
            if (d < bestDistance)
            {
                bestDistance = d;
                best = i;
            }
        }
        if (best + 1 < plan.Count)
        {
            Vector3 leg = plan[best + 1] - plan[best];
            Vector3 gone = here - plan[best];
            if (leg.X * gone.X + leg.Z * gone.Z > 0f)
            {
                best++;
            }
        }
        return best;
    }

    static float FlatDistanceSquared(Vector3 a, Vector3 b)
    {
        float dx = a.X - b.X;
        float dz = a.Z - b.Z;
        return dx * dx + dz * dz;
    }

    static Vector3 SafeNormalize(Vector3 v)
    {
        float length = v.Length();
        return length > 1e-6f ? v / length : Vector3.UnitZ;
    }

    /// <summary>Knocks the vehicle off its lane without contact data: no sound, damage or hit count.</summary>
    public void DebugBringOffRoad() => OnImpact(null);

    /// <summary>
    /// On the last waypoint the corner is never advanced, so the drive would circle it for ever: near enough
    /// to it, the vehicle has arrived.
    /// </summary>
    void CheckArrival()
    {
        Vector3 last = PathData.GeneratedPath[^1];
        Vector3 here = SelfBody!.Position;
        float dx = here.X - last.X;
        float dz = here.Z - last.Z;
        if (dx * dx + dz * dz <= ArrivalDistance * ArrivalDistance)
        {
            PathData.HasReachedDestination = true;
        }
    }

    /// <summary>The end of following: the vehicle goes back on its lane, next to where it stands.</summary>
    void EndRejoinDrive()
    {
        PhysicsBody body = SelfBody!;
        if (TrafficLaneManager.Instance?.SeatWouldHitMonitored(SelfVehicleData!, body.Position, atEntry: false) == true)
        {
            HoldStill();
            return;
        }
        body.UseGravity = true;
        body.IsKinematic = true;
        SelfVehicleData!.IsOnRoad = true;
        // A plan still being finished has nothing left to do.
        StopSequence(_rejoinRun);
        _planning = false;
        TrafficLaneManager.Instance?.SeatOnLaneNear(SelfVehicleData, body.Position);
        SetHazardsActive(false);
        SetPhysicsWheelsActive(false);
        PathData.HasPathGenerated = false;
        TimeSinceLastImpact = 0.1f;
        NoteBackOnLane(reset: false);
        Stage = RejoinStage.Rejoined;
        RejoinedAt = Time.time;
    }

    /// <summary>Brakes to a stop where it stands (waiting for the player to clear its lane).</summary>
    void HoldStill()
    {
        AICarInputs inputs = Inputs;
        inputs.InputAcceleration = 0f;
        inputs.InputVertical = 0f;
        inputs.InputBrake = 1f;
        inputs.IsHandbrakeActive = true;
    }

    /// <summary>Counts the off-lane time of a rejoining vehicle and puts back one that has tried too long.</summary>
    void UpdateRejoinClock(float dt)
    {
        if (_offLaneSeconds < 0f)
        {
            return;
        }
        _offLaneSeconds += dt;
        Stage = PathData.HasPathGenerated ? RejoinStage.Following : _planning ? RejoinStage.Planning : RejoinStage.Waiting;
        if (PathData.HasPathGenerated && !_planning)
        {
            _planAge += dt;
            if (_planAge >= ReplanSeconds && !IsDestroyed)
            {
                GenerateRejoinPath();
            }
        }
        // No way back found, or none driven in time: the vehicle is put back on its lane rather than left
        // stranded (a stranded car next to the player would never reach the far reset).
        if (_offLaneSeconds >= RejoinGiveUpSeconds && !IsDestroyed
            && (SelfBody == null || TrafficLaneManager.Instance?.SeatWouldHitMonitored(SelfVehicleData!, SelfBody.Position, atEntry: true) != true))
        {
            StopSequence(_rejoinRun);
            _planning = false;
            Telemetry.GaveUp++;
            TrafficLaneManager.Instance?.PutBackOnLaneNow(SelfVehicleData!);
        }
    }

    /// <summary>The vehicle goes with all traffic while still off its lane.</summary>
    void NoteGoneOffLane()
    {
        if (_offLaneSeconds >= 0f)
        {
            Telemetry.Despawned++;
            _offLaneSeconds = -1f;
        }
    }

    /// <summary>The vehicle is on its lane again, by its own drive or by a reset.</summary>
    void NoteBackOnLane(bool reset)
    {
        if (_offLaneSeconds < 0f)
        {
            return;
        }
        if (reset)
        {
            Telemetry.PutBack++;
            Stage = RejoinStage.OnLane;
        }
        else
        {
            Telemetry.Rejoined++;
        }
        Telemetry.LongestRejoinSeconds = Math.Max(Telemetry.LongestRejoinSeconds, _offLaneSeconds);
        _offLaneSeconds = -1f;
    }
}
