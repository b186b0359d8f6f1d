/*
 * Plays the game's sound clips through Raylib, turning each clip into 16-bit samples and a Raylib
 * sound on first use. Start gives an emitter its one voice, a stream for a loop or an alias for a
 * single play, and Update must then be called regularly to refresh its volume, pitch and pan and
 * to refill the stream. One-shots bypass that table and draw on a small pool kept with the clip.
 * Voices and pools all depend on the per-clip data, so Dispose releases them before the sounds and
 * closes the device last.
 */
using Raylib_cs;
using SirenCity.Platform;

namespace SirenCity.Desktop;

/// <summary>
/// Sound on Raylib's audio device. A looping voice streams its clip round and round (no gap at the seam);
/// a single play and the one-shots use aliases of the clip's sound, pooled per clip. Spatial emitters are
/// attenuated and panned against <see cref="Audio.Listener"/> every frame.
/// </summary>
internal sealed unsafe class RaylibAudio : IAudioBackend, IDisposable
{
    /// <summary>
    /// Samples per refill. TryOpen gives Raylib the same number as its buffer size, so one chunk
    /// fills one buffer; at 44,100 Hz and pitch 1 it lasts about 93 ms.
    /// </summary>
    const int StreamChunk = 4096;
    const int OneShotsPerClip = 6;

    sealed class ClipData
    {
        public Sound Sound;
        public short[] Pcm = Array.Empty<short>();
        public readonly List<Sound> Aliases = new();
        /// <summary>
        /// Weak, so the list of loaded clips does not keep a clip alive; Dispose uses it to clear
        /// the handle of clips that still exist.
        /// </summary>
        public required WeakReference<SoundClip> Owner;
    }

    /// <summary>
    /// Streamed decides which fields count: Stream and Cursor for a loop, Alias for a single play.
    /// Cursor is the next sample to feed and stays below the clip's length.
    /// </summary>
    sealed class Voice
    {
        public SoundClip Clip = null!;
        public bool Streamed;
        public Sound Alias;
        public AudioStream Stream;
        public int Cursor;
    }

    /// <summary>
    /// Keyed by object identity, with at most one voice per emitter. A single play that has ended
    /// keeps its entry until the emitter starts again, is stopped, or Dispose runs.
    /// </summary>
    readonly Dictionary<SoundEmitter, Voice> _voices = new(ReferenceEqualityComparer.Instance);
    readonly List<ClipData> _clips = new();
    readonly short[] _chunk = new short[StreamChunk];
    bool _disposed;

    RaylibAudio() { }

    /// <summary>Opens the sound device; null (and one log line) when the machine has none.</summary>
    public static RaylibAudio? TryOpen()
    {
        // The handler has to be in place before InitAudioDevice probes the hardware, and the
        // buffer size must be set before any stream is loaded. Raylib's own log is muted only
        // around the probe.
        QuietAlsa();
        Raylib.SetTraceLogLevel(TraceLogLevel.None);
        Raylib.SetAudioStreamBufferSizeDefault(StreamChunk);
        Raylib.InitAudioDevice();
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        if (!Raylib.IsAudioDeviceReady())
        {
            Log.Warning("no sound device; the game runs silently");
            return null;
        }
        return new RaylibAudio();
    }

    [System.Runtime.InteropServices.DllImport("libasound.so.2", EntryPoint = "snd_lib_error_set_handler")]
    static extern int SetAlsaErrorHandler(delegate* unmanaged[Cdecl]<nint, int, nint, int, nint, void> handler);

    [System.Runtime.InteropServices.UnmanagedCallersOnly(CallConvs = new[] { typeof(System.Runtime.CompilerServices.CallConvCdecl) })]
    static void IgnoreAlsa(nint file, int line, nint function, int err, nint format) { }

    /// <summary>ALSA prints its own complaints to stderr while the device is probed; the one log line says it all.</summary>
    static void QuietAlsa()
    {
        if (!OperatingSystem.IsLinux()) return;
        // A missing library or entry point is ignored: ALSA's messages then stay on, and the
        // device is still tried.
        try { SetAlsaErrorHandler(&IgnoreAlsa); }
        catch (DllNotFoundException) { }
        catch (EntryPointNotFoundException) { }
    }

    ClipData Data(SoundClip clip)
    {
        // The clip carries its converted data, so conversion happens once. Callers turn away empty
        // clips before coming here.
        if (clip.BackendHandle is ClipData d) return d;
        var pcm = new short[clip.Samples.Length];
        // Clamping comes first because a sample beyond ±1 would not fit in a short. 0.5 becomes
        // 16383 and -1 becomes -32767.
        for (int i = 0; i < pcm.Length; i++) pcm[i] = (short)(Math.Clamp(clip.Samples[i], -1f, 1f) * 32767f);
        d = new ClipData { Pcm = pcm, Owner = new WeakReference<SoundClip>(clip) };
        fixed (short* p = pcm)
        {
            var wave = new Wave { SampleCount = (uint)pcm.Length, SampleRate = (uint)clip.SampleRate, SampleSize = 16, Channels = 1, Data = p };
            d.Sound = Raylib.LoadSoundFromWave(wave);
        }
        clip.BackendHandle = d;
        _clips.Add(d);
        return d;
    }

    static float Gain(SoundEmitter e, float volume, out float pan)
    {
        pan = 0.5f;
        float v = Math.Clamp(volume, 0f, 1f);
        // Without a listener set, the main camera hears.
        var listener = Audio.Listener ?? SirenCity.Platform.Camera.main?.Transform;
        // A non-spatial emitter, or one with no living listener, plays at its own volume in the
        // centre. Otherwise distance scales it: volume 0.8 at 4 m, with a minimum of 2 m and a
        // maximum of 20 m, gives 0.4.
        if (!e.Spatial || listener == null || listener.Object.WasDestroyed) return v;
        var lp = listener.Position;
        var sp = e.Transform.Position;
        pan = SpatialMix.Pan(lp, listener.Right, sp);
        return v * SpatialMix.Volume(System.Numerics.Vector3.Distance(lp, sp), e.MinDistance, e.MaxDistance);
    }

    public void Start(SoundEmitter emitter, SoundClip clip, bool loop, float volume, float pitch)
    {
        // Comes before the empty-clip test, so starting an empty clip still silences what the
        // emitter was playing.
        StopVoice(emitter);
        if (clip.Samples.Length == 0) return;
        var data = Data(clip);
        var v = new Voice { Clip = clip, Streamed = loop };
        float gain = Gain(emitter, volume, out float pan);
        if (loop)
        {
            v.Stream = Raylib.LoadAudioStream((uint)clip.SampleRate, 16, 1);
            Raylib.SetAudioStreamVolume(v.Stream, gain);
            Raylib.SetAudioStreamPitch(v.Stream, Pitch(pitch));
            Raylib.SetAudioStreamPan(v.Stream, pan);
            // Filled before playback starts, so the stream opens with the clip and not with empty
            // buffers.
            Feed(v, data);
            Raylib.PlayAudioStream(v.Stream);
        }
        else
        {
            v.Alias = Raylib.LoadSoundAlias(data.Sound);
            Raylib.SetSoundVolume(v.Alias, gain);
            Raylib.SetSoundPitch(v.Alias, Pitch(pitch));
            Raylib.SetSoundPan(v.Alias, pan);
            Raylib.PlaySound(v.Alias);
        }
        _voices[emitter] = v;
    }

    static float Pitch(float p) => Math.Clamp(p, 0.05f, 4f);

    /// <summary>Tops up a looping stream's free buffers with the clip, wrapping round at its end.</summary>
    void Feed(Voice v, ClipData data)
    {
        var pcm = data.Pcm;
        int guard = 0;
        // Refills only buffers Raylib has finished with, at most four chunks a call so the loop
        // always ends.
        while (Raylib.IsAudioStreamProcessed(v.Stream) && guard++ < 4)
        {
            for (int i = 0; i < StreamChunk; i++)
            {
                _chunk[i] = pcm[v.Cursor];
                // Wrapping inside the chunk keeps the seam gapless, even for clips shorter than a
                // chunk: with 3000 samples, the first 4096 hold one full pass plus 1096 samples,
                // and the cursor stops at 1096.
                if (++v.Cursor >= pcm.Length) v.Cursor = 0;
            }
            fixed (short* p = _chunk) Raylib.UpdateAudioStream(v.Stream, p, StreamChunk);
        }
    }

    public void Update(SoundEmitter emitter, float volume, float pitch)
    {
        // One-shots are not in this table, so they keep the volume, pitch and pan they were
        // started with.
        if (!_voices.TryGetValue(emitter, out var v)) return;
        float gain = Gain(emitter, volume, out float pan);
        if (v.Streamed)
        {
            Raylib.SetAudioStreamVolume(v.Stream, gain);
            Raylib.SetAudioStreamPitch(v.Stream, Pitch(pitch));
            Raylib.SetAudioStreamPan(v.Stream, pan);
            Feed(v, Data(v.Clip));
        }
        else
        {
            Raylib.SetSoundVolume(v.Alias, gain);
            Raylib.SetSoundPitch(v.Alias, Pitch(pitch));
            Raylib.SetSoundPan(v.Alias, pan);
        }
    }

    public void StopVoice(SoundEmitter emitter)
    {
        if (!_voices.Remove(emitter, out var v)) return;
        if (v.Streamed)
        {
            Raylib.StopAudioStream(v.Stream);
            Raylib.UnloadAudioStream(v.Stream);
        }
        else
        {
            Raylib.StopSound(v.Alias);
            Raylib.UnloadSoundAlias(v.Alias);
        }
    }

    public void OneShot(SoundEmitter emitter, SoundClip clip, float volume, float pitch)
    {
        if (clip.Samples.Length == 0) return;
        var data = Data(clip);
        Sound voice = default;
        bool found = false;
        for (int i = 0; i < data.Aliases.Count; i++)
        {
            if (Raylib.IsSoundPlaying(data.Aliases[i])) continue;
            voice = data.Aliases[i];
            found = true;
            break;
        }
        if (!found)
        {
            // With every alias busy, the pool grows up to its limit of six. After that the front
            // alias is cut off, reused and moved to the back, so repeated steals go round the pool
            // instead of hitting the same alias.
            if (data.Aliases.Count < OneShotsPerClip) { voice = Raylib.LoadSoundAlias(data.Sound); data.Aliases.Add(voice); }
            else { voice = data.Aliases[0]; data.Aliases.RemoveAt(0); data.Aliases.Add(voice); Raylib.StopSound(voice); }
        }
        float gain = Gain(emitter, volume, out float pan);
        Raylib.SetSoundVolume(voice, gain);
        Raylib.SetSoundPitch(voice, Pitch(pitch));
        Raylib.SetSoundPan(voice, pan);
        Raylib.PlaySound(voice);
    }

    public void SetMasterVolume(float volume) => Raylib.SetMasterVolume(Math.Clamp(volume, 0f, 1f));

    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        // Loops over a copy of the keys, since StopVoice removes entries. Voices go first because
        // single plays are aliases sharing the sample data of the sounds unloaded below.
        foreach (var e in _voices.Keys.ToArray()) StopVoice(e);
        foreach (var c in _clips)
        {
            foreach (var a in c.Aliases) Raylib.UnloadSoundAlias(a);
            Raylib.UnloadSound(c.Sound);
            // Clears the handle so that a surviving clip does not lead a later backend to an
            // unloaded sound.
            if (c.Owner.TryGetTarget(out var clip)) clip.BackendHandle = null;
        }
        _clips.Clear();
        Raylib.CloseAudioDevice();
    }
}
