namespace SirenCity.Platform;

/// <summary>Drawing settings the options can change while the game runs.</summary>
public static class RenderSettings
{
    public const float MinRenderScale = 0.25f;

    static float _renderScale { get => World.Here.GraphicsSettings.RenderScale; set => World.Here.GraphicsSettings.RenderScale = value; }

    /// <summary>
    /// Share of the window's width and height the 3D view is drawn at, 0.25..1; the picture is stretched to the
    /// window and the UI is drawn over it at full size, so text stays sharp.
    /// </summary>
    public static float RenderScale
    {
        get => _renderScale;
        set => _renderScale = float.IsFinite(value) ? Math.Clamp(value, MinRenderScale, 1f) : 1f;
    }
}
