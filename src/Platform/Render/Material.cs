/*
 * Holds a surface's look in two layers: plain fields for the common settings, and four
 * dictionaries for extra values looked up by name. Each setter overwrites its dictionary's entry,
 * and each getter returns a fallback or null when the name is missing. Clone copies both layers,
 * so changing a value on the copy leaves the source as it was.
 */
using System.Numerics;

namespace SirenCity.Platform;

/// <summary>How a surface is drawn: colour, texture, shader and named properties.</summary>
public sealed class Material
{
    public Material(Rgba color, string shader = "lit")
    {
        Color = color;
        Shader = shader;
    }

    public Material() : this(Rgba.White) { }

    public string Name = "material";
    public Rgba Color;
    public Texture2D? Texture;
    /// <summary>"lit" (sun and ambient), "unlit", "glow" (additive), "water", "transparent".</summary>
    public string Shader;
    /// <summary>Light the surface gives off itself (0..1 mixes towards the colour).</summary>
    public float Emissive;
    public float Smoothness = 0.2f;
    public Vector2 TextureScale = Vector2.One;
    public Vector2 TextureOffset;

    /// <summary>
    /// Names are case-sensitive and separate per type: a float and a colour may share one name
    /// without clashing.
    /// </summary>
    readonly Dictionary<string, float> _floats = new();
    readonly Dictionary<string, Rgba> _colors = new();
    readonly Dictionary<string, object> _textures = new();
    readonly Dictionary<string, Matrix4x4> _matrices = new();

    public void SetFloat(string name, float v) => _floats[name] = v;
    /// <summary>
    /// The fallback applies only to a missing name; a stored 0 comes back as 0, even with a
    /// fallback of 1.
    /// </summary>
    public float GetFloat(string name, float fallback = 0f) => _floats.TryGetValue(name, out var v) ? v : fallback;
    public void SetColor(string name, Rgba v) => _colors[name] = v;
    public Rgba GetColor(string name, Rgba fallback) => _colors.TryGetValue(name, out var v) ? v : fallback;
    /// <summary>A named texture: a <see cref="Texture2D"/> or a <see cref="RenderTexture"/>.</summary>
    public void SetTexture(string name, object? texture) { if (texture == null) _textures.Remove(name); else _textures[name] = texture; }
    public object? GetTexture(string name) => _textures.TryGetValue(name, out var v) ? v : null;
    public void SetMatrix(string name, Matrix4x4 m) => _matrices[name] = m;
    public Matrix4x4? GetMatrix(string name) => _matrices.TryGetValue(name, out var m) ? m : null;
    /// <summary>
    /// Ignores the plain fields, and turns false for a texture name once SetTexture gets null,
    /// unless another dictionary holds that name.
    /// </summary>
    public bool HasProperty(string name) => _floats.ContainsKey(name) || _colors.ContainsKey(name) || _textures.ContainsKey(name) || _matrices.ContainsKey(name);

    public Material Clone()
    {
        // Textures are copied by reference, so both materials share them. A new field must be
        // added here too, or clones get its default.
        var m = new Material(Color, Shader) { Name = Name, Texture = Texture, Emissive = Emissive, Smoothness = Smoothness, TextureScale = TextureScale, TextureOffset = TextureOffset };
        foreach (var kv in _floats) m._floats[kv.Key] = kv.Value;
        foreach (var kv in _colors) m._colors[kv.Key] = kv.Value;
        foreach (var kv in _textures) m._textures[kv.Key] = kv.Value;
        foreach (var kv in _matrices) m._matrices[kv.Key] = kv.Value;
        return m;
    }
}
