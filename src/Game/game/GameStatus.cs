using SirenCity.Platform;

namespace SirenCity.Game;

/// <summary>
/// What the host reports of a run: the screen the player sees and the figures of play. One per run, kept in the
/// run context (<c>world.Context.Get&lt;GameStatus&gt;()</c>); the game manager writes it.
/// </summary>
public sealed class GameStatus
{
    /// <summary>"title", "garage", "loading", "play", "pause" or "quit"; "none" before the game scene exists.</summary>
    public string Screen = "none";
    public int Coins;
    public int MissionsCompleted;
    public int MissionsFailed;
    public int TrafficVehicles;
    /// <summary>The player's vehicle while one is in play.</summary>
    public SceneObject? PlayerVehicle;
}
