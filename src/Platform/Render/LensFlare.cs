namespace SirenCity.Platform;

/// <summary>A glow seen where a light source is, brighter when looked at.</summary>
public sealed class LensFlare : Component
{
    public float Brightness = 1f;
    public Rgba Color = Rgba.White;
    /// <summary>Size of the glow in metres at brightness 1.</summary>
    public float Size = 1f;
}
