namespace SirenCity.Desktop;

/// <summary>Parts of a frame the render benchmark can leave out one at a time, to see where the pixels go.</summary>
[Flags]
public enum RenderLayer
{
    None = 0,
    /// <summary>Every camera's 3D picture (the window is only cleared).</summary>
    Scene = 1,
    Sky = 2,
    /// <summary>The canvases and the overlay.</summary>
    Ui = 4,
    /// <summary>The soft shadows under what moves and the baked ground shadows.</summary>
    Shadows = 8,
    /// <summary>Cameras that draw into textures (the water's mirror).</summary>
    Mirror = 16,
    /// <summary>The stretch of a scaled 3D view over the window.</summary>
    Stretch = 32,
    /// <summary>The culling of what hides behind buildings (left out, everything in view is drawn).</summary>
    Occlusion = 64,
}

/// <summary>The names the benchmark's --bench-off takes.</summary>
public static class RenderLayers
{
    public static readonly (string Name, RenderLayer Layer)[] Names =
    {
        ("scene", RenderLayer.Scene), ("sky", RenderLayer.Sky), ("ui", RenderLayer.Ui),
        ("shadows", RenderLayer.Shadows), ("mirror", RenderLayer.Mirror), ("stretch", RenderLayer.Stretch),
        ("occlusion", RenderLayer.Occlusion),
    };

    public const RenderLayer All = RenderLayer.Scene | RenderLayer.Sky | RenderLayer.Ui | RenderLayer.Shadows | RenderLayer.Mirror | RenderLayer.Stretch | RenderLayer.Occlusion;

    /// <summary>Parses "sky,ui"; null names the first word it does not know.</summary>
    public static RenderLayer? Parse(string list, out string? unknown)
    {
        unknown = null;
        var layers = RenderLayer.None;
        foreach (var word in list.Split(',', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries))
        {
            int i = Array.FindIndex(Names, n => n.Name == word);
            if (i < 0) { unknown = word; return null; }
            layers |= Names[i].Layer;
        }
        return layers;
    }

    public static string Describe(RenderLayer layers)
    {
        var words = new List<string>();
        foreach (var (name, layer) in Names) if ((layers & layer) != 0) words.Add(name);
        return string.Join(",", words);
    }
}
