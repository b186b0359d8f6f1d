namespace SirenCity.Platform;

/// <summary>Global drawing switches.</summary>
public static class Graphics
{
    /// <summary>Draws back faces instead of front faces (mirrored reflection cameras need this).</summary>
    public static bool InvertCulling;
    /// <summary>Distance fog: start and end in metres, and colour.</summary>
    public static float FogStart = 180f;
    public static float FogEnd = 600f;
    public static Rgba FogColor = new(0.72f, 0.82f, 0.92f);
    public static bool Fog = true;
    /// <summary>Frames the window may draw per second; 0 lifts the cap.</summary>
    public static int TargetFrameRate = 60;
}
