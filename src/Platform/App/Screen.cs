namespace SirenCity.Platform;

/// <summary>The window or screen the game draws to; the host keeps these up to date.</summary>
public static class Screen
{
    /// <summary>A <see cref="SleepTimeout"/> that keeps the screen on while the game runs.</summary>
    public const int NeverSleep = -1;

    /// <summary>A <see cref="SleepTimeout"/> that leaves screen sleep to the system's own setting (the default).</summary>
    public const int SystemSetting = -2;

    /// <summary>Width of the drawing area in pixels (default 1280).</summary>
    public static int Width { get; set; } = 1280;

    /// <summary>Height of the drawing area in pixels (default 720).</summary>
    public static int Height { get; set; } = 720;

    /// <summary>Dots per inch of the display (default 96).</summary>
    public static float Dpi { get; set; } = 96f;

    /// <summary>Seconds of inactivity before the screen may sleep, or <see cref="NeverSleep"/> or <see cref="SystemSetting"/>.</summary>
    public static int SleepTimeout { get; set; } = SystemSetting;

    /// <summary>Whether the game fills the whole screen.</summary>
    public static bool FullScreen { get; set; }
}
