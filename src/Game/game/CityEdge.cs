using System.Numerics;
using SirenCity.Platform;

namespace SirenCity.Game;

/// <summary>
/// The city's bounds on the ground: a vehicle of the player's that is ever found outside them (or fallen below
/// the ground) is put back on the nearest road at once, and the seconds it spent out there are counted.
/// </summary>
public sealed class CityEdge : Component
{
    /// <summary>South-west and north-east corners of the ground the city holds (x and z), metres.</summary>
    public Vector2 BoundsMin;
    public Vector2 BoundsMax;
    /// <summary>Below this height a vehicle has fallen out of the world, metres.</summary>
    public float FloorY = -20f;

    CityEdgeStatus? _status;

    public override void onFrame()
    {
        var world = Object.World;
        var gm = GameManager.Instance;
        if (world == null || gm == null || !(BoundsMax.X > BoundsMin.X)) return;
        var player = world.Context.Get<GameStatus>().PlayerVehicle;
        if (player == null || player.WasDestroyed || !gm.camera_main.ActiveSelf) return;
        if (Inside(player.Transform.Position)) return;
        _status ??= world.Context.Get<CityEdgeStatus>();
        _status.SecondsOutside += Time.deltaTime;
        _status.PutBack++;
        Log.Info("the ambulance left the city at " + player.Transform.Position + "; put back on the road");
        gm.ResetCar();
    }

    /// <summary>Whether a point is on the city's ground: inside the bounds and above the floor.</summary>
    public bool Inside(Vector3 p) =>
        p.X >= BoundsMin.X && p.X <= BoundsMax.X && p.Z >= BoundsMin.Y && p.Z <= BoundsMax.Y && p.Y >= FloorY;
}
