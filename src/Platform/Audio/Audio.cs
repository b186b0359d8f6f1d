namespace SirenCity.Platform;

/// <summary>The device's side of sound: voices for emitters and one-shots, the master volume, the listener.</summary>
public interface IAudioBackend
{
    void Start(SoundEmitter emitter, SoundClip clip, bool loop, float volume, float pitch);
    void Update(SoundEmitter emitter, float volume, float pitch);
    void StopVoice(SoundEmitter emitter);
    void OneShot(SoundEmitter emitter, SoundClip clip, float volume, float pitch);
    void SetMasterVolume(float volume);
}

/// <summary>Sound settings shared by the game.</summary>
public static class Audio
{
    static float _master = 1f;

    /// <summary>The listener's volume, 0..1 (0 while paused).</summary>
    public static float MasterVolume
    {
        get => _master;
        set => _master = Math.Clamp(value, 0f, 1f);
    }

    /// <summary>The listener's pose (the active camera's object, usually).</summary>
    public static Transform? Listener;

    public static IAudioBackend? Backend;

    /// <summary>One-shots played so far (tests read which clips were heard).</summary>
    public static readonly List<string> PlayedLog = new();
    public static bool RecordPlays = true;

    internal static void Reset()
    {
        _master = 1f;
        Listener = null;
        PlayedLog.Clear();
    }
}

/// <summary>Advances emitters: delayed starts, the end of clips that do not loop, one-shots to the back-end.</summary>
internal sealed class AudioSystem : IWorldModule
{
    static readonly List<SoundEmitter> Active = new();
    static readonly Dictionary<SoundEmitter, int> Started = new();

    public static void Register(SoundEmitter e)
    {
        if (!Active.Contains(e)) Active.Add(e);
    }

    public static void Reset()
    {
        Active.Clear();
        Started.Clear();
    }

    public void Update()
    {
        var backend = Audio.Backend;
        backend?.SetMasterVolume(Audio.MasterVolume);
        double now = Time.unscaledTime;
        for (int i = Active.Count - 1; i >= 0; i--)
        {
            var e = Active[i];
            if (e.WasDestroyed)
            {
                backend?.StopVoice(e);
                Started.Remove(e);
                Active.RemoveAt(i);
                continue;
            }
            for (int k = 0; k < e.PendingOneShots.Count; k++)
            {
                var (clip, vol) = e.PendingOneShots[k];
                if (Audio.RecordPlays) Audio.PlayedLog.Add(clip.Name);
                backend?.OneShot(e, clip, vol * e.volume, e.pitch);
            }
            e.PendingOneShots.Clear();

            bool started = Started.TryGetValue(e, out int version) && version == e.PlayVersion;
            if (e.Playing && e.clip != null && now >= e.StartAt)
            {
                if (!started)
                {
                    if (Audio.RecordPlays) Audio.PlayedLog.Add(e.clip.Name);
                    backend?.Start(e, e.clip, e.loop, e.volume, e.pitch);
                    Started[e] = e.PlayVersion;
                    e.Position = 0;
                }
                else
                {
                    e.Position += Time.unscaledDeltaTime * Math.Max(0.01f, e.pitch);
                    backend?.Update(e, e.volume, e.pitch);
                }
                if (!e.loop && e.Position >= e.clip.Length)
                {
                    e.Playing = false;
                }
            }
            if (!e.Playing)
            {
                if (started) backend?.StopVoice(e);
                Started.Remove(e);
                if (e.PendingOneShots.Count == 0) Active.RemoveAt(i);
            }
        }
    }
}
