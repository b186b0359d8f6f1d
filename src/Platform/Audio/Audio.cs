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

/// <summary>The volume sliders a player sets: every sound is an effect but the siren.</summary>
public enum SoundGroup { Effects, Siren, Count }

/// <summary>Sound settings shared by the game.</summary>
public static class Audio
{
    static float _master = 1f;
    static float _playerVolume = 1f;
    static readonly float[] GroupVolumes = { 1f, 1f };

    /// <summary>The player's own overall volume, 0..1, on top of <see cref="MasterVolume"/> (which pausing silences).</summary>
    public static float PlayerVolume
    {
        get => _playerVolume;
        set => _playerVolume = Math.Clamp(float.IsFinite(value) ? value : 1f, 0f, 1f);
    }

    /// <summary>The player's volume for one group of sounds, 0..1.</summary>
    public static float GroupVolume(SoundGroup group) => GroupVolumes[(int)group];

    public static void SetGroupVolume(SoundGroup group, float volume) =>
        GroupVolumes[(int)group] = Math.Clamp(float.IsFinite(volume) ? volume : 1f, 0f, 1f);

    /// <summary>Called for every sound that starts (clip, emitter): captions listen here.</summary>
    public static event Action<SoundClip, SoundEmitter>? Started;

    internal static void RaiseStarted(SoundClip clip, SoundEmitter emitter) => Started?.Invoke(clip, emitter);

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
        _playerVolume = 1f;
        GroupVolumes[0] = GroupVolumes[1] = 1f;
        Started = null;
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
        backend?.SetMasterVolume(Audio.MasterVolume * Audio.PlayerVolume);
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
                Audio.RaiseStarted(clip, e);
                backend?.OneShot(e, clip, vol * e.volume * Audio.GroupVolume(e.Group), e.pitch);
            }
            e.PendingOneShots.Clear();

            bool started = Started.TryGetValue(e, out int version) && version == e.PlayVersion;
            if (e.Playing && e.clip != null && now >= e.StartAt)
            {
                if (!started)
                {
                    if (Audio.RecordPlays) Audio.PlayedLog.Add(e.clip.Name);
                    Audio.RaiseStarted(e.clip, e);
                    backend?.Start(e, e.clip, e.loop, e.volume * Audio.GroupVolume(e.Group), e.pitch);
                    Started[e] = e.PlayVersion;
                    e.Position = 0;
                }
                else
                {
                    e.Position += Time.unscaledDeltaTime * Math.Max(0.01f, e.pitch);
                    backend?.Update(e, e.volume * Audio.GroupVolume(e.Group), e.pitch);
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
