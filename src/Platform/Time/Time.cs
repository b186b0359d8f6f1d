namespace SirenCity.Platform;

/// <summary>Game time as the frame loop keeps it, read from the current world's clock. Seconds throughout.</summary>
public static class Time
{
    static Clock C => World.Here.Clock;

    internal static float FrameDelta { get => C.FrameDelta; set => C.FrameDelta = value; }
    internal static bool InPhysicsStep { get => C.InPhysicsStep; set => C.InPhysicsStep = value; }

    /// <summary>Seconds of game time this frame (the fixed step inside <c>onPhysicsStep</c>).</summary>
    public static float deltaTime => C.deltaTime;
    /// <summary>Real seconds this frame, not scaled.</summary>
    public static float unscaledDeltaTime { get => C.unscaledDeltaTime; internal set => C.unscaledDeltaTime = value; }
    /// <summary>Seconds of game time since start.</summary>
    public static double time { get => C.time; internal set => C.time = value; }
    /// <summary>Real seconds since start.</summary>
    public static double unscaledTime { get => C.unscaledTime; internal set => C.unscaledTime = value; }
    public static double realtimeSinceStartup => C.unscaledTime;
    public static float fixedDeltaTime { get => C.fixedDeltaTime; set => C.fixedDeltaTime = value; }
    /// <summary>Game time at the start of the current fixed step.</summary>
    public static double fixedTime { get => C.fixedTime; internal set => C.fixedTime = value; }
    public static int frameCount { get => C.frameCount; internal set => C.frameCount = value; }
    /// <summary>The game frame time smoothed over the last few frames (what frame-rate read-outs show).</summary>
    public static float smoothDeltaTime { get => C.smoothDeltaTime; internal set => C.smoothDeltaTime = value; }
    /// <summary>The longest frame the game simulates; slower frames run in slow motion.</summary>
    public static float maximumDeltaTime { get => C.maximumDeltaTime; set => C.maximumDeltaTime = value; }

    public static float timeScale
    {
        get => C.timeScale;
        set => C.timeScale = value < 0f ? 0f : value;
    }
}

/// <summary>One world's clock: what <see cref="Time"/> shows while the world is current.</summary>
internal sealed class Clock
{
    internal float FrameDelta;
    internal bool InPhysicsStep;
    internal float unscaledDeltaTime;
    internal double time;
    internal double unscaledTime;
    internal float fixedDeltaTime = 0.02f;
    internal double fixedTime;
    internal int frameCount;
    internal float smoothDeltaTime;
    internal float maximumDeltaTime = 0.1f;
    internal float timeScale = 1f;

    internal float deltaTime => InPhysicsStep ? fixedDeltaTime : FrameDelta;
}
