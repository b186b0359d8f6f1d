using System.Numerics;
using SirenCity.Platform;

namespace SirenCity.Game.Traffic;

// Taking back a vehicle that drove itself back to its lane, or that gave up trying.
public sealed partial class TrafficLaneManager
{
    const int SeatSamples = 32;

    /// <summary>
    /// Moves a vehicle's lane entry to the point of its lane nearest <paramref name="position"/> and places the
    /// body there, so a vehicle back from a drive joins its lane where it stands instead of jumping to the point
    /// its entry ran on to meanwhile.
    /// </summary>
    public void SeatOnLaneNear(VehicleTrafficData c, Vector3 position)
    {
        if (!FindEntry(c, out TrafficLaneData? lane, out AIVehicleLaneData? e))
        {
            return;
        }
        LaneBezierHandler curve = lane.Bezier;
        float bestT = 0f;
        float best = float.MaxValue;
        for (int i = 0; i <= SeatSamples; i++)
        {
            float t = i / (float)SeatSamples;
            float d = FlatDistanceSquared(curve.GetPosition(t, true), position);
            if (d < best)
            {
                best = d;
                bestT = t;
            }
        }
        // Narrow down between the neighbouring samples.
        float lo = MathF.Max(0f, bestT - 1f / SeatSamples);
        float hi = MathF.Min(1f, bestT + 1f / SeatSamples);
        for (int i = 0; i < 24; i++)
        {
            float a = lo + (hi - lo) / 3f;
            float b = hi - (hi - lo) / 3f;
            if (FlatDistanceSquared(curve.GetPosition(a, true), position) < FlatDistanceSquared(curve.GetPosition(b, true), position))
            {
                hi = b;
            }
            else
            {
                lo = a;
            }
        }
        bestT = (lo + hi) * 0.5f;
        e.VehicleProgress = bestT;
        e.VehicleSpeed = 0f;
        e.TimeUntilNextProgressCheck = 0f;
        AlignToRoad(c, lane, e, curve.GetPosition(bestT, e.CalculationMode < 3), 1f, true);
        PlaceAtTarget(c);
    }

    static float FlatDistanceSquared(Vector3 a, Vector3 b)
    {
        float dx = a.X - b.X;
        float dz = a.Z - b.Z;
        return dx * dx + dz * dz;
    }

    /// <summary>
    /// Whether seating the vehicle on its lane (at the point nearest <paramref name="position"/>, or at its entry's
    /// progress when <paramref name="atEntry"/>) would put its body, made solid and unmovable, into a monitored
    /// object: the player's vehicle would be thrown clear at any speed. It waits till the way is clear.
    /// </summary>
    public bool SeatWouldHitMonitored(VehicleTrafficData c, Vector3 position, bool atEntry)
    {
        if (!FindEntry(c, out TrafficLaneData? lane, out AIVehicleLaneData? e))
        {
            return false;
        }
        LaneBezierHandler curve = lane.Bezier;
        float t = e.VehicleProgress;
        if (!atEntry)
        {
            float best = float.MaxValue;
            for (int i = 0; i <= SeatSamples; i++)
            {
                float u = i / (float)SeatSamples;
                float d = FlatDistanceSquared(curve.GetPosition(u, true), position);
                if (d < best)
                {
                    best = d;
                    t = u;
                }
            }
        }
        Vector3 seat = curve.GetPosition(t, true);
        const float clear = SeatClearance * SeatClearance;
        for (int m = 0; m < TrafficMonitoredTransforms.Count; m++)
        {
            SceneObject watched = TrafficMonitoredTransforms[m];
            // Only a body that can be pushed is at risk; a watcher without one is not.
            PhysicsBody? body = watched.GetComponent<PhysicsBody>();
            if (body != null && !body.IsKinematic && FlatDistanceSquared(watched.Transform.Position, seat) < clear)
            {
                return true;
            }
        }
        return false;
    }

    /// <summary>Metres between a seat point and a monitored object's origin within which the two bodies could overlap.</summary>
    const float SeatClearance = 6.5f;

    /// <summary>Puts an off-lane vehicle back on its lane at once, as the far reset does, with its wheels off.</summary>
    public void PutBackOnLaneNow(VehicleTrafficData c)
    {
        PutBackOnLane(c);
        c.CarHandler?.SetPhysicsWheelsActive(false);
        if (c.VehicleBody != null)
        {
            c.VehicleBody.Velocity = Vector3.Zero;
            c.VehicleBody.AngularVelocity = Vector3.Zero;
        }
        if (FindEntry(c, out TrafficLaneData? lane, out AIVehicleLaneData? e) && e.CalculationMode < 3)
        {
            AlignToRoad(c, lane, e, lane.Bezier.GetPosition(e.VehicleProgress, true), 1f, true);
            PlaceAtTarget(c);
        }
    }

    /// <summary>The lane and lane entry of a live vehicle.</summary>
    bool FindEntry(VehicleTrafficData c, [System.Diagnostics.CodeAnalysis.NotNullWhen(true)] out TrafficLaneData? lane,
        [System.Diagnostics.CodeAnalysis.NotNullWhen(true)] out AIVehicleLaneData? entry)
    {
        lane = null;
        entry = null;
        int id = CarObjects.IndexOf(c);
        MapTrafficData? map = ActiveMapTrafficData;
        if (id < 0 || map == null)
        {
            return false;
        }
        for (int r = 0; r < map.RoadData.Count; r++)
        {
            List<TrafficLaneData> lanes = map.RoadData[r].Lanes;
            for (int l = 0; l < lanes.Count; l++)
            {
                List<AIVehicleLaneData> vehicles = lanes[l].ActiveAIVehicles;
                for (int v = 0; v < vehicles.Count; v++)
                {
                    if (vehicles[v].VehicleID == id)
                    {
                        lane = lanes[l];
                        entry = vehicles[v];
                        return true;
                    }
                }
            }
        }
        return false;
    }
}
