using System.Globalization;

namespace SirenCity.Platform;

/// <summary>A colour with float components in 0..1 (alpha 1 is opaque).</summary>
public readonly record struct Rgba(float R, float G, float B, float A = 1f)
{
    /// <summary>Opaque white.</summary>
    public static Rgba White => new(1f, 1f, 1f);

    /// <summary>Opaque black.</summary>
    public static Rgba Black => new(0f, 0f, 0f);

    /// <summary>Fully transparent black.</summary>
    public static Rgba Clear => new(0f, 0f, 0f, 0f);

    /// <summary>Opaque red.</summary>
    public static Rgba Red => new(1f, 0f, 0f);

    /// <summary>Opaque green.</summary>
    public static Rgba Green => new(0f, 1f, 0f);

    /// <summary>Opaque blue.</summary>
    public static Rgba Blue => new(0f, 0f, 1f);

    /// <summary>Opaque yellow.</summary>
    public static Rgba Yellow => new(1f, 1f, 0f);

    /// <summary>Opaque middle grey.</summary>
    public static Rgba Gray => new(0.5f, 0.5f, 0.5f);

    /// <summary>A colour from 0..255 components (values outside are clamped).</summary>
    public static Rgba FromBytes(int r, int g, int b, int a = 255) =>
        new(Mathx.Clamp(r, 0, 255) / 255f, Mathx.Clamp(g, 0, 255) / 255f, Mathx.Clamp(b, 0, 255) / 255f, Mathx.Clamp(a, 0, 255) / 255f);

    /// <summary>Parses "#rrggbb" or "#rrggbbaa" (the '#' may be left out).</summary>
    /// <exception cref="FormatException">The text is not such a colour.</exception>
    public static Rgba FromHex(string hex)
    {
        ArgumentNullException.ThrowIfNull(hex);
        ReadOnlySpan<char> digits = hex.AsSpan();
        if (digits.Length > 0 && digits[0] == '#')
        {
            digits = digits[1..];
        }
        if ((digits.Length != 6 && digits.Length != 8)
            || !uint.TryParse(digits, NumberStyles.AllowHexSpecifier, CultureInfo.InvariantCulture, out uint value))
        {
            throw new FormatException("Not a colour: \"" + hex + "\" (expected #rrggbb or #rrggbbaa)");
        }
        if (digits.Length == 6)
        {
            value = (value << 8) | 0xFF;
        }
        return FromBytes((int)(value >> 24), (int)((value >> 16) & 0xFF), (int)((value >> 8) & 0xFF), (int)(value & 0xFF));
    }

    /// <summary>Interpolates component-wise with t clamped to 0..1.</summary>
    public static Rgba Lerp(Rgba a, Rgba b, float t)
    {
        t = Mathx.Clamp01(t);
        return new Rgba(a.R + (b.R - a.R) * t, a.G + (b.G - a.G) * t, a.B + (b.B - a.B) * t, a.A + (b.A - a.A) * t);
    }

    /// <summary>The same colour with another alpha.</summary>
    public Rgba WithAlpha(float alpha) => this with { A = alpha };

    /// <summary>The components as 0..255 bytes (clamped, rounded to nearest).</summary>
    public (byte R, byte G, byte B, byte A) ToBytes() => (ToByte(R), ToByte(G), ToByte(B), ToByte(A));

    private static byte ToByte(float component) => (byte)MathF.Round(Mathx.Clamp01(component) * 255f, MidpointRounding.AwayFromZero);
}
