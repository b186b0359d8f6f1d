using System.Numerics;
using SirenCity.Game.Roads;
using SirenCity.Game.Traffic;
using SirenCity.Platform;

namespace SirenCity.Game;

// The vehicle and camera switches that play start, the mission, fuel and on-foot steps share, and the respawn heading.
public sealed partial class GameManager
{
    /// <summary>The city's roads, for the heading of a vehicle put back on a respawn point; optional.</summary>
    public RoadGraph? Roads;

    /// <summary>Enables or disables the camera follow component on the play camera.</summary>
    public void SetCameraFollow(bool on)
    {
        var follow = mainCamera != null ? mainCamera.GetComponent<FollowCamera>() : null;
        if (follow != null) follow.Enabled = on;
    }

    /// <summary>Stops the engine of the player's vehicle: no drive, it coasts to a stop.</summary>
    public void StopPlayerEngine()
    {
        var car = PlayerController();
        car?.StopEngine();
    }

    /// <summary>Starts the engine of the player's vehicle.</summary>
    public void StartPlayerEngine()
    {
        var car = PlayerController();
        car?.StartEngine();
    }

    /// <summary>Switches the player vehicle's sirens over (the HUD's siren control; play start).</summary>
    public void SireOnOff() => PS?.AlarmSet();

    /// <summary>Traffic makes way while the player's vehicle has its sirens on.</summary>
    void TellTrafficOfSiren()
    {
        var traffic = TrafficLaneManager.Instance;
        if (traffic != null) traffic.PlayerSirenOn = HasCarScript && PS != null && !PS.WasDestroyed && PS.moop_enabled;
    }

    /// <summary>
    /// Rights the player's vehicle (the reset control): upright on the nearest free road lane, facing along it, at
    /// rest and repaired, so a van wedged against a wall or on its roof is always back in play. Without roads it
    /// is only set back on its wheels where it is.
    /// </summary>
    internal void ResetCar(bool keepHeading = false)
    {
        var car = PlayerController();
        if (car == null) return;
        // The reset control keeps the way the van was going; a van put back from the city's edge takes the nearest lane.
        var heading = keepHeading ? car.Transform.Forward : Vector3.Zero;
        if (Roads == null || !LaneRecovery.FindSpot(Roads, car.Transform.Position, TrafficPositions(), out var at, out var facing, heading))
        {
            car.reset_car();
            return;
        }
        car.Transform.SetPositionAndRotation(at, facing);
        if (car.Body != null)
        {
            car.Body.Velocity = Vector3.Zero;
            car.Body.AngularVelocity = Vector3.Zero;
        }
        car.Repair();
        // The camera starts again behind the van on the road, not swung over the roof from where it was stuck.
        if (mainCamera != null) mainCamera.GetComponent<FollowCamera>()?.Cut();
    }

    /// <summary>Where the traffic cars are now (those parked far away included; they are nowhere near).</summary>
    static List<Vector3> TrafficPositions()
    {
        var list = new List<Vector3>();
        var traffic = TrafficLaneManager.Instance;
        if (traffic == null) return list;
        foreach (var car in traffic.CarObjects)
            if (car.VehicleObj != null && !car.VehicleObj.WasDestroyed) list.Add(car.VehicleObj.Transform.Position);
        return list;
    }

    VehicleController? PlayerController()
    {
        if (HasCarScript) return CarScript;
        return Player != null && !Player.WasDestroyed ? Player.GetComponent<VehicleController>() : null;
    }

    /// <summary>
    /// A pure heading along the road nearest to a respawn point, in the direction of its traffic on that side;
    /// without roads, the point's own heading.
    /// </summary>
    Quaternion RespawnHeading(Transform point)
    {
        var at = point.Position;
        Vector3 heading;
        if (Roads != null && Roads.Segments.Count > 0)
        {
            var route = _respawnRoute ??= new RoadRoute(Roads);
            int s = route.NearestSegment(at, out _, out var onRoad);
            var dir = Roads.Segments[s].Direction;
            // Traffic keeps right: a point right of the road's direction faces along it, otherwise against it.
            var side = new Vector3(at.X - onRoad.X, 0f, at.Z - onRoad.Z);
            heading = Vector3.Dot(side, CompassDirections.RightOf(dir)) >= 0f ? dir : -dir;
        }
        else
        {
            var f = point.Forward;
            heading = new Vector3(f.X, 0f, f.Z);
            if (heading.LengthSquared() < 1e-6f) heading = Vector3.UnitZ;
            heading = Vector3.Normalize(heading);
        }
        return Rotations.LookRotation(heading, Vector3.UnitY);
    }

    RoadRoute? _respawnRoute;
}
