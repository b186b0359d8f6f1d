using System.Numerics;

namespace SirenCity.Platform;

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
