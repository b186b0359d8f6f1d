using System.Numerics;
using SirenCity.Game.Scene.Sounds;
using SirenCity.Platform;

namespace SirenCity.Game.Scene.Traffic;

/// <summary>
/// What traffic shows and plays when it is hit: the impact spark, the smoke, fire and explosion of a damaged
/// vehicle, the burnt body material and the shared impact sound source. The traffic manager places each effect
/// with its own pose; the particles sit on a child turned so that they rise whatever that pose is.
/// </summary>
public static class TrafficEffects
{
    /// <summary>The pose the manager gives the fire effect (degrees); its particles are turned back upright.</summary>
    static readonly Vector3 FirePoseEuler = new(-90f, 180f, 0f);

    static Prefab? _spark, _smoke, _fire, _explosion;

    /// <summary>A short burst of hot sparks at an impact point (pooled by the manager).</summary>
    public static Prefab Spark => LazyInitializer.EnsureInitialized(ref _spark, static () => new Prefab("Impact Spark", () =>
    {
        var root = new SceneObject("Impact Spark") { Layer = Layers.IgnoreRaycast };
        var fx = root.AddComponent<ParticleEffect>();
        fx.StartColor = new Rgba(1f, 0.8f, 0.35f, 1f);
        fx.EmissionRate = 160f;
        fx.StartSize = 0.12f;
        fx.EndSize = 0.03f;
        fx.StartLifetime = 0.3f;
        fx.StartSpeed = 6f;
        fx.Spread = 1f;
        fx.Gravity = new Vector3(0f, -9.81f, 0f);
        fx.Looping = false;
        fx.Additive = true;
        fx.MaxParticles = 60;
        return root;
    }));

    /// <summary>Smoke rising from a damaged vehicle's bonnet; its rate and colour follow the vehicle's health.</summary>
    public static Prefab Smoke => LazyInitializer.EnsureInitialized(ref _smoke, static () => new Prefab("Vehicle Smoke", () =>
    {
        var root = new SceneObject("Vehicle Smoke") { Layer = Layers.IgnoreRaycast };
        var fx = root.AddComponent<ParticleEffect>();
        fx.StartColor = Rgba.White;
        fx.EmissionRate = 0.5f;
        fx.StartSize = 1.1f;
        fx.EndSize = 4.2f;
        fx.StartLifetime = 5f;
        fx.StartSpeed = 1.6f;
        fx.Spread = 0.35f;
        fx.Gravity = new Vector3(0.3f, 0.4f, 0f);
        fx.PlayOnStart = true;
        fx.MaxParticles = 80;
        return root;
    }));

    /// <summary>Flames over a burning vehicle, with their glow.</summary>
    public static Prefab Fire => LazyInitializer.EnsureInitialized(ref _fire, static () => new Prefab("Vehicle Fire", () =>
    {
        var root = new SceneObject("Vehicle Fire") { Layer = Layers.IgnoreRaycast };
        var flames = root.AddChild(new SceneObject("Flames") { Layer = Layers.IgnoreRaycast });
        flames.Transform.LocalRotation = Quaternion.Inverse(Rotations.Euler(FirePoseEuler));
        var fx = flames.AddComponent<ParticleEffect>();
        fx.StartColor = new Rgba(1f, 0.55f, 0.15f, 0.95f);
        fx.EmissionRate = 5f;
        fx.StartSize = 1.8f;
        fx.EndSize = 0.5f;
        fx.StartLifetime = 1.6f;
        fx.StartSpeed = 2.2f;
        fx.Spread = 0.3f;
        fx.Gravity = new Vector3(0f, 1f, 0f);
        fx.Additive = true;
        fx.PlayOnStart = true;
        fx.MaxParticles = 60;
        var glow = flames.AddComponent<Light>();
        glow.Kind = LightKind.Point;
        glow.Color = new Rgba(1f, 0.6f, 0.25f);
        glow.Intensity = 1.6f;
        glow.Range = 7f;
        return root;
    }));

    /// <summary>One fireball with its bang, when a burning vehicle goes up.</summary>
    public static Prefab Explosion => LazyInitializer.EnsureInitialized(ref _explosion, static () => new Prefab("Vehicle Explosion", () =>
    {
        var root = new SceneObject("Vehicle Explosion") { Layer = Layers.IgnoreRaycast };
        var ball = root.AddChild(new SceneObject("Fireball") { Layer = Layers.IgnoreRaycast });
        ball.Transform.LocalPosition = new Vector3(0f, 1f, 0f);
        var fx = ball.AddComponent<ParticleEffect>();
        fx.StartColor = new Rgba(1f, 0.62f, 0.2f, 1f);
        fx.EmissionRate = 120f;
        fx.StartSize = 1.5f;
        fx.EndSize = 4.5f;
        fx.StartLifetime = 0.7f;
        fx.StartSpeed = 7f;
        fx.Spread = 1f;
        fx.Gravity = new Vector3(0f, 2f, 0f);
        fx.Looping = false;
        fx.Additive = true;
        fx.PlayOnStart = true;
        fx.MaxParticles = 90;
        var bang = root.AddComponent<SoundEmitter>();
        bang.clip = GameSounds.BigCrash;
        bang.Spatial = true;
        bang.MaxDistance = 200f;
        bang.PlayOnStart = true;
        return root;
    }));

    /// <summary>The charred look of a wreck.</summary>
    public static readonly Material Burnt = new(new Rgba(0.09f, 0.08f, 0.075f)) { Name = "burnt body" };

    /// <summary>The impact sound source all traffic shares; each hit moves it to the contact point.</summary>
    public static SceneObject HitSource()
    {
        var obj = new SceneObject("HitSource") { Layer = Layers.IgnoreRaycast };
        var source = obj.AddComponent<SoundEmitter>();
        source.Spatial = true;
        source.MinDistance = 6f;
        source.MaxDistance = 160f;
        return obj;
    }

    /// <summary>A vehicle's burning loop, started when it catches fire.</summary>
    public static SoundEmitter BurningLoop(SceneObject vehicle)
    {
        var obj = vehicle.AddChild(new SceneObject("Burning") { Layer = vehicle.Layer });
        obj.Transform.LocalPosition = new Vector3(0f, 1f, 1.5f);
        var loop = obj.AddComponent<SoundEmitter>();
        loop.clip = GameSounds.Burning;
        loop.loop = true;
        loop.Spatial = true;
        loop.MaxDistance = 90f;
        loop.volume = 0f;
        return loop;
    }
}
