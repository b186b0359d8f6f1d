namespace SirenCity.Platform;

public enum WaitKind { Frame, Seconds, RealSeconds, EndOfFrame, Until }

/// <summary>What a sequence step waits for before the next one.</summary>
public sealed class Wait
{
    Wait(WaitKind kind, float seconds, IAsyncOperation? op)
    {
        Kind = kind;
        Duration = seconds;
        Operation = op;
    }

    public WaitKind Kind { get; }
    public float Duration { get; }
    public IAsyncOperation? Operation { get; }

    /// <summary>The next frame.</summary>
    public static readonly Wait Frame = new(WaitKind.Frame, 0f, null);
    /// <summary>The end of this frame, after rendering.</summary>
    public static readonly Wait EndOfFrame = new(WaitKind.EndOfFrame, 0f, null);
    /// <summary>Seconds of game time (stops while the time scale is 0).</summary>
    public static Wait Seconds(float seconds) => new(WaitKind.Seconds, seconds, null);
    /// <summary>Seconds of real time (goes on while the game is paused).</summary>
    public static Wait RealSeconds(float seconds) => new(WaitKind.RealSeconds, seconds, null);
    /// <summary>Until a request or other operation is done.</summary>
    public static Wait Until(IAsyncOperation op) => new(WaitKind.Until, 0f, op);
}
