using System.Numerics;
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

    /// <summary>Rights the player's vehicle (the reset control).</summary>
    void ResetCar() => PlayerController()?.reset_car();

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
