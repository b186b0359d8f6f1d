using SirenCity.Platform;

namespace SirenCity.Game.Scene.People;

/// <summary>The colours of one person: skin, hair, shirt, trousers and shoes.</summary>
public readonly record struct Outfit(Rgba Skin, Rgba Hair, Rgba Shirt, Rgba Trousers, Rgba Shoes)
{
    // Few colours on purpose: every figure part of one colour shares one mesh, so a crowd draws in a few calls.
    public static readonly Rgba[] Skins = { new(0.93f, 0.76f, 0.62f), new(0.78f, 0.58f, 0.42f), new(0.52f, 0.36f, 0.25f) };
    public static readonly Rgba[] Hairs = { new(0.22f, 0.15f, 0.1f), new(0.08f, 0.08f, 0.09f), new(0.86f, 0.7f, 0.38f), new(0.62f, 0.62f, 0.64f) };
    public static readonly Rgba[] Shirts =
    {
        new(0.85f, 0.2f, 0.2f), new(0.2f, 0.4f, 0.85f), new(0.95f, 0.75f, 0.2f), new(0.25f, 0.65f, 0.35f),
        new(0.6f, 0.3f, 0.7f), new(0.95f, 0.5f, 0.15f), new(0.3f, 0.3f, 0.35f), new(0.9f, 0.9f, 0.9f),
    };
    public static readonly Rgba[] TrouserColors = { new(0.2f, 0.27f, 0.45f), new(0.22f, 0.22f, 0.25f), new(0.62f, 0.55f, 0.4f), new(0.42f, 0.3f, 0.22f) };
    public static readonly Rgba ShoeColor = new(0.12f, 0.1f, 0.09f);

    /// <summary>The crew's green uniform with hi-vis yellow trousers.</summary>
    public static readonly Outfit Paramedic = new(Skins[0], Hairs[0], new Rgba(0.12f, 0.45f, 0.3f), new Rgba(0.14f, 0.3f, 0.22f), ShoeColor);

    /// <summary>How the patient of emergency <paramref name="index"/> (from 0) is dressed, at the scene and on the stretcher.</summary>
    public static Outfit OfPatient(int index) => Of(1009 + index * 31);

    /// <summary>A steady outfit for a number: the same number always dresses the same way.</summary>
    public static Outfit Of(int variant)
    {
        uint h = (uint)variant * 2654435761u;
        h ^= h >> 13;
        return new Outfit(
            Skins[h % 3],
            Hairs[(h >> 4) % 4],
            Shirts[(h >> 8) % 8],
            TrouserColors[(h >> 12) % 4],
            ShoeColor);
    }
}
