using SirenCity.Platform;

namespace SirenCity.Game.Scene;

/// <summary>
/// Shows a garage ambulance dimmed while it is still locked, so browsing tells at a glance which can be driven.
/// The display draws from its own copies of the shared body materials, so dimming it leaves the city's vans as they are.
/// </summary>
public sealed class LockedDim : Component
{
    /// <summary>The ambulance's place in the garage (its unlock level).</summary>
    public int Index;
    /// <summary>How much of its colour a locked ambulance keeps.</summary>
    public const float Dimmed = 0.4f;

    readonly List<Material> _materials = new();
    readonly List<Rgba> _colors = new();
    int _shown = -1;

    public override void onCreate()
    {
        var renderers = new List<MeshRenderer>();
        Object.GetComponentsInChildren(renderers, true);
        var copies = new Dictionary<Material, Material>(ReferenceEqualityComparer.Instance);
        foreach (var r in renderers)
        {
            var mats = r.Materials;
            for (int i = 0; i < mats.Length; i++)
            {
                if (!copies.TryGetValue(mats[i], out var copy))
                {
                    copy = mats[i].Clone();
                    copies[mats[i]] = copy;
                    _materials.Add(copy);
                    _colors.Add(copy.Color);
                }
                mats[i] = copy;
            }
        }
        Apply();
    }

    public override void onLateFrame() => Apply();

    public bool IsDimmed => _shown == 1;

    void Apply()
    {
        int locked = Index > Prefs.GetInt("Unlock", 0) ? 1 : 0;
        if (locked == _shown) return;
        _shown = locked;
        float k = locked == 1 ? Dimmed : 1f;
        for (int i = 0; i < _materials.Count; i++)
        {
            var c = _colors[i];
            _materials[i].Color = new Rgba(c.R * k, c.G * k, c.B * k, c.A);
        }
    }
}
