using SirenCity.Platform;

namespace SirenCity.Game.Scene.Sounds;

/// <summary>The countdown's warning tick, synthesised once.</summary>
public static class WarningSounds
{
    const int SampleRate = 22050;

    static SoundClip? _tick;

    /// <summary>A dry wooden tick (0.08 s), as a clock's escapement; short enough to sound twice a second.</summary>
    public static SoundClip Tick => LazyInitializer.EnsureInitialized(ref _tick, static () => MakeTick());

    static SoundClip MakeTick()
    {
        int count = (int)(SampleRate * 0.08f);
        var samples = new float[count];
        uint state = 17u;
        for (int i = 0; i < count; i++)
        {
            float t = i / (float)SampleRate;
            // A knock (a fast-decaying mid tone) under a short burst of noise for the click's edge.
            float knock = MathF.Sin(MathF.Tau * 1250f * t) * MathF.Exp(-t * 70f);
            float edge = Noise(ref state) * MathF.Exp(-t * 400f);
            float attack = Math.Min(1f, t / 0.0015f);
            samples[i] = Math.Clamp((0.55f * knock + 0.35f * edge) * attack, -1f, 1f);
        }
        return new SoundClip("clock tick", samples, SampleRate);
    }

    static float Noise(ref uint s)
    {
        s ^= s << 13;
        s ^= s >> 17;
        s ^= s << 5;
        return (s >> 8) / 8388607.5f - 1f;
    }
}
