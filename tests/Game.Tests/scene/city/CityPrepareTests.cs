/*
 * Compares cities by turning each into one long text and checking the texts for equality.
 * CityBuilder.Prepare sets a city aside for a seed, and the next Build with that seed hands it
 * over once, while a Build with another seed must ignore it. The reference city is therefore built
 * before Prepare is called, as otherwise both sides of the comparison could come from the same
 * preparation.
 */
using System.Globalization;
using System.Text;
using SirenCity.Game.Scene.City;
using SirenCity.Platform;

namespace SirenCity.Game.Tests.Scene.City;

/// <summary>A city built ahead on a thread of its own (while the window opens) is the city the scene would build itself.</summary>
public sealed class CityPrepareTests
{
    /// <summary>Every object, component, place and mesh of the tree, and the layout's places, as text.</summary>
    static string Fingerprint(SceneObject city, CityLayout layout)
    {
        // Numbers are written with the invariant culture, so the text does not depend on the
        // machine's language settings.
        var sb = new StringBuilder();
        // Goes depth first and writes the depth on each line, so an object moved to another parent
        // changes the text even if nothing else about it does. The order of children and
        // components counts too.
        void Walk(SceneObject o, int depth)
        {
            var t = o.Transform;
            sb.Append(CultureInfo.InvariantCulture, $"{depth} {o.Name} {o.Layer} {o.Tag} {t.LocalPosition} {t.LocalRotation} {t.LocalScale}\n");
            var components = new List<Component>();
            o.GetComponents(components);
            foreach (var c in components)
            {
                sb.Append(c.GetType().Name);
                if (c is MeshRenderer { Mesh: { } m } r)
                {
                    sb.Append(CultureInfo.InvariantCulture, $" static {r.Static} {r.Materials[0]?.Name} {m.Vertices.Length} {m.Indices.Length}");
                    // The R format keeps enough digits to restore the exact float, so a difference
                    // in the last bit still shows.
                    foreach (var v in m.Vertices) sb.Append(CultureInfo.InvariantCulture, $" {v.X:R},{v.Y:R},{v.Z:R}");
                    foreach (var i in m.Indices) sb.Append(' ').Append(i);
                    foreach (var col in m.Colors) sb.Append(CultureInfo.InvariantCulture, $" {col}");
                }
                if (c is BoxShape box) sb.Append(CultureInfo.InvariantCulture, $" {box.Center} {box.Size}");
                sb.Append('\n');
            }
            for (int i = 0; i < t.ChildCount; i++) Walk(t.GetChild(i).Object, depth + 1);
        }
        Walk(city, 0);
        sb.Append(CultureInfo.InvariantCulture, $"spawn {layout.PlayerSpawn} water {layout.WaterLevel} quay {layout.QuayZ} bounds {layout.BoundsMin} {layout.BoundsMax}\n");
        foreach (var b in layout.Blocks) sb.Append(CultureInfo.InvariantCulture, $"block {b.Column} {b.Row} {b.Kind} {b.Min} {b.Max}\n");
        foreach (var p in layout.RespawnPoints) sb.Append(CultureInfo.InvariantCulture, $"respawn {p}\n");
        foreach (var p in layout.Trees) sb.Append(CultureInfo.InvariantCulture, $"tree {p}\n");
        foreach (var p in layout.LooseProps) sb.Append(CultureInfo.InvariantCulture, $"prop {p}\n");
        // A dictionary promises no order, so the landmarks are sorted by name to keep equal
        // layouts equal as text.
        foreach (var (name, p) in layout.Landmarks.OrderBy(kv => kv.Key, StringComparer.Ordinal)) sb.Append(CultureInfo.InvariantCulture, $"landmark {name} {p}\n");
        sb.Append(CultureInfo.InvariantCulture, $"roads {layout.Roads.Junctions.Count} {layout.Roads.Segments.Count}\n");
        return sb.ToString();
    }

    [Theory]
    [InlineData(1)]
    [InlineData(7)]
    public void A_city_built_ahead_is_the_city_built_in_place(int seed)
    {
        var inPlace = CityBuilder.Build(seed, out var inPlaceLayout);
        string expected = Fingerprint(inPlace, inPlaceLayout);

        CityBuilder.Prepare(seed);
        var ahead = CityBuilder.Build(seed, out var aheadLayout);
        // Equal text must come from two separate objects; the same instance twice would prove
        // nothing.
        Assert.NotSame(inPlace, ahead);
        Assert.Equal(expected, Fingerprint(ahead, aheadLayout));
        // Taken once: the next build makes a city of its own.
        Assert.NotSame(ahead, CityBuilder.Build(seed, out _));
    }

    [Fact]
    public void A_city_built_ahead_for_another_seed_is_not_taken()
    {
        // Arguments are evaluated from left to right, so layout is already filled in when it is
        // passed on.
        string expected = Fingerprint(CityBuilder.Build(3, out var layout), layout);
        CityBuilder.Prepare(4);
        var city = CityBuilder.Build(3, out var built);
        Assert.Equal(expected, Fingerprint(city, built));
        // Shows that the fingerprint can tell two seeds apart; without this the equality above
        // could hold for any city.
        Assert.NotEqual(expected, Fingerprint(CityBuilder.Build(4, out var other), other));
    }
}
