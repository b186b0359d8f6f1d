namespace SirenCity.Platform;

/// <summary>The window or screen the game draws to; the host keeps these up to date (<see cref="RunContext.Screen"/>).</summary>
public sealed class Screen
{
    /// <summary>A <see cref="SleepTimeout"/> that keeps the screen on while the game runs.</summary>
    public const int NeverSleep = -1;

    /// <summary>A <see cref="SleepTimeout"/> that leaves screen sleep to the system's own setting (the default).</summary>
    public const int SystemSetting = -2;

    static readonly Screen NoWorld = new();

    /// <summary>Width of the drawing area in pixels (default 1280).</summary>
    public int Width { get; set; } = 1280;

    /// <summary>Height of the drawing area in pixels (default 720).</summary>
    public int Height { get; set; } = 720;

    /// <summary>Dots per inch of the display (default 96).</summary>
    public float Dpi { get; set; } = 96f;

    /// <summary>Seconds of inactivity before the screen may sleep, or <see cref="NeverSleep"/> or <see cref="SystemSetting"/>.</summary>
    public int SleepTimeout { get; set; } = SystemSetting;

    /// <summary>Whether the game fills the whole screen.</summary>
    public bool FullScreen { get; set; }

    /// <summary>The screen of the current world's run; the default 1280×720 before any world exists.</summary>
    internal static Screen Current => World.HasCurrent ? World.Current.Context.Screen : NoWorld;
}
