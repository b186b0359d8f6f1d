namespace SirenCity.Platform;

/// <summary>A sky gradient (or a material) that cameras clear to.</summary>
public sealed class Skybox
{
    public Rgba Top = new(0.26f, 0.48f, 0.86f);
    public Rgba Horizon = new(0.72f, 0.84f, 0.96f);
    public Rgba Bottom = new(0.55f, 0.6f, 0.65f);
    public Rgba SunColor = new(1f, 0.96f, 0.85f);
    public Material? Material;
}
