namespace SirenCity.Platform;

public enum FillMethod { None, Horizontal, Vertical, Radial360 }

/// <summary>A filled rectangle: a colour, a texture, or a shape icon, cut by a fill amount.</summary>
public sealed class Image : Component
{
    public Rgba color = Rgba.White;
    public Texture2D? Texture;
    public float fillAmount = 1f;
    public FillMethod FillMethod = FillMethod.None;
    /// <summary>0 fills from the left (or bottom, or top for radial); 1 from the other side.</summary>
    public int FillOrigin;
    /// <summary>Corner radius in reference units (0 for sharp corners).</summary>
    public float Rounded;
    /// <summary>A shape drawn in place of a texture (the game's icons are data; the window layer draws any).</summary>
    public IconShape? Icon;
    /// <summary>Outline width in reference units (0 for none).</summary>
    public float Outline;
    public Rgba OutlineColor = new(0f, 0f, 0f, 0.35f);
    /// <summary>Second colour for a vertical gradient (null: flat).</summary>
    public Rgba? GradientBottom;
    public bool RaycastTarget = true;

    public Rgba Color { get => color; set => color = value; }
    public float FillAmount { get => fillAmount; set => fillAmount = Math.Clamp(value, 0f, 1f); }
}
