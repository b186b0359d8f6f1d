using SirenCity.Game.Render;
using SirenCity.Platform;

namespace SirenCity.Game.Scene.City;

/// <summary>The harbour water's mirror and its look, shared by the play scene and the water scene.</summary>
public static class HarbourMirror
{
    /// <summary>
    /// What the harbour mirrors: the city, the vehicles and people; not the flat roads (edge-on from the water)
    /// nor the small street props.
    /// </summary>
    public static int ReflectLayers => Layers.MaskOf(Layers.Default) | Layers.MaskOf(Layers.Player)
        | Layers.MaskOf(Layers.AI) | Layers.MaskOf(Layers.Walker);

    /// <summary>The mirror picture's size: waves wobble it, so it need not be sharp.</summary>
    public const int TextureSize = 256;

    /// <summary>Metres the harbour mirrors: the quay and the towers behind it, not the far edge of town.</summary>
    public const float ReflectDistance = 420f;

    public static MirrorReflection Add(SceneObject water)
    {
        var mirror = water.AddComponent<MirrorReflection>();
        mirror.m_ReflectLayers = ReflectLayers;
        mirror.m_TextureSize = TextureSize;
        mirror.m_ReflectDistance = ReflectDistance;
        mirror.oceanMaterial = water.GetComponent<MeshRenderer>()?.Material;
        mirror.oceanMaterial?.SetFloat("_ReflectionIntensity", 0.45f);
        mirror.oceanMaterial?.SetFloat("_ShoreLineIntensity", 2.5f);
        return mirror;
    }
}
