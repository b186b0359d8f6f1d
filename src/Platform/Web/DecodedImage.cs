namespace SirenCity.Platform;

/// <summary>A decoded picture: <see cref="Width"/> × <see cref="Height"/> pixels, 4 bytes each (R, G, B, A), rows from the top.</summary>
public sealed class DecodedImage
{
    /// <summary>Wraps decoded pixels; <paramref name="rgba"/> holds width × height × 4 bytes.</summary>
    public DecodedImage(int width, int height, byte[] rgba)
    {
        ArgumentNullException.ThrowIfNull(rgba);
        if (width <= 0 || height <= 0 || rgba.Length != (long)width * height * 4)
        {
            throw new ArgumentException("Pixel data does not match " + width + "x" + height, nameof(rgba));
        }
        Width = width;
        Height = height;
        Rgba = rgba;
    }

    /// <summary>Width in pixels.</summary>
    public int Width { get; }

    /// <summary>Height in pixels.</summary>
    public int Height { get; }

    /// <summary>The pixels, row by row from the top, 4 bytes (R, G, B, A) each.</summary>
    public byte[] Rgba { get; }
}
