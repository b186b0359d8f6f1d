using System.Numerics;

namespace SirenCity.Platform;

/// <summary>Plays clips on an object: one voice for its clip (looped or not) plus one-shots.</summary>
public sealed class SoundEmitter : Component
{
    public SoundClip? clip;
    public bool loop;
    public float volume = 1f;
    public float pitch = 1f;
    /// <summary>Which of the player's volume sliders this emitter follows.</summary>
    public SoundGroup Group;
    public bool PlayOnStart;
    /// <summary>Volume falls with distance from the listener (3D); false for UI sounds.</summary>
    public bool Spatial;
    public float MinDistance = 5f;
    public float MaxDistance = 150f;
    /// <summary>Follows the listener's pause (time scale 0 silences nothing by itself; the master volume does).</summary>
    public bool IgnoreListenerVolume;

    internal double StartAt = -1;
    internal double Position;
    internal bool Playing;
    internal int PlayVersion;
    internal readonly List<(SoundClip Clip, float Volume)> PendingOneShots = new();

    public SoundClip? Clip { get => clip; set => clip = value; }
    public bool Loop { get => loop; set => loop = value; }
    public float Volume { get => volume; set => volume = value; }
    public float Pitch { get => pitch; set => pitch = value; }

    /// <summary>True while the clip plays (or waits for its delayed start).</summary>
    public bool IsPlaying => Playing;
    public bool isPlaying => Playing;
    public Vector3 WorldPosition => Transform.Position;

    public override void onBegin()
    {
        if (PlayOnStart) Play();
    }

    public void Play() => PlayDelayed(0f);

    /// <summary>Starts the clip after a delay in seconds of real time.</summary>
    public void PlayDelayed(float seconds)
    {
        if (clip == null) return;
        Playing = true;
        Position = 0;
        StartAt = Time.unscaledTime + Math.Max(0f, seconds);
        PlayVersion++;
        AudioSystem.Register(this);
    }

    public void Stop()
    {
        Playing = false;
        StartAt = -1;
        PlayVersion++;
    }

    public void Pause() => Playing = false;

    public void PlayOneShot(SoundClip? oneShot, float volumeScale = 1f)
    {
        if (oneShot == null || !IsActiveAndEnabled) return;
        PendingOneShots.Add((oneShot, volumeScale));
        AudioSystem.Register(this);
    }

    public override void onDeactivate() => Stop();
}
