using SirenCity.Platform;

namespace SirenCity.Desktop;

/// <summary>The renderer's own scenes: "showcase" (every drawing feature in one frame) and "boxgrid" (the batching benchmark).</summary>
public static class DesktopScenes
{
    public static void RegisterAll()
    {
        SceneManager.Register("showcase", ShowcaseScene.Build);
        SceneManager.Register("boxgrid", BoxGridScene.Build);
    }
}
