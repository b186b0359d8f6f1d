using SirenCity.Game.Pilot;
using SirenCity.Platform;

namespace SirenCity.Game.Scene;

/// <summary>The game's scenes by name, registered with the engine at start-up.</summary>
public static class GameScenes
{
    /// <summary>The scene the game starts in.</summary>
    public const string PlayScene = GameManager.PlaySceneName;

    /// <summary>The play scene with no traffic manager, for measuring the city alone (<c>--scene DriftPlay-notraffic</c>).</summary>
    public const string PlaySceneNoTraffic = PlayScene + "-notraffic";

    public static void RegisterAll()
    {
        SceneManager.Register("empty", static _ => { });
        SceneManager.Register(PlayScene, static world => { Scene.PlayScene.Build(world); Autopilot.Install(world, world.Context.Get<LoadedScene>().Layout?.Roads); });
        SceneManager.Register(AdTestScene.Name, AdTestScene.Build);
        WaterScene.RegisterAll();
        SceneManager.Register(PlaySceneNoTraffic, static world => Scene.PlayScene.Build(world, world.Context.Options.Seed, true, false));
    }
}
