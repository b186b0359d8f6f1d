namespace SirenCity.Platform;

/// <summary>Game time as the frame loop keeps it. Seconds throughout.</summary>
public static class Time
{
    internal static float FrameDelta;
    internal static bool InPhysicsStep;

    /// <summary>Seconds of game time this frame (the fixed step inside <c>onPhysicsStep</c>).</summary>
    public static float deltaTime => InPhysicsStep ? fixedDeltaTime : FrameDelta;
    /// <summary>Real seconds this frame, not scaled.</summary>
    public static float unscaledDeltaTime { get; internal set; }
    /// <summary>Seconds of game time since start.</summary>
    public static double time { get; internal set; }
    /// <summary>Real seconds since start.</summary>
    public static double unscaledTime { get; internal set; }
    public static double realtimeSinceStartup => unscaledTime;
    public static float fixedDeltaTime { get; set; } = 0.02f;
    /// <summary>Game time at the start of the current fixed step.</summary>
    public static double fixedTime { get; internal set; }
    public static int frameCount { get; internal set; }
    /// <summary>The game frame time smoothed over the last few frames (what frame-rate read-outs show).</summary>
    public static float smoothDeltaTime { get; internal set; }
    /// <summary>The longest frame the game simulates; slower frames run in slow motion.</summary>
    public static float maximumDeltaTime { get; set; } = 0.1f;

    static float _timeScale = 1f;
    public static float timeScale
    {
        get => _timeScale;
        set => _timeScale = value < 0f ? 0f : value;
    }

    internal static void Reset()
    {
        FrameDelta = 0f;
        InPhysicsStep = false;
        unscaledDeltaTime = 0f;
        time = 0;
        unscaledTime = 0;
        fixedTime = 0;
        frameCount = 0;
        smoothDeltaTime = 0f;
        _timeScale = 1f;
        fixedDeltaTime = 0.02f;
    }
}
