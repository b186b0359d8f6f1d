using SirenCity.Platform;

namespace SirenCity.Game.Replay;

/// <summary>
/// One frame as the host played it: the frame time it stepped, the input the frame sampled, the window's size and
/// whether it had the focus. Replaying these frames in order from the same start plays the same game.
/// </summary>
public sealed class ReplayFrame
{
    /// <summary>Real seconds of the frame, exactly as the loop took them.</summary>
    public float Dt;
    public readonly InputState Input = new();
    public int ScreenWidth = 1280;
    public int ScreenHeight = 720;
    public bool Focused = true;

    public void CopyFrom(ReplayFrame o)
    {
        Dt = o.Dt;
        Input.CopyFrom(o.Input);
        ScreenWidth = o.ScreenWidth;
        ScreenHeight = o.ScreenHeight;
        Focused = o.Focused;
    }
}
