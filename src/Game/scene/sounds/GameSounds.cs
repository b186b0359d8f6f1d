using SirenCity.Platform;

namespace SirenCity.Game.Scene.Sounds;

/// <summary>
/// The game's sounds, synthesised once on first use as mono float PCM: a click, a siren loop, a horn, an engine
/// loop, a small and a big crash, burning, and the success and failure jingles.
/// </summary>
public static class GameSounds
{
    public const int SampleRate = 22050;

    static SoundClip? _click, _siren, _horn, _engine, _smallCrash, _bigCrash, _burning, _success, _failure;

    public static SoundClip Click => LazyInitializer.EnsureInitialized(ref _click, static () => Make("click", 0.06f, ClickSample));
    /// <summary>A two-tone wail, 2 s, loops seamlessly.</summary>
    public static SoundClip SirenLoop => LazyInitializer.EnsureInitialized(ref _siren, static () => Make("siren", 2f, SirenSample));
    public static SoundClip Horn => LazyInitializer.EnsureInitialized(ref _horn, static () => Make("horn", 0.5f, HornSample));
    /// <summary>An idling engine, 1 s, loops seamlessly; pitch it up with speed.</summary>
    public static SoundClip EngineLoop => LazyInitializer.EnsureInitialized(ref _engine, static () => Make("engine", 1f, EngineSample));
    public static SoundClip SmallCrash => LazyInitializer.EnsureInitialized(ref _smallCrash, static () => MakeNoise("small crash", 0.3f, 0.5f, 18f, 3));
    public static SoundClip BigCrash => LazyInitializer.EnsureInitialized(ref _bigCrash, static () => MakeNoise("big crash", 0.9f, 0.9f, 6f, 7));
    /// <summary>Crackling fire, 2 s, loops.</summary>
    public static SoundClip Burning => LazyInitializer.EnsureInitialized(ref _burning, static () => MakeBurning());
    public static SoundClip Success => LazyInitializer.EnsureInitialized(ref _success, static () => MakeJingle("success", new[] { 523.25f, 659.25f, 783.99f, 1046.5f }, 0.13f, 0.45f));
    public static SoundClip Failure => LazyInitializer.EnsureInitialized(ref _failure, static () => MakeJingle("failure", new[] { 392f, 349.23f, 311.13f, 261.63f }, 0.2f, 0.6f));

    static SoundClip Make(string name, float seconds, Func<float, float> sample)
    {
        var data = new float[(int)(seconds * SampleRate)];
        for (int i = 0; i < data.Length; i++) data[i] = Math.Clamp(sample(i / (float)SampleRate), -1f, 1f);
        return new SoundClip(name, data, SampleRate);
    }

    static float ClickSample(float t) => MathF.Sin(MathF.Tau * 1800f * t) * MathF.Exp(-t * 90f) * 0.6f;

    static float SirenSample(float t)
    {
        // Two tones, half a second each. The phase is the integral of the frequency, so the switch is
        // click-free, and 2 s hold a whole number of cycles, so the loop is too.
        const float low = 650f, high = 900f;
        float local = t % 1f;
        float cycles = MathF.Floor(t) * (low + high) * 0.5f
            + (local < 0.5f ? low * local : low * 0.5f + high * (local - 0.5f));
        float wave = MathF.Sin(MathF.Tau * cycles) + 0.3f * MathF.Sin(MathF.Tau * 3f * cycles);
        return wave * 0.35f;
    }

    static float HornSample(float t)
    {
        float env = Mathx.Clamp01(t * 60f) * Mathx.Clamp01((0.5f - t) * 30f);
        float a = MathF.Sin(MathF.Tau * 415f * t) + MathF.Sin(MathF.Tau * 494f * t);
        return MathF.Tanh(a * 1.5f) * 0.45f * env;
    }

    static float EngineSample(float t)
    {
        // 30 firing pulses a second (an integer per loop, so the loop is seamless).
        float p = t * 30f % 1f;
        float pulse = MathF.Exp(-p * 6f);
        float hum = MathF.Sin(MathF.Tau * 60f * t) * 0.4f + MathF.Sin(MathF.Tau * 90f * t) * 0.2f;
        return (pulse * 0.5f + hum) * 0.4f;
    }

    static SoundClip MakeNoise(string name, float seconds, float loudness, float decay, uint seed)
    {
        var data = new float[(int)(seconds * SampleRate)];
        uint state = seed * 2654435761u + 1u;
        float low = 0f;
        for (int i = 0; i < data.Length; i++)
        {
            float t = i / (float)SampleRate;
            float n = Noise(ref state);
            low += (n - low) * 0.15f; // a rumble under the crunch
            float thump = MathF.Sin(MathF.Tau * 55f * t) * MathF.Exp(-t * 8f);
            data[i] = Math.Clamp((n * 0.55f + low * 0.8f + thump * 0.6f) * MathF.Exp(-t * decay) * loudness, -1f, 1f);
        }
        return new SoundClip(name, data, SampleRate);
    }

    static SoundClip MakeBurning()
    {
        var data = new float[2 * SampleRate];
        uint state = 99u;
        float low = 0f;
        for (int i = 0; i < data.Length; i++)
        {
            float n = Noise(ref state);
            low += (n - low) * 0.05f;
            // Sparse crackles on a soft roar.
            float crackle = Noise(ref state) > 0.995f ? Noise(ref state) * 0.8f : 0f;
            data[i] = Math.Clamp(low * 1.2f + crackle, -1f, 1f) * 0.4f;
        }
        return new SoundClip("burning", data, SampleRate);
    }

    static SoundClip MakeJingle(string name, float[] notes, float noteSeconds, float lastSeconds)
    {
        float total = noteSeconds * (notes.Length - 1) + lastSeconds;
        var data = new float[(int)(total * SampleRate)];
        for (int n = 0; n < notes.Length; n++)
        {
            float start = n * noteSeconds;
            float len = n == notes.Length - 1 ? lastSeconds : noteSeconds * 1.3f;
            int i0 = (int)(start * SampleRate);
            int count = Math.Min(data.Length - i0, (int)(len * SampleRate));
            for (int i = 0; i < count; i++)
            {
                float t = i / (float)SampleRate;
                float env = Mathx.Clamp01(t * 200f) * MathF.Exp(-t * 4f / len);
                float v = MathF.Sin(MathF.Tau * notes[n] * t) + 0.25f * MathF.Sin(MathF.Tau * 2f * notes[n] * t);
                data[i0 + i] += v * env * 0.3f;
            }
        }
        for (int i = 0; i < data.Length; i++) data[i] = Math.Clamp(data[i], -1f, 1f);
        return new SoundClip(name, data, SampleRate);
    }

    /// <summary>White noise in -1..1 from a small xorshift (fixed seeds: the clips are the same every run).</summary>
    static float Noise(ref uint s)
    {
        s ^= s << 13;
        s ^= s >> 17;
        s ^= s << 5;
        return (s >> 8) / 8388607.5f - 1f;
    }
}
