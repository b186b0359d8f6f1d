using SirenCity.Platform;

namespace SirenCity.Desktop;

/// <summary>The renderer's own scenes: "showcase" (every drawing feature in one frame), "boxgrid" (the batching benchmark) and "people" (the figures close up).</summary>
public static class DesktopScenes
{
    public static void RegisterAll()
    {
        SceneManager.Register("showcase", ShowcaseScene.Build);
        SceneManager.Register("boxgrid", BoxGridScene.Build);
        SceneManager.Register("people", PeopleScene.Build);
    }
}
