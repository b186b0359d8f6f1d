namespace SirenCity.Platform;

/// <summary>Drawing switches of the current world.</summary>
public static class Graphics
{
    static GraphicsSettings G => World.Here.GraphicsSettings;

    /// <summary>Draws back faces instead of front faces (mirrored reflection cameras need this).</summary>
    public static bool InvertCulling { get => G.InvertCulling; set => G.InvertCulling = value; }
    /// <summary>Distance fog: start and end in metres, and colour.</summary>
    public static float FogStart { get => G.FogStart; set => G.FogStart = value; }
    public static float FogEnd { get => G.FogEnd; set => G.FogEnd = value; }
    public static Rgba FogColor { get => G.FogColor; set => G.FogColor = value; }
    public static bool Fog { get => G.Fog; set => G.Fog = value; }
    /// <summary>
    /// A height the world's opaque ground stands at or above, unbroken, out past every camera's far plane: a view
    /// ray that falls below it within the far plane has met the ground, so the sky need not be drawn there.
    /// Null (the default): no such floor, the sky is drawn wherever the view may show it.
    /// </summary>
    public static float? GroundFloor { get => G.GroundFloor; set => G.GroundFloor = value; }
    /// <summary>Frames the window may draw per second; 0 lifts the cap.</summary>
    public static int TargetFrameRate { get => G.TargetFrameRate; set => G.TargetFrameRate = value; }
}

/// <summary>One world's drawing switches.</summary>
internal sealed class GraphicsSettings
{
    internal bool InvertCulling;
    internal float FogStart = 180f;
    internal float FogEnd = 600f;
    internal Rgba FogColor = new(0.72f, 0.82f, 0.92f);
    internal bool Fog = true;
    internal float? GroundFloor;
    internal int TargetFrameRate = 60;
    internal float RenderScale = 1f;
    internal readonly Dictionary<string, int> ShaderLods = new(StringComparer.Ordinal);
}
