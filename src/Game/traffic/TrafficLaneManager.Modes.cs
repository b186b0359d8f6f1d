/*
 * Sorts vehicles into calculation modes 0 (nearest) to 3 (farthest) and moves their scene objects
 * to match. UpdateCalculationsOn decides whether RunFrame or RunPhysicsStep advances the lane
 * entries, and UpdateMovementOn decides which of them places the bodies. Advancing comes first:
 * through AlignToRoad it leaves a point in LastTargetPosition, which the placement passes then
 * copy to the body. SetCalculationMode keeps the per-mode counts that size the frame's ray budget,
 * so a mode changed without it would skew that budget.
 */
using System.Numerics;
using SirenCity.Platform;

namespace SirenCity.Game.Traffic;

// Calculation modes (level of detail by distance to the monitored objects), the frame and physics-step passes,
// and the alignment of vehicle bodies to the road surface.
public sealed partial class TrafficLaneManager
{
    /// <summary>
    /// The bands are squared distances, compared with DistanceSquared: 1000 is about 31.6 units,
    /// 20000 about 141 and 40000 exactly 200.
    /// </summary>
    const float Mode1Band = 1000f;
    const float Mode2Band = 20000f;
    const float Mode3Band = 40000f;
    /// <summary>
    /// Scales the squared bands, so the distances shrink only by its square root, about 0.577: mode
    /// 3 then starts near 115 units instead of 200.
    /// </summary>
    const float LowTierBandScale = 0.333f;
    const float RaycastBudgetPerFiveVehicles = 2f;
    const float LowTierRaycastBudgetPerFiveVehicles = 1.75f;
    /// <summary>
    /// The ray starts this far above the lane point and, being 30 long, ends 20 below it: for a
    /// point at height 5 it covers 15 down to -15.
    /// </summary>
    const float RoadProbeHeight = 10f;
    const float RoadProbeLength = 30f;
    const float SmoothingPerSecond = 10f;
    const float WheelSpinDegreesPerSecond = 360f;

    /// <summary>
    /// Both passes test this first, because they go on to use ActiveMapTrafficData without a null
    /// check.
    /// </summary>
    bool TrafficWorkAllowed => TotalAIVehicles > 0 && CachedTrafficMonitoredTransformCount > 0 && CachedActiveMap >= 0;

    public override void onFrame() => RunFrame(Time.deltaTime);

    /// <summary>The frame hook's work for a frame of <paramref name="deltaTime"/> seconds (benchmarks call it).</summary>
    internal void RunFrame(float deltaTime)
    {
        if (!TrafficWorkAllowed)
        {
            return;
        }
        // Reset per frame, not per physics step, so when vehicles advance in physics steps, the
        // steps run between two frames share one budget.
        RaycastsThisFrame = 0;
        float perFive = CachedGraphicsTier == 0 ? LowTierRaycastBudgetPerFiveVehicles : RaycastBudgetPerFiveVehicles;
        // With 12 vehicles in modes 0 to 2 the normal tier gets 12 / 5 * 2 = 4.8, rounded up to 5;
        // with 20 it gets 8 and the low tier 7. Mode 3 vehicles cast no rays and are left out.
        MaxRaycastsPerFrame = Mathx.CeilToInt((CalcMode1Count + CalcMode0Count + CalcMode2Count) / 5f * perFive);
        NearPlayerWork(deltaTime);
        // With both kinds of work in the physics step nothing is left to do per frame, but the
        // budget above must still be renewed for the steps.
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
        for (int r = NextActiveRoad(-1); r >= 0; r = NextActiveRoad(r))
        {
            TrafficRoadData road = map.RoadData[r];
            if (UpdateCalculationsOn == UpdateModes.PerFrame)
            {
                // Advancing runs before placement, so the bodies get this frame's target points
                // and not the last frame's.
                UpdateAIMovement(road, deltaTime);
            }
            if (UpdateMovementOn == UpdateModes.PerFrame)
            {
                FramePlacementPass(road);
            }
            // Tested only after the movement, which may have sent the last vehicle to another
            // road. Clearing the mark of road r does not disturb the scan, which looks only beyond
            // r.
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
                // A missing body ends the whole step, not just this road; the marks stay, so the
                // next step starts again from the first marked road.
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
        for (int r = NextActiveRoad(-1); r >= 0; r = NextActiveRoad(r))
        {
            TrafficRoadData road = map.RoadData[r];
            // Here the entries advance by the step time, so vehicles can change road, and the walk
            // must use the marks of all occupied roads, not just the near ones.
            UpdateAIMovement(road, stepTime);
            if (!PhysicsPass(road, out _))
            {
                return;
            }
            ForgetRoadIfEmpty(r, road);
        }
    }

    void FramePlacementPass(TrafficRoadData road)
    {
        List<TrafficLaneData> lanes = road.Lanes;
        for (int l = 0; l < lanes.Count; l++)
        {
            List<AIVehicleLaneData> vehicles = lanes[l].ActiveAIVehicles;
            for (int v = 0; v < vehicles.Count; v++)
            {
                AIVehicleLaneData e = vehicles[v];
                if (e.CalculationMode >= 3)
                {
                    if (ShortRoadOptimization)
                    {
                        // With this option one far vehicle stands for the whole road: the vehicles
                        // behind it and the lanes not yet reached are skipped too.
                        return;
                    }
                    continue;
                }
                VehicleTrafficData c = CarObjects[e.VehicleID];
                // A vehicle knocked off its lane is moved by physics, and writing the lane point
                // here would pull it back.
                if (!c.IsOnRoad && !c.IsAllowedOffRoadMovement)
                {
                    continue;
                }
                PlaceVehicle(c);
            }
        }
    }

    /// <summary>
    /// False when a vehicle's body has gone: the rest of this physics step's pass is skipped. <paramref name="near"/>
    /// is false only when the whole road was looked at and holds no vehicle in modes 0 to 2.
    /// </summary>
    bool PhysicsPass(TrafficRoadData road, out bool near)
    {
        near = false;
        List<TrafficLaneData> lanes = road.Lanes;
        for (int l = 0; l < lanes.Count; l++)
        {
            List<AIVehicleLaneData> vehicles = lanes[l].ActiveAIVehicles;
            for (int v = 0; v < vehicles.Count; v++)
            {
                AIVehicleLaneData e = vehicles[v];
                if (e.CalculationMode >= 3)
                {
                    if (ShortRoadOptimization)
                    {
                        // The rest of the road was not looked at, so it is reported as near;
                        // otherwise the caller would clear a mark that a nearer vehicle still
                        // needs.
                        near = true;
                        return true;
                    }
                    continue;
                }
                near = true;
                VehicleTrafficData c = CarObjects[e.VehicleID];
                if (!BodyExists(c.VehicleBody))
                {
                    return false;
                }
                // Off-lane vehicles get their handler's physics update, and the others are placed,
                // if placement belongs to the physics step at all.
                bool onLane = c.IsOnRoad || c.IsAllowedOffRoadMovement;
                if (!onLane)
                {
                    c.CarHandler?.TrafficAIPhysicsUpdate();
                }
                if (UpdateMovementOn == UpdateModes.PerPhysicsStep && onLane && c.CarHandler != null && !c.CarHandler.IsDestroyed)
                {
                    PlaceVehicle(c);
                }
            }
        }
        return true;
    }

    static bool BodyExists(PhysicsBody? body) => body != null && !body.WasDestroyed;

    void PlaceVehicle(VehicleTrafficData c)
    {
        Transform target = c.VehicleBody != null ? c.VehicleBody.Transform : c.VehicleObj!.Transform;
        Vector3 position = c.LastTargetPosition;
        // The limit is a squared distance, so a vehicle within 0.00001 units of the despawn point
        // counts as parked there and gets no lane-change offset.
        if ((c.IsAllowedOffRoadMovement || c.IsChangingLane)
            && Vector3.DistanceSquared(target.Position, DespawnCarPosition) >= 0.0000000001f)
        {
            position += c.LaneChangePositionOffset;
        }
        target.Position = position;
    }

    /// <summary>
    /// Used right after a forced AlignToRoad, when a vehicle enters a nearer mode: it jumps to the
    /// fresh target point, without the lane-change offset.
    /// </summary>
    void PlaceAtTarget(VehicleTrafficData c)
    {
        Transform target = c.VehicleBody != null ? c.VehicleBody.Transform : c.VehicleObj!.Transform;
        target.Position = c.LastTargetPosition;
    }

    /// <summary>Sorts a vehicle into its calculation mode by distance and sets up its body; returns seconds until the next check.</summary>
    public float UpdateAICalculationMode(AIVehicleLaneData LaneData, TrafficLaneData CurLane, Vector3 Position)
    {
        float delay = AssignCalculationMode(LaneData, CurLane, Position);
        // Read after the sort, so the new mode counts. A vehicle that has just become far leaves
        // the mark alone; the physics pass clears it when it finds no near vehicle there.
        if (LaneData.CalculationMode < 3)
        {
            MarkNearRoad(CurLane.RoadID);
        }
        return delay;
    }

    float AssignCalculationMode(AIVehicleLaneData LaneData, TrafficLaneData CurLane, Vector3 Position)
    {
        AIVehicleLaneData e = LaneData;
        VehicleTrafficData c = CarObjects[e.VehicleID];
        // The nearest monitored object decides. With an empty list the distance stays at the
        // maximum and the vehicle falls into mode 3.
        float d2 = float.MaxValue;
        for (int m = 0; m < TrafficMonitoredTransforms.Count; m++)
        {
            float candidate = Vector3.DistanceSquared(Position, TrafficMonitoredTransforms[m].Transform.Position);
            if (candidate < d2)
            {
                d2 = candidate;
            }
        }
        float f = CachedGraphicsTier > 0 ? 1f : LowTierBandScale;
        bool onLane = c.IsOnRoad;
        PhysicsBody? body = c.VehicleBody;

        // The bands are tested from the farthest inwards, so each test needs only a lower bound.
        // At 150 units the squared distance is 22500: mode 2 on the normal tier (below 40000, at
        // least 20000), but mode 3 on the low tier, where that band starts at 13320.
        if (d2 >= Mode3Band * f)
        {
            // In each band the body is set up only on entering the mode; a vehicle already in it
            // just gets its next delay.
            if (e.CalculationMode == 3)
            {
                return 0.5f;
            }
            SetCalculationMode(e, 3);
            if (body != null)
            {
                body.Interpolate = false;
                body.IsKinematic = true;
                body.UseGravity = false;
                body.DetectCollisions = false;
            }
            c.CarHandler?.SetPhysicsWheelsActive(false);
            if (TrafficActionWhenFar == ActionWhenFar.MoveInactiveUnderground)
            {
                Transform parked = body != null ? body.Transform : c.VehicleObj!.Transform;
                parked.Position = DespawnCarPosition;
            }
            return 0.5f;
        }

        if (d2 >= Mode2Band * f)
        {
            if (e.CalculationMode == 2)
            {
                if (onLane)
                {
                    // Passes a time step of 1, not the frame's, so the smoothing factor is 10 and
                    // an unforced ray waits for (2 + 1) * 1 = 3 on the ray timer.
                    AlignToRoad(c, CurLane, e, Position, 1f, false);
                }
                // The delay sets how stale a mode can get: on the lane 0.2 seconds here and 0.05
                // in mode 1, but 3 seconds off the lane and 5 in mode 0.
                return onLane ? 0.2f : 3f;
            }
            // Must come before the setup below, which works on the local body and would otherwise
            // have nothing to configure.
            if (TrafficActionWhenFar == ActionWhenFar.DisableSceneObject && !BodyExists(body) && c.VehicleObj != null)
            {
                body = c.VehicleObj.AddComponent<PhysicsBody>();
                c.VehicleBody = body;
            }
            SetCalculationMode(e, 2);
            if (body != null)
            {
                body.Interpolate = false;
            }
            if (onLane)
            {
                SetOnLaneBody(c, body, collisions: false);
                // Needs the new mode to be set already, since AlignToRoad reads it from the entry.
                // Forcing the ray bypasses the budget and takes the ground height without easing,
                // so the vehicle does not slide in from an old height.
                AlignToRoad(c, CurLane, e, Position, 1f, true);
                PlaceAtTarget(c);
            }
            else
            {
                SetOffLaneBody(c, body);
            }
            return onLane ? 0.2f : 3f;
        }

        if (d2 >= Mode1Band * f)
        {
            if (e.CalculationMode == 1)
            {
                return onLane ? 0.05f : 3f;
            }
            SetCalculationMode(e, 1);
            if (body != null)
            {
                body.Interpolate = false;
            }
            if (onLane)
            {
                SetOnLaneBody(c, body, collisions: true);
                AlignToRoad(c, CurLane, e, Position, 1f, true);
                PlaceAtTarget(c);
            }
            else
            {
                SetOffLaneBody(c, body);
            }
            return onLane ? 0.05f : 3f;
        }

        if (e.CalculationMode == 0)
        {
            return 5f;
        }
        SetCalculationMode(e, 0);
        if (onLane)
        {
            AlignToRoad(c, CurLane, e, Position, 1f, true);
            PlaceAtTarget(c);
            if (body != null)
            {
                // Switched on only after the jump to the lane point, so that the jump itself is
                // made without interpolation.
                body.Interpolate = true;
            }
            SetOnLaneBody(c, body, collisions: true);
        }
        else
        {
            if (body != null)
            {
                body.Interpolate = true;
            }
            SetOffLaneBody(c, body);
        }
        return 5f;
    }

    /// <summary>
    /// On the lane the body is kinematic: its position comes from the placement passes, not from
    /// forces. Mode 2 leaves collisions off, modes 0 and 1 need them.
    /// </summary>
    static void SetOnLaneBody(VehicleTrafficData c, PhysicsBody? body, bool collisions)
    {
        if (body != null)
        {
            body.IsKinematic = true;
            body.UseGravity = false;
            body.DetectCollisions = collisions;
        }
        c.CarHandler?.SetPhysicsWheelsActive(false);
    }

    static void SetOffLaneBody(VehicleTrafficData c, PhysicsBody? body)
    {
        if (body != null)
        {
            body.IsKinematic = false;
            body.UseGravity = true;
            body.DetectCollisions = true;
        }
        c.CarHandler?.SetPhysicsWheelsActive(true);
    }

    void SetCalculationMode(AIVehicleLaneData e, int mode)
    {
        // An entry whose mode is outside 0 to 3 is taken off no count and only added to the new
        // one. For the rest the total of the four counts stays the same.
        switch (e.CalculationMode)
        {
            case 0: CalcMode0Count--; break;
            case 1: CalcMode1Count--; break;
            case 2: CalcMode2Count--; break;
            case 3: CalcMode3Count--; break;
        }
        e.CalculationMode = mode;
        switch (mode)
        {
            case 0: CalcMode0Count++; break;
            case 1: CalcMode1Count++; break;
            case 2: CalcMode2Count++; break;
            default: CalcMode3Count++; break;
        }
    }

    /// <summary>
    /// Turns a lane position into the body's pose: heading eased towards the lane's cached heading, height and
    /// tilt from a ground ray cast within the frame's budget, wheels spun in mode 0. Leaves the placement point in
    /// LastTargetPosition.
    /// </summary>
    public void AlignToRoad(VehicleTrafficData CurCarData, TrafficLaneData CurLane, AIVehicleLaneData CurVehicleLaneData,
        Vector3 WantedVehiclePosition, float DeltaTime, bool ForceRaycast)
    {
        VehicleTrafficData c = CurCarData;
        AIVehicleLaneData e = CurVehicleLaneData;
        SceneObject? obj = c.VehicleObj;
        if (obj == null || obj.WasDestroyed)
        {
            // LastTargetPosition keeps its old value here, so callers must not take it as updated.
            return;
        }
        Vector3 w = WantedVehiclePosition;
        float h = w.Y;
        int mode = e.CalculationMode;
        if (mode <= 2)
        {
            Transform transform = obj.Transform;
            // With a step of 0.02 seconds this is 0.2: a fifth of the remaining gap in heading and
            // height is closed per call.
            float smoothing = DeltaTime * SmoothingPerSecond;
            float targetYaw = YawOf(CurLane.Bezier.GetDirection(e.VehicleProgress));
            // Taken before the tilt below changes the rotation; the turn at the end is measured
            // from the tilted pose to this heading.
            float newYaw = Mathx.LerpAngle(YawOf(transform.Rotation), targetYaw, smoothing);
            if (!NeverRaycast)
            {
                c.LastYBezierPos = w.Y;
                bool hit = false;
                if (ShouldRaycast(c, mode, DeltaTime, ForceRaycast))
                {
                    RaycastsThisFrame++;
                    if (Physics.Raycast(w + new Vector3(0f, RoadProbeHeight, 0f), -Vector3.UnitY, out RaycastHit ground,
                        RoadProbeLength, RoadLayer))
                    {
                        hit = true;
                        if (c.IsOnRoad)
                        {
                            SetUpAxis(transform, ground.Normal);
                        }
                        // LastYPoint holds the eased height and RaycastYPoint the true ground
                        // height, so the calls between two rays can go on easing towards the last
                        // hit.
                        h = ForceRaycast ? ground.Point.Y : Mathx.Lerp(c.LastYPoint, ground.Point.Y, smoothing);
                        c.TimeSinceLastValidRaycast = 0f;
                        c.RaycastUpVector = ground.Normal;
                        c.LastYPoint = h;
                        c.RaycastYPoint = ground.Point.Y;
                    }
                }
                if (!hit)
                {
                    // The timer grows only without a hit, and its value decides in ShouldRaycast
                    // when the next ray is due.
                    c.TimeSinceLastValidRaycast += DeltaTime;
                    if (c.IsOnRoad)
                    {
                        SetUpAxis(transform, c.RaycastUpVector);
                    }
                    h = Mathx.Lerp(c.LastYPoint, c.RaycastYPoint, smoothing);
                    c.LastYPoint = h;
                }
            }
            if (c.IsOnRoad)
            {
                if (NeverRaycast && ForceRaycast)
                {
                    SetUpAxis(transform, Vector3.UnitY);
                }
                float turn = Mathx.DeltaAngle(YawOf(transform.Rotation), newYaw);
                // Multiplying on the right turns about the vehicle's own up axis, so the tilt just
                // set is kept.
                transform.Rotation *= Quaternion.CreateFromAxisAngle(Vector3.UnitY, turn * Mathx.Deg2Rad);
            }
        }
        if (mode == 0)
        {
            // At speed 1 a wheel makes one full turn per second, which is 7.2 degrees in a step of
            // 0.02 seconds.
            Quaternion spin = Quaternion.CreateFromAxisAngle(Vector3.UnitX,
                DeltaTime * WheelSpinDegreesPerSecond * e.VehicleSpeed * Mathx.Deg2Rad);
            List<SceneObject> wheels = c.Wheels;
            for (int i = 0; i < wheels.Count; i++)
            {
                Transform wheel = wheels[i].Transform;
                wheel.LocalRotation *= spin;
            }
        }
        // Only the height can differ from the wanted point; with NeverRaycast it is the curve's
        // own height.
        c.LastTargetPosition = new Vector3(w.X, h, w.Z);
    }

    bool ShouldRaycast(VehicleTrafficData c, int mode, float deltaTime, bool force)
    {
        if (force)
        {
            return true;
        }
        if (OnlyRaycastWhenActivated)
        {
            return false;
        }
        // Farther modes cast less often: with a step of 0.02 seconds mode 0 waits 0.02 since the
        // last hit and mode 2 waits 0.06.
        if (c.TimeSinceLastValidRaycast < (mode + 1) * deltaTime)
        {
            return false;
        }
        // All modes share one counter, and forced rays count in it too. With a budget of 5, modes
        // 1 and 2 stop at 5 rays, while mode 0 may go on until 10.
        int budget = mode == 0 ? 2 * MaxRaycastsPerFrame : MaxRaycastsPerFrame;
        if (RaycastsThisFrame >= budget)
        {
            // Over budget a vehicle still casts once it has gone too long without a hit.
            float grace = (RaycastsThisFrame == 0 ? 5f : 6f) * deltaTime;
            return c.TimeSinceLastValidRaycast > grace;
        }
        return true;
    }

    /// <summary>Heading in degrees of a rotation's forward axis (positive turns +Z towards +X).</summary>
    static float YawOf(Quaternion rotation)
    {
        // Height is ignored, so a pitched vehicle keeps its heading; a forward axis along +X gives
        // 90.
        Vector3 forward = Vector3.Transform(Vector3.UnitZ, rotation);
        return MathF.Atan2(forward.X, forward.Z) * Mathx.Rad2Deg;
    }

    /// <summary>Tilts the object so its up axis points along <paramref name="up"/>, keeping its heading as far as it can.</summary>
    static void SetUpAxis(Transform transform, Vector3 up)
    {
        float lengthSquared = up.LengthSquared();
        // A vector this short has no usable direction, and dividing by its length would spoil the
        // rotation.
        if (lengthSquared < 1e-8f)
        {
            return;
        }
        Quaternion rotation = transform.Rotation;
        Vector3 currentUp = Vector3.Transform(Vector3.UnitY, rotation);
        Vector3 wanted = up / MathF.Sqrt(lengthSquared);
        // Within about 0.03 degrees the tilt is left as it is, which spares a needless write of
        // the rotation.
        if (Vector3.Dot(currentUp, wanted) > 0.9999999f)
        {
            return;
        }
        transform.Rotation = Rotations.FromToRotation(currentUp, wanted) * rotation;
    }
}
