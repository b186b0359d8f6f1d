namespace SirenCity.Platform;

/// <summary>What the command line asked of this run, for the parts of the game that care.</summary>
public static class LaunchOptions
{
    public static bool Headless;
    /// <summary>A driver plays the game through its own controls.</summary>
    public static bool Autopilot;
    public static int Seed;
    /// <summary>The scene to start in (null: the game's own).</summary>
    public static string? Scene;
}
