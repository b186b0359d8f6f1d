using SirenCity.Platform;

namespace SirenCity.Game;

/// <summary>The game's scenes by name, registered with the engine at start-up.</summary>
public static class GameScenes
{
    /// <summary>The scene the game starts in.</summary>
    public const string PlayScene = "DriftPlay";

    public static void RegisterAll()
    {
        SceneManager.Register("empty", static _ => { });
    }
}
