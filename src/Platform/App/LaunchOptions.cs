namespace SirenCity.Platform;

/// <summary>What the command line asked of this run, for the parts of the game that care. The host fills it.</summary>
public sealed class LaunchOptions
{
    /// <summary>A driver plays the game through its own controls.</summary>
    public bool Autopilot;
    /// <summary>Seed of every random draw (city, traffic, missions).</summary>
    public int Seed;
    /// <summary>The scene to start in (null: the game's own).</summary>
    public string? Scene;
    /// <summary>A demo may take over the idle title screen. Off in scripted and measured runs, so they stay put.</summary>
    public bool Attract;
    /// <summary>
    /// This copy of the game holds the data folder. A second copy on the same folder plays on but writes nothing
    /// there (no saves, log file or analytics), so the first copy's files stay its own.
    /// </summary>
    public bool OwnsDataFolder = true;
}
