using System.Numerics;
using SirenCity.Platform;

namespace SirenCity.Game.Traffic;

// Calculation modes: the level of detail of a vehicle by its distance to the nearest monitored object, and the body
// each mode gives it.
public sealed partial class TrafficLaneManager
{
    const float Mode1Band = 1000f;
    const float Mode2Band = 20000f;
    const float Mode3Band = 40000f;
    const float LowTierBandScale = 0.333f;

    /// <summary>
    /// One calculation mode: the squared distance from which it holds, whether its body takes collisions on the
    /// lane, and the seconds until the vehicle is sorted again on and off its lane.
    /// </summary>
    readonly record struct ModeBand(int Mode, float Band, bool Collisions, float OnLaneRecheck, float OffLaneRecheck);

    // Farthest first: a vehicle is in the first mode whose band its distance reaches, else in the last.
    static readonly ModeBand[] ModeBands =
    {
        new(3, Mode3Band, Collisions: false, OnLaneRecheck: 0.5f, OffLaneRecheck: 0.5f),
        new(2, Mode2Band, Collisions: false, OnLaneRecheck: 0.2f, OffLaneRecheck: 3f),
        new(1, Mode1Band, Collisions: true, OnLaneRecheck: 0.05f, OffLaneRecheck: 3f),
        new(0, 0f, Collisions: true, OnLaneRecheck: 5f, OffLaneRecheck: 5f),
    };

    /// <summary>Sorts a vehicle into its calculation mode by distance and sets up its body; returns seconds until the next check.</summary>
    public float UpdateAICalculationMode(AIVehicleLaneData LaneData, TrafficLaneData CurLane, Vector3 Position)
    {
        float delay = AssignCalculationMode(LaneData, CurLane, Position);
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
        ModeBand band = BandAt(NearestMonitoredDistanceSquared(Position));
        bool onLane = c.IsOnRoad;
        float recheck = onLane ? band.OnLaneRecheck : band.OffLaneRecheck;
        if (e.CalculationMode != band.Mode)
        {
            EnterMode(band, c, e, CurLane, Position, onLane);
        }
        else if (band.Mode == 2 && onLane)
        {
            // Mode 2 has no per-frame alignment: its vehicles keep to the road surface at each check.
            AlignToRoad(c, CurLane, e, Position, 1f, false);
        }
        return recheck;
    }

    float NearestMonitoredDistanceSquared(Vector3 position)
    {
        float d2 = float.MaxValue;
        for (int m = 0; m < TrafficMonitoredTransforms.Count; m++)
        {
            float candidate = Vector3.DistanceSquared(position, TrafficMonitoredTransforms[m].Transform.Position);
            if (candidate < d2)
            {
                d2 = candidate;
            }
        }
        return d2;
    }

    ModeBand BandAt(float d2)
    {
        // The low graphics tier draws its bands at a third of the distance.
        float f = CachedGraphicsTier > 0 ? 1f : LowTierBandScale;
        for (int i = 0; i < ModeBands.Length - 1; i++)
        {
            if (d2 >= ModeBands[i].Band * f)
            {
                return ModeBands[i];
            }
        }
        return ModeBands[^1];
    }

    void EnterMode(ModeBand band, VehicleTrafficData c, AIVehicleLaneData e, TrafficLaneData lane, Vector3 position, bool onLane)
    {
        PhysicsBody? body = c.VehicleBody;
        if (band.Mode == 2 && TrafficActionWhenFar == ActionWhenFar.DisableSceneObject && !BodyExists(body) && c.VehicleObj != null)
        {
            body = c.VehicleObj.AddComponent<PhysicsBody>();
            c.VehicleBody = body;
        }
        SetCalculationMode(e, band.Mode);
        if (body != null)
        {
            // Only the nearest vehicles are smoothed between physics steps.
            body.Interpolate = band.Mode == 0;
        }
        if (band.Mode == 3)
        {
            SetOnLaneBody(c, body, band.Collisions);
            if (TrafficActionWhenFar == ActionWhenFar.MoveInactiveUnderground)
            {
                Transform parked = body != null ? body.Transform : c.VehicleObj!.Transform;
                parked.Position = DespawnCarPosition;
            }
            return;
        }
        if (!onLane)
        {
            SetOffLaneBody(c, body);
            return;
        }
        if (band.Mode == 0)
        {
            // The nearest mode sets the vehicle on the road before its body takes collisions again.
            AlignToRoad(c, lane, e, position, 1f, true);
            PlaceAtTarget(c);
            SetOnLaneBody(c, body, band.Collisions);
            return;
        }
        SetOnLaneBody(c, body, band.Collisions);
        AlignToRoad(c, lane, e, position, 1f, true);
        PlaceAtTarget(c);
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
}
