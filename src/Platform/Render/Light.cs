using System.Numerics;

namespace SirenCity.Platform;

public enum LightKind { Directional, Point }

/// <summary>A light: the sun (directional, along the transform's forward) or a point light.</summary>
public sealed class Light : Component
{
    public LightKind Kind = LightKind.Directional;
    public Rgba Color = Rgba.White;
    public float Intensity = 1f;
    /// <summary>Point lights: reach in metres.</summary>
    public float Range = 10f;
    /// <summary>Sky light that fills the shadows (directional lights only).</summary>
    public Rgba Ambient = new(0.45f, 0.48f, 0.55f);
    public Vector3 Direction => Transform.Forward;
}
