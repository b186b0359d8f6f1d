namespace SirenCity.Game;

/// <summary>The blink state of one siren light.</summary>
public sealed class SirenTiming
{
    public SirenTiming(bool enabled, float timer)
    {
        this.enabled = enabled;
        this.timer = timer;
    }

    /// <summary>The light's countdown runs.</summary>
    public bool enabled { get; set; }
    /// <summary>Seconds until the light switches.</summary>
    public float timer { get; set; }
}
