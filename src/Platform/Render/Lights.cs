using System.Numerics;

namespace SirenCity.Platform;

public enum LightKind { Directional, Point }

/// <summary>A light: the sun (directional, along the transform's forward) or a point light.</summary>
public sealed class Light : Component
{
    public LightKind Kind = LightKind.Directional;
    public Rgba Color = Rgba.White;
    public float Intensity = 1f;
    /// <summary>Point lights: reach in metres.</summary>
    public float Range = 10f;
    /// <summary>Sky light that fills the shadows (directional lights only).</summary>
    public Rgba Ambient = new(0.45f, 0.48f, 0.55f);
    public Vector3 Direction => Transform.Forward;
}

/// <summary>A glow seen where a light source is, brighter when looked at.</summary>
public sealed class LensFlare : Component
{
    public float Brightness = 1f;
    public Rgba Color = Rgba.White;
    /// <summary>Size of the glow in metres at brightness 1.</summary>
    public float Size = 1f;
}

/// <summary>A sky gradient (or a material) that cameras clear to.</summary>
public sealed class Skybox
{
    public Rgba Top = new(0.26f, 0.48f, 0.86f);
    public Rgba Horizon = new(0.72f, 0.84f, 0.96f);
    public Rgba Bottom = new(0.55f, 0.6f, 0.65f);
    public Rgba SunColor = new(1f, 0.96f, 0.85f);
    public Material? Material;
}

/// <summary>Global drawing switches.</summary>
public static class Graphics
{
    /// <summary>Draws back faces instead of front faces (mirrored reflection cameras need this).</summary>
    public static bool InvertCulling;
    /// <summary>Distance fog: start and end in metres, and colour.</summary>
    public static float FogStart = 180f;
    public static float FogEnd = 600f;
    public static Rgba FogColor = new(0.72f, 0.82f, 0.92f);
    public static bool Fog = true;
    /// <summary>Frames the window may draw per second; 0 lifts the cap.</summary>
    public static int TargetFrameRate = 60;
}

/// <summary>Billboard particles: an emitter with a rate, a start colour, play and stop.</summary>
public sealed class ParticleEffect : Component
{
    /// <summary>Particles per second while playing.</summary>
    public float EmissionRate = 10f;
    public Rgba StartColor = Rgba.White;
    public float StartSize = 0.5f;
    public float EndSize = 1.5f;
    public float StartLifetime = 2f;
    public float StartSpeed = 1f;
    public Vector3 Gravity = new(0f, 0.5f, 0f);
    /// <summary>Random spread of the start direction (0 straight up along the transform, 1 any way).</summary>
    public float Spread = 0.3f;
    public bool Looping = true;
    public bool PlayOnStart;
    public bool Additive;
    public int MaxParticles = 200;

    public bool IsPlaying { get; private set; }
    /// <summary>Bumped on each Play so the renderer can restart a burst.</summary>
    public int PlayCount { get; private set; }

    public override void onBegin()
    {
        if (PlayOnStart) Play(false);
    }

    public void Play(bool withChildren = true)
    {
        IsPlaying = true;
        PlayCount++;
        if (!withChildren) return;
        var list = new List<ParticleEffect>();
        Object.GetComponentsInChildren(list, true);
        foreach (var p in list) if (p != this) p.Play(false);
    }

    public void Stop(bool withChildren = true)
    {
        IsPlaying = false;
        if (!withChildren) return;
        var list = new List<ParticleEffect>();
        Object.GetComponentsInChildren(list, true);
        foreach (var p in list) if (p != this) p.Stop(false);
    }
}
