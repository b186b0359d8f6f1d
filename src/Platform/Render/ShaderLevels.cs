namespace SirenCity.Platform;

/// <summary>
/// The highest level of detail each shader may use, by shader name. A shader with variants picks the richest
/// one whose level is at most this; a shader nobody limited uses its richest.
/// </summary>
public static class ShaderLevels
{
    public const int Unlimited = int.MaxValue;

    static Dictionary<string, int> Max => World.Here.GraphicsSettings.ShaderLods;

    public static void SetMaximumLod(string shader, int lod) => Max[shader] = lod;

    public static int GetMaximumLod(string shader) => Max.TryGetValue(shader, out var lod) ? lod : Unlimited;

    /// <summary>The richest of <paramref name="levels"/> (ascending) allowed for <paramref name="shader"/>; the poorest when none is.</summary>
    public static int Pick(string shader, ReadOnlySpan<int> levels)
    {
        int max = GetMaximumLod(shader);
        int pick = levels[0];
        for (int i = 0; i < levels.Length; i++) if (levels[i] <= max) pick = levels[i];
        return pick;
    }
}
