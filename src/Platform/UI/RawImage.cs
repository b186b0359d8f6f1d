using System.Numerics;

namespace SirenCity.Platform;

/// <summary>Shows a texture as it is (camera views, downloaded banners).</summary>
public sealed class RawImage : Component
{
    public Texture2D? texture;
    public RenderTexture? renderTexture;
    public Rgba color = Rgba.White;
    public Vector4 UvRect = new(0, 0, 1, 1);
}
