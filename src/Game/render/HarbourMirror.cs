using SirenCity.Platform;

namespace SirenCity.Game;

/// <summary>The harbour water's mirror and its look, shared by the play scene and the water scene.</summary>
public static class HarbourMirror
{
    /// <summary>What the harbour mirrors: the city, the roads, the vehicles and people; not the small street props.</summary>
    public static int ReflectLayers => Layers.MaskOf(Layers.Default) | Layers.MaskOf(Layers.Road) | Layers.MaskOf(Layers.Player)
        | Layers.MaskOf(Layers.AI) | Layers.MaskOf(Layers.Walker);

    public static MirrorReflection Add(SceneObject water)
    {
        var mirror = water.AddComponent<MirrorReflection>();
        mirror.m_ReflectLayers = ReflectLayers;
        mirror.oceanMaterial = water.GetComponent<MeshRenderer>()?.Material;
        mirror.oceanMaterial?.SetFloat("_ReflectionIntensity", 0.45f);
        mirror.oceanMaterial?.SetFloat("_ShoreLineIntensity", 2.5f);
        return mirror;
    }
}
