using System.Numerics;
using SirenCity.Platform;

namespace SirenCity.Game;

// The fall into the harbour: the splash where the vehicle went in, and the notice once it is back on the road.
public sealed partial class GameManager
{
    /// <summary>Seconds the "Back on the road" notice stays up after the respawn.</summary>
    public const float BackOnRoadSeconds = 2.5f;
    public const string BackOnRoadText = "Back on the road";
    /// <summary>The splash a vehicle makes falling into the harbour (set by the scene).</summary>
    public Prefab? SplashPrefab;
    /// <summary>Height of the harbour's surface, metres, where the scene has a harbour.</summary>
    public float? WaterLevel;
    /// <summary>The splash, made at the first fall and used again after.</summary>
    public SceneObject? Splash => _splash;
    SceneObject? _splash;

    void SplashAt(Vector3 at)
    {
        var world = Object.World;
        if (world == null || SplashPrefab == null) return;
        if (WaterLevel is { } level) at.Y = level;
        if (_splash == null || _splash.WasDestroyed) _splash = world.Instantiate(SplashPrefab, at, Quaternion.Identity);
        _splash.Transform.Position = at;
        _splash.GetComponent<ParticleEffect>()?.Play(true);
        _splash.GetComponent<SoundEmitter>()?.Play();
    }
}
