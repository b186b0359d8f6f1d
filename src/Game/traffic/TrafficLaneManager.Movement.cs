/*
 * Moves the vehicles of a road by raising each lane entry's progress from 0 to 1, at a speed set
 * by what blocks the lane ahead. For a vehicle on its lane, a step runs in a fixed order:
 * calculation mode, blockage and speed, alignment of the body, progress, then the lane end. A
 * vehicle knocked off its lane only waits for its next distance check. ReachLaneEnd hands a
 * vehicle over by renting a new entry on the next lane and dropping the old one, so state that
 * must outlast a lane belongs in CarObjects, found by VehicleID.
 */
using System.Numerics;
using SirenCity.Platform;

namespace SirenCity.Game.Traffic;

// Lane following: every vehicle of a road advances one time step along its lane.
public sealed partial class TrafficLaneManager
{
    /// <summary>Progress per second at VehicleSpeed 1 is this divided by the lane's length (m/s).</summary>
    const float CruisingSpeed = 15f;
    const float DeadEndRecheckDelay = 10f;

    /// <summary>
    /// Seconds until the next blockage check of a vehicle standing at progress 1, indexed by
    /// calculation mode 0 to 3: the farther the vehicle, the longer the wait.
    /// </summary>
    static readonly float[] StoppedAtLaneEndRecheck = { 0.1f, 0.25f, 0.5f, 1.5f };

    /// <summary>Advances every vehicle of one road by <paramref name="DeltaTime"/> seconds.</summary>
    public void UpdateAIMovement(TrafficRoadData CurRoad, float DeltaTime) => UpdateAIMovement(CurRoad, -1, DeltaTime);

    /// <summary>The same for road <paramref name="roadId"/>, looking only at the lanes marked as holding vehicles.</summary>
    void UpdateAIMovement(TrafficRoadData CurRoad, int roadId, float DeltaTime)
    {
        float dt = DeltaTime;
        float distance = DistanceBetweenVehicles;
        List<TrafficLaneData> lanes = CurRoad.Lanes;
        for (int i = NextHeldLane(roadId, CurRoad.LaneCount, -1); i >= 0; i = NextHeldLane(roadId, CurRoad.LaneCount, i))
        {
            TrafficLaneData lane = lanes[i];
            if (lane.TotalActiveAIVehicles <= 0)
            {
                ForgetLaneIfEmpty(roadId, i, lane);
                continue;
            }
            LaneBezierHandler curve = lane.Bezier;
            float length = curve.GetLength(LaneAccuracy, false);
            List<AIVehicleLaneData> vehicles = lane.ActiveAIVehicles;
            // Backwards, so the entry in hand can leave the list.
            for (int v = vehicles.Count - 1; v >= 0; v--)
            {
                AIVehicleLaneData e = vehicles[v];
                VehicleTrafficData c = CarObjects[e.VehicleID];

                // Runs before the test for being on the road, so knocked-off vehicles in modes 0
                // to 2 are updated too.
                if (e.CalculationMode < 3)
                {
                    c.CarHandler?.TrafficAIUpdate();
                }

                if (!c.IsOnRoad)
                {
                    if (e.TimeUntilNextDistanceCheck <= 0f)
                    {
                        Vector3 bodyPosition = c.VehicleObj!.Transform.Position;
                        float delay = UpdateAICalculationMode(e, lane, bodyPosition);
                        if (e.CalculationMode == 3)
                        {
                            // The distance timer stays at or below zero, so the next step sorts
                            // the vehicle again, this time by its lane point instead of its body.
                            PutBackOnLane(c);
                        }
                        else
                        {
                            e.TimeUntilNextDistanceCheck = delay;
                        }
                    }
                    else
                    {
                        e.TimeUntilNextDistanceCheck -= dt;
                    }
                    // Off its lane the entry stays frozen: a lane point that ran on at cruising speed could never
                    // be caught by the vehicle driving back to it.
                    continue;
                }

                c.Speed = e.VehicleSpeed;

                Vector3 wanted = default;
                // Mode 3 needs the lane point only when a distance check is due. A vehicle leaving
                // mode 3 at that check therefore has a real point for the alignment further down.
                if (e.CalculationMode < 3 || e.TimeUntilNextDistanceCheck <= 0f)
                {
                    wanted = curve.GetPosition(e.VehicleProgress, e.CalculationMode < 3);
                }

                if (c.IsOnRoad && e.TimeUntilNextDistanceCheck <= 0f)
                {
                    e.TimeUntilNextDistanceCheck = UpdateAICalculationMode(e, lane, wanted);
                }

                // Needs a value here because the condition below can stop before SirenHold sets
                // it.
                bool toKerb = false;
                if (e.TimeUntilNextProgressCheck <= 0f)
                {
                    BlockageType blockage = IsVehicleInProgress(lane, e.VehicleProgress, e.CalculationMode, 1f);
                    if (blockage == BlockageType.None && e.VehicleProgress < 1f && PlayerSirenOn && e.CalculationMode <= 1
                        && SirenHold(lane, e, wanted, out float cap, out toKerb))
                    {
                        e.VehicleSpeed = Mathx.MoveTowards(e.VehicleSpeed, cap, SirenBraking * dt);
                        blockage = BlockageType.PlayerSiren;
                    }
                    else if (blockage == BlockageType.None && e.VehicleProgress < 1f)
                    {
                        // Speed grows by 1 per second, so a stopped vehicle cruises after about a
                        // second. The test comes before the addition, so the last step can pass 1
                        // slightly: 0.99 with a 0.02 s step ends at 1.01.
                        if (e.VehicleSpeed < 1f)
                        {
                            e.VehicleSpeed += dt;
                        }
                    }
                    else
                    {
                        if (e.CalculationMode <= 1 && blockage == BlockageType.Player && e.TimeUntilHornCanBeUsedAgain <= 0f)
                        {
                            SoundHorn(e, c);
                        }
                        if (e.VehicleProgress >= 1f)
                        {
                            if (e.VehicleSpeed <= 0f)
                            {
                                e.TimeUntilNextProgressCheck = StoppedAtLaneEndRecheck[Math.Min(e.CalculationMode, 3)];
                            }
                        }
                        else
                        {
                            // Any blockage in mid-lane stops the vehicle within one step, while
                            // the siren branch brakes it gradually.
                            e.VehicleSpeed = 0f;
                        }
                    }
                    e.LastBlockageReason = blockage;
                }

                if (e.CalculationMode <= 2 && e.VehicleSpeed > 0f)
                {
                    AlignToRoad(c, lane, e, wanted, dt, false);
                }
                // A remaining offset keeps this call going after the siren no longer asks for the
                // kerb.
                if (c.KerbOffset != 0f || toKerb)
                {
                    MoveToKerb(c, lane, e, toKerb, dt);
                }

                // Dividing by the length gives the same road speed on every lane. At speed 1 on a
                // 60 m lane, a 0.02 s step adds 1 / 60 * 0.02 * 15 = 0.005, which is 0.3 m.
                e.VehicleProgress = Mathx.MoveTowards(e.VehicleProgress, 1f, e.VehicleSpeed / length * dt * CruisingSpeed);

                bool changedLane = false;
                // A waiting vehicle stays at progress 1 and comes here on each step; the progress
                // timer spaces only the blockage check.
                if (e.VehicleProgress >= 1f)
                {
                    e.VehicleProgress = 1f;
                    changedLane = ReachLaneEnd(lane, v, e, distance);
                }

                e.TimeUntilNextProgressCheck -= dt;
                e.TimeUntilNextDistanceCheck -= dt;
                e.TimeUntilHornCanBeUsedAgain -= dt;
                if (changedLane)
                {
                    // The old entry is returned only after the last write to it, and after
                    // ReachLaneEnd has rented its successor.
                    _entryPool.Push(e);
                }
            }
        }
    }

    /// <summary>At the end of its lane: a dead end parks the vehicle, else it moves on once every next lane agrees.</summary>
    bool ReachLaneEnd(TrafficLaneData lane, int index, AIVehicleLaneData e, float distance)
    {
        if (lane.JointLaneCount <= 0)
        {
            e.TimeUntilNextProgressCheck = DeadEndRecheckDelay;
            e.VehicleSpeed = 0f;
            return false;
        }
        if (SirenHoldsJunction(lane, e))
        {
            e.VehicleSpeed = 0f;
            e.LastBlockageReason = BlockageType.PlayerSiren;
            return false;
        }
        List<JointLaneData> joints = lane.JointLanes;
        // Every next lane must have room, though only one is then drawn, so a single full lane
        // holds the vehicle. The spacing is turned into progress on the joint lane: 10 m on a 50 m
        // lane is 0.2.
        for (int j = 0; j < lane.JointLaneCount; j++)
        {
            TrafficLaneData joint = GetLane(joints[j]);
            if (!CanJoinLane(joint, e, distance / joint.Bezier.GetLength(LaneAccuracy, false), true))
            {
                e.VehicleSpeed = 0f;
                if (e.CalculationMode == 3)
                {
                    e.TimeUntilNextProgressCheck = 1f;
                }
                else if (e.CalculationMode == 2)
                {
                    e.TimeUntilNextProgressCheck = 0.5f;
                }
                return false;
            }
        }
        JointLaneData to = joints[TrafficRandom.Range(0, lane.JointLaneCount)];
        TrafficLaneData next = GetLane(to);
        // The entry is appended before the old one is removed, so index stays valid even if a lane
        // leads back to itself.
        next.ActiveAIVehicles.Add(RentEntry(e.VehicleID, 0f, e.VehicleSpeed, e.CalculationMode));
        next.TotalActiveAIVehicles++;
        // Movement visits only marked lanes, so without this the vehicle could stand still on its
        // new one.
        MarkLane(to.RoadID, to.LaneID);
        if (e.CalculationMode < 3)
        {
            MarkNearRoad(next.RoadID);
        }
        lane.ActiveAIVehicles.RemoveAt(index);
        lane.TotalActiveAIVehicles--;
        return true;
    }

    void SoundHorn(AIVehicleLaneData e, VehicleTrafficData c)
    {
        // Both random draws come before the audio test, so a car without a horn sound uses up the
        // same numbers.
        e.TimeUntilHornCanBeUsedAgain = TrafficRandom.Range(1f, 5f);
        float pitch = TrafficRandom.Range(0.9f, 1.1f);
        if (c.HornAudio != null)
        {
            c.HornAudio.pitch = pitch;
            c.HornAudio.Play();
        }
    }

    /// <summary>A knocked-off vehicle found far from the player goes back on its lane at its entry's progress.</summary>
    static void PutBackOnLane(VehicleTrafficData c)
    {
        c.IsAllowedOffRoadMovement = false;
        c.IsOnRoad = true;
        c.CarHandler?.ResetVehicle();
        if (c.VehicleBody != null)
        {
            // Lane following places the body from here on, so forces and gravity must not move it.
            c.VehicleBody.IsKinematic = true;
            c.VehicleBody.UseGravity = false;
        }
    }
}
