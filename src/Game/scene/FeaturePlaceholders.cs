using SirenCity.Platform;

namespace SirenCity.Game;

/// <summary>
/// Stand-ins for features whose panels are not built yet. The mission, fuel, repair and on-foot panels are
/// built by <see cref="MissionScene"/> once the HUD and menus exist; nothing is left to stand in for.
/// </summary>
public static class FeaturePlaceholders
{
    public static void Build(SceneObject canvas, GameManager gm)
    {
        _ = canvas;
        _ = gm;
    }
}
