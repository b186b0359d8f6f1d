using SirenCity.Platform;

namespace SirenCity.Game.Scene.Sounds;

/// <summary>The traffic's sounds, synthesised once.</summary>
public static class TrafficSounds
{
    const int SampleRate = 22050;

    static SoundClip? _horn;

    /// <summary>A short two-tone car horn (0.45 s).</summary>
    public static SoundClip Horn => LazyInitializer.EnsureInitialized(ref _horn, static () => MakeHorn());

    static SoundClip MakeHorn()
    {
        int count = (int)(SampleRate * 0.45f);
        var samples = new float[count];
        for (int i = 0; i < count; i++)
        {
            float t = i / (float)SampleRate;
            // Two detuned, slightly clipped tones, as the two trumpets of a horn.
            float tone = MathF.Sin(2f * MathF.PI * 405f * t) + 0.8f * MathF.Sin(2f * MathF.PI * 508f * t);
            tone = Math.Clamp(tone * 1.4f, -1f, 1f);
            float attack = Math.Min(1f, t / 0.015f);
            float release = Math.Min(1f, (count - i) / (SampleRate * 0.04f));
            samples[i] = 0.5f * tone * attack * release;
        }
        return new SoundClip("horn", samples, SampleRate);
    }
}
