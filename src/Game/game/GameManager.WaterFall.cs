using System.Numerics;
using SirenCity.Game.Scene;
using SirenCity.Platform;

namespace SirenCity.Game;

// The fall into the harbour: the splash where the vehicle went in, and the notice once it is back on the road.
public sealed partial class GameManager
{
    /// <summary>Seconds the "Back on the road" notice stays up after the respawn.</summary>
    public const float BackOnRoadSeconds = 2.5f;

    /// <summary>The "Back on the road" notice (built with the menu panels).</summary>
    public SceneObject? BackOnRoad;
    /// <summary>The splash, made at the first fall and used again after.</summary>
    public SceneObject? Splash => _splash;
    SceneObject? _splash;

    void SplashAt(Vector3 at)
    {
        var world = Object.World;
        if (world == null) return;
        var layout = world.Context.Get<LoadedScene>().Layout;
        if (layout != null) at.Y = layout.WaterLevel;
        if (_splash == null || _splash.WasDestroyed) _splash = world.Instantiate(WaterSplash.Prefab, at, Quaternion.Identity);
        WaterSplash.PlayAt(_splash, at);
    }
}
