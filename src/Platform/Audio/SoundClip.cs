namespace SirenCity.Platform;

/// <summary>A sound: mono PCM samples in -1..1 at a sample rate. The game's clips are synthesised in code.</summary>
public sealed class SoundClip
{
    public SoundClip(string name, float[] samples, int sampleRate = 44100)
    {
        Name = name;
        Samples = samples;
        SampleRate = sampleRate;
    }

    public string Name { get; }
    public string name => Name;
    public float[] Samples { get; }
    public int SampleRate { get; }
    /// <summary>Seconds.</summary>
    public float Length => Samples.Length / (float)SampleRate;
    public object? BackendHandle;
}
