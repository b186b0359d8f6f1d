using System.Numerics;
using SirenCity.Game.Scene.Sounds;
using SirenCity.Platform;

namespace SirenCity.Game.Scene;

/// <summary>What a vehicle falling into the harbour throws up: a burst of spray, a cloud of white water and the plunge.</summary>
public static class WaterSplash
{
    static Prefab? _prefab;
    static SoundClip? _plunge;

    /// <summary>The crash noise, low and slow, is the plunge; a clip of its own so it is captioned as what it is.</summary>
    public static SoundClip Plunge => LazyInitializer.EnsureInitialized(ref _plunge, static () => new SoundClip("splash", GameSounds.BigCrash.Samples, GameSounds.BigCrash.SampleRate));

    public static Prefab Prefab => LazyInitializer.EnsureInitialized(ref _prefab, static () => new Prefab("Water Splash", () =>
    {
        var root = new SceneObject("Water Splash") { Layer = Layers.IgnoreRaycast };
        var spray = root.AddComponent<ParticleEffect>();
        spray.StartColor = new Rgba(0.86f, 0.93f, 1f, 0.95f);
        spray.EmissionRate = 170f;
        spray.StartSize = 0.45f;
        spray.EndSize = 0.15f;
        spray.StartLifetime = 0.9f;
        spray.StartSpeed = 8f;
        spray.Spread = 0.55f;
        spray.Gravity = new Vector3(0f, -9.81f, 0f);
        spray.Looping = false;
        spray.MaxParticles = 160;
        var foam = root.AddChild(new SceneObject("Foam") { Layer = Layers.IgnoreRaycast });
        var white = foam.AddComponent<ParticleEffect>();
        white.StartColor = new Rgba(1f, 1f, 1f, 0.75f);
        white.EmissionRate = 45f;
        white.StartSize = 1.6f;
        white.EndSize = 4.5f;
        white.StartLifetime = 1.3f;
        white.StartSpeed = 2.2f;
        white.Spread = 1f;
        white.Gravity = new Vector3(0f, -0.6f, 0f);
        white.Looping = false;
        white.MaxParticles = 70;
        var plunge = root.AddComponent<SoundEmitter>();
        plunge.clip = Plunge;
        plunge.pitch = 0.45f;
        plunge.volume = 0.9f;
        return root;
    }));
}

