/*
 * Writes the positions AlignToRoad left in LastTargetPosition to the vehicles' bodies, or to their
 * scene objects when they have none. Both passes walk a road's lanes and their ActiveAIVehicles,
 * use VehicleID as the index into CarObjects, and hand vehicles in modes below 3 to PlaceVehicle.
 * AlignToRoad must therefore have run first; only position is written here, since it has already
 * set the rotation.
 */
using System.Numerics;
using SirenCity.Platform;

namespace SirenCity.Game.Traffic;

// The frame and physics-step passes over a road: placing the vehicles that follow their lanes, and the physics
// work of the vehicles near the monitored objects.
public sealed partial class TrafficLaneManager
{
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
                        // Ends the whole road, not just this lane: one entry in mode 3 or above
                        // stands for the rest.
                        return;
                    }
                    continue;
                }
                VehicleTrafficData c = CarObjects[e.VehicleID];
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
                        // The remaining vehicles go unseen, so the road cannot be reported as
                        // empty of near ones.
                        near = true;
                        return true;
                    }
                    continue;
                }
                // Set before the body check, so near is true even when the pass returns false.
                near = true;
                VehicleTrafficData c = CarObjects[e.VehicleID];
                if (!BodyExists(c.VehicleBody))
                {
                    return false;
                }
                bool onLane = c.IsOnRoad || c.IsAllowedOffRoadMovement;
                if (!onLane)
                {
                    // A vehicle off its lane is moved by its own handler, whatever
                    // UpdateMovementOn says.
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
        // The squared limit equals 0.00001 units of distance: a vehicle parked at
        // DespawnCarPosition gets no lane-change offset.
        if ((c.IsAllowedOffRoadMovement || c.IsChangingLane)
            && Vector3.DistanceSquared(target.Position, DespawnCarPosition) >= 0.0000000001f)
        {
            position += c.LaneChangePositionOffset;
        }
        // MoveToKerb keeps KerbShift in step with KerbOffset. Both shifts go into a local copy, so
        // LastTargetPosition doesn't accumulate them over repeated calls.
        if (c.KerbOffset != 0f)
        {
            position += c.KerbShift;
        }
        target.Position = position;
    }

    /// <summary>
    /// Leaves out the lane-change and kerb shifts, so SeatOnLaneNear and PutBackOnLaneNow put the
    /// vehicle exactly on the aligned point.
    /// </summary>
    void PlaceAtTarget(VehicleTrafficData c)
    {
        Transform target = c.VehicleBody != null ? c.VehicleBody.Transform : c.VehicleObj!.Transform;
        target.Position = c.LastTargetPosition;
    }
}
