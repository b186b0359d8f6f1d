using System.Numerics;
using SirenCity.Platform;

namespace SirenCity.Game.Traffic;

// Making way for the siren: with the player's siren on, a car ahead of the ambulance in its direction pulls towards
// the kerb within its lane and slows to a stop until the ambulance has passed, a car about to enter a junction the
// ambulance is coming to waits at the line, and a car behind the ambulance keeps no faster than it, so none
// overtakes. These stops are PlayerSiren blockages. With the siren off nothing here runs.
public sealed partial class TrafficLaneManager
{
    /// <summary>The player's siren is on (the game sets it every frame from the ambulance's sirens).</summary>
    public bool PlayerSirenOn;
    /// <summary>Metres ahead of the ambulance within which a car makes way, and approaching a junction within which its traffic waits.</summary>
    public float SirenReach = 60f;
    /// <summary>Metres behind the ambulance within which a car keeps to its speed.</summary>
    public float SirenBehindReach = 40f;
    /// <summary>How far a car making way moves towards the kerb, metres: what its lane leaves beside it.</summary>
    public float KerbPullOver = 0.8f;
    /// <summary>The lane speed (fraction of cruising) a car making way slows to: a crawl along the kerb, or 0 to stop.</summary>
    public float SirenCrawl = 0.2f;

    /// <summary>Metres to either side of the ambulance's line that its own carriageway takes.</summary>
    const float SirenAcross = 8f;
    /// <summary>Metres ahead of the ambulance, and the ambulance's speed (m/s) below which it is stuck behind the car rather than passing.</summary>
    const float SirenCloseBehind = 20f;
    const float SirenPassingSpeed = 5f;
    /// <summary>A car has been passed once the ambulance's middle is this far beyond it, metres.</summary>
    const float SirenPassed = 6f;
    /// <summary>Lane speed lost per second while making way (about 12 m/s², a firm stop).</summary>
    const float SirenBraking = 0.8f;
    /// <summary>Metres per second a car moves sideways to the kerb and back.</summary>
    const float KerbSpeed = 1f;

    Vector3 _sirenAt;
    Vector3 _sirenForward;
    float _sirenSpeed;
    SceneObject? _sirenOf;
    PhysicsBody? _sirenBody;

    /// <summary>
    /// Whether the car makes way for the siren now, and the lane speed (fraction of cruising) it keeps to; also
    /// whether it pulls towards the kerb.
    /// </summary>
    bool SirenHold(TrafficLaneData lane, AIVehicleLaneData e, Vector3 at, out float cap, out bool toKerb)
    {
        cap = 1f;
        toKerb = false;
        if (!RefreshSiren())
        {
            return false;
        }
        Vector3 heading = Vector3.Transform(Vector3.UnitZ, lane.Bezier.GetDirection(e.VehicleProgress));
        Vector2 f = new(_sirenForward.X, _sirenForward.Z);
        Vector2 h = new(heading.X, heading.Z);
        float headingLength = h.Length();
        // Only traffic going the ambulance's way makes way; oncoming cars keep their lane.
        if (headingLength < 1e-4f || Vector2.Dot(f, h) < 0.5f * headingLength)
        {
            return false;
        }
        Vector2 d = new(at.X - _sirenAt.X, at.Z - _sirenAt.Z);
        float along = Vector2.Dot(d, f);
        float across = MathF.Abs(d.X * f.Y - d.Y * f.X);
        if (across > SirenAcross)
        {
            return false;
        }
        if (along > -SirenPassed && along < SirenReach)
        {
            // Close ahead of an ambulance that is not getting by, a crawl would only hold it up: drive on.
            if (along < SirenCloseBehind && _sirenSpeed < SirenPassingSpeed)
            {
                return false;
            }
            cap = SirenCrawl;
            toKerb = true;
            return true;
        }
        if (along <= -SirenPassed && along > -SirenBehindReach)
        {
            // Behind: never faster than the ambulance, so it is never overtaken.
            cap = Math.Clamp(_sirenSpeed / CruisingSpeed, 0f, 1f);
            return cap < 1f;
        }
        return false;
    }

    /// <summary>Whether a car at the end of its lane waits for the ambulance before entering the junction there.</summary>
    bool SirenHoldsJunction(TrafficLaneData lane, AIVehicleLaneData e)
    {
        if (!PlayerSirenOn || e.CalculationMode > 1 || lane.JointLaneCount == 0 || !RefreshSiren())
        {
            return false;
        }
        TrafficLaneData next = GetLane(lane.JointLanes[0]);
        if (ActiveMapTrafficData!.RoadData[next.RoadID].IntersectionID < 0)
        {
            return false;
        }
        Vector3 end = lane.Bezier.GetPosition(1f, true);
        Vector2 d = new(end.X - _sirenAt.X, end.Z - _sirenAt.Z);
        float distance = d.Length();
        if (distance > SirenReach)
        {
            return false;
        }
        // A car going the ambulance's way in front of it clears the junction rather than stand in its path.
        Vector3 heading = Vector3.Transform(Vector3.UnitZ, lane.Bezier.GetDirection(1f));
        if (heading.X * _sirenForward.X + heading.Z * _sirenForward.Z > 0.5f)
        {
            return false;
        }
        // Coming to it, or already in it.
        return distance < RoadJunctionReach || Vector2.Dot(d, new Vector2(_sirenForward.X, _sirenForward.Z)) > 0f;
    }

    /// <summary>Metres from a junction's stop line within which the ambulance is in the junction.</summary>
    const float RoadJunctionReach = 16f;

    /// <summary>Eases the car's sideways shift towards the kerb, or back to the lane's middle, and records it for placing.</summary>
    void MoveToKerb(VehicleTrafficData c, TrafficLaneData lane, AIVehicleLaneData e, bool toKerb, float dt)
    {
        float wanted = toKerb ? KerbPullOver : 0f;
        if (c.KerbOffset == wanted)
        {
            return;
        }
        c.KerbOffset = Mathx.MoveTowards(c.KerbOffset, wanted, KerbSpeed * dt);
        Vector3 right = Vector3.Transform(Vector3.UnitX, lane.Bezier.GetDirection(e.VehicleProgress));
        right.Y = 0f;
        c.KerbShift = right.LengthSquared() > 1e-8f ? Vector3.Normalize(right) * c.KerbOffset : Vector3.Zero;
    }

    /// <summary>The ambulance's place, flat heading and speed now; false when there is none.</summary>
    bool RefreshSiren()
    {
        if (TrafficMonitoredTransforms.Count == 0)
        {
            return false;
        }
        SceneObject player = TrafficMonitoredTransforms[0];
        if (player.WasDestroyed)
        {
            return false;
        }
        if (_sirenOf != player)
        {
            _sirenOf = player;
            _sirenBody = player.GetComponent<PhysicsBody>();
        }
        Transform t = player.Transform;
        _sirenAt = t.Position;
        Vector3 forward = t.Forward;
        forward.Y = 0f;
        _sirenForward = forward.LengthSquared() > 1e-6f ? Vector3.Normalize(forward) : Vector3.UnitZ;
        Vector3 v = _sirenBody != null && !_sirenBody.WasDestroyed ? _sirenBody.Velocity : Vector3.Zero;
        _sirenSpeed = MathF.Max(0f, Vector3.Dot(v, _sirenForward));
        return true;
    }
}
