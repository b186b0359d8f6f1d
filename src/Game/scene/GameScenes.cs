using SirenCity.Platform;

namespace SirenCity.Game;

/// <summary>The game's scenes by name, registered with the engine at start-up.</summary>
public static class GameScenes
{
    /// <summary>The scene the game starts in.</summary>
    public const string PlayScene = GameManager.PlaySceneName;

    public static void RegisterAll()
    {
        SceneManager.Register("empty", static _ => { });
        SceneManager.Register(PlayScene, static world => Game.PlayScene.Build(world));
    }
}
