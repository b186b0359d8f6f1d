namespace SirenCity.Platform;

/// <summary>An RGBA8 picture; rows top to bottom.</summary>
public sealed class Texture2D
{
    public Texture2D(int width, int height, byte[]? rgba = null)
    {
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width), "a texture has at least one pixel");
        Width = width;
        Height = height;
        Pixels = rgba ?? new byte[width * height * 4];
        if (Pixels.Length != width * height * 4) throw new ArgumentException("pixel buffer does not match the size", nameof(rgba));
    }

    public string Name = "texture";
    public int Width { get; }
    public int Height { get; }
    public byte[] Pixels { get; }
    public bool Smooth = true;
    public bool Repeat = true;
    public int Version { get; private set; }
    public object? BackendHandle;

    public void SetPixel(int x, int y, Rgba c)
    {
        int i = (y * Width + x) * 4;
        var (r, g, b, a) = c.ToBytes();
        Pixels[i] = r; Pixels[i + 1] = g; Pixels[i + 2] = b; Pixels[i + 3] = a;
    }

    public Rgba GetPixel(int x, int y)
    {
        int i = (y * Width + x) * 4;
        return Rgba.FromBytes(Pixels[i], Pixels[i + 1], Pixels[i + 2], Pixels[i + 3]);
    }

    /// <summary>Marks the pixels changed so back-ends upload them again.</summary>
    public void Apply() => Version++;
}

/// <summary>A texture a camera draws into.</summary>
public sealed class RenderTexture
{
    public RenderTexture(int width, int height)
    {
        Width = Math.Max(1, width);
        Height = Math.Max(1, height);
    }

    public string Name = "render texture";
    public int Width { get; }
    public int Height { get; }
    /// <summary>Bits of the depth buffer (0: none).</summary>
    public int DepthBits = 24;
    public bool IsPowerOfTwo;
    /// <summary>Made at run time and never written with the scene.</summary>
    public bool DontSave;
    public object? BackendHandle;
    public bool IsCreated => BackendHandle != null;
}
