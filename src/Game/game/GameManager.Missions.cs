using SirenCity.Platform;

namespace SirenCity.Game;

// The emergency-call cycle. Placeholder until the mission feature lands: play start already schedules the call count.
public sealed partial class GameManager
{
    /// <summary>Counts seconds of free driving towards the next emergency call.</summary>
    public void Mission_Call() { }

    /// <summary>Gives up the running mission (pause menu).</summary>
    public void Abort() => Time.timeScale = 1f;
}
