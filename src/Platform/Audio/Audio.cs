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
    static AudioLevels L => World.Here.AudioLevels;

    /// <summary>The player's own overall volume, 0..1, on top of <see cref="MasterVolume"/> (which pausing silences).</summary>
    public static float PlayerVolume
    {
        get => L.PlayerVolume;
        set => L.PlayerVolume = Math.Clamp(float.IsFinite(value) ? value : 1f, 0f, 1f);
    }

    /// <summary>The player's volume for one group of sounds, 0..1.</summary>
    public static float GroupVolume(SoundGroup group) => L.GroupVolumes[(int)group];

    public static void SetGroupVolume(SoundGroup group, float volume) =>
        L.GroupVolumes[(int)group] = Math.Clamp(float.IsFinite(volume) ? volume : 1f, 0f, 1f);

    /// <summary>Called for every sound that starts (clip, emitter): captions listen here.</summary>
    public static event Action<SoundClip, SoundEmitter>? Started
    {
        add => L.Started += value;
        remove => L.Started -= value;
    }

    internal static void RaiseStarted(SoundClip clip, SoundEmitter emitter) => L.Started?.Invoke(clip, emitter);

    /// <summary>The listener's volume, 0..1 (0 while paused).</summary>
    public static float MasterVolume
    {
        get => L.Master;
        set => L.Master = Math.Clamp(value, 0f, 1f);
    }

    /// <summary>The listener's pose (the active camera's object, usually).</summary>
    public static Transform? Listener { get => L.Listener; set => L.Listener = value; }

    public static IAudioBackend? Backend { get => L.Backend; set => L.Backend = value; }

    /// <summary>One-shots played so far (tests read which clips were heard).</summary>
    public static List<string> PlayedLog => L.PlayedLog;
    public static bool RecordPlays { get => L.RecordPlays; set => L.RecordPlays = value; }
}

/// <summary>Advances emitters: delayed starts, the end of clips that do not loop, one-shots to the back-end.</summary>
internal sealed class AudioSystem : IWorldModule
{
    readonly List<SoundEmitter> _active = new();
    readonly Dictionary<SoundEmitter, int> _started = new();

    /// <summary>Hands an emitter to its world's mixer (the current world's while it is not in one).</summary>
    public static void Register(SoundEmitter e)
    {
        var mixer = (AudioSystem)(e.Object?.World ?? World.Here).Audio!;
        if (!mixer._active.Contains(e)) mixer._active.Add(e);
    }

    public void Update()
    {
        var backend = Audio.Backend;
        backend?.SetMasterVolume(Audio.MasterVolume * Audio.PlayerVolume);
        double now = Time.unscaledTime;
        for (int i = _active.Count - 1; i >= 0; i--)
        {
            var e = _active[i];
            if (e.WasDestroyed)
            {
                backend?.StopVoice(e);
                _started.Remove(e);
                _active.RemoveAt(i);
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

            bool started = _started.TryGetValue(e, out int version) && version == e.PlayVersion;
            if (e.Playing && e.clip != null && now >= e.StartAt)
            {
                if (!started)
                {
                    if (Audio.RecordPlays) Audio.PlayedLog.Add(e.clip.Name);
                    Audio.RaiseStarted(e.clip, e);
                    backend?.Start(e, e.clip, e.loop, e.volume * Audio.GroupVolume(e.Group), e.pitch);
                    _started[e] = e.PlayVersion;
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
                _started.Remove(e);
                if (e.PendingOneShots.Count == 0) _active.RemoveAt(i);
            }
        }
    }
}

/// <summary>One world's sound levels, listener and record of what played.</summary>
internal sealed class AudioLevels
{
    internal float Master = 1f;
    internal float PlayerVolume = 1f;
    internal readonly float[] GroupVolumes = { 1f, 1f };
    internal Action<SoundClip, SoundEmitter>? Started;
    internal Transform? Listener;
    internal readonly List<string> PlayedLog = new();
    internal IAudioBackend? Backend;
    internal bool RecordPlays = true;
}
