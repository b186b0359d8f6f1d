using SirenCity.Platform;

namespace SirenCity.Game;

/// <summary>What the host reports of a run: the screen the player sees and the figures of play.</summary>
public static class GameStatus
{
    /// <summary>"title", "garage", "loading", "play", "pause" or "quit"; "none" before the game scene exists.</summary>
    public static string Screen = "none";
    public static int Coins;
    public static int MissionsCompleted;
    public static int MissionsFailed;
    public static int TrafficVehicles;
    /// <summary>The player's vehicle while one is in play.</summary>
    public static SceneObject? PlayerVehicle;

    public static void Reset()
    {
        Screen = "none";
        Coins = 0;
        MissionsCompleted = 0;
        MissionsFailed = 0;
        TrafficVehicles = 0;
        PlayerVehicle = null;
    }
}
