/*
 * Builds the crowd in one call: it lays the walking paths, then gives each person a body, a figure
 * and a random start on a pavement edge. The people hang under one root, whose Pedestrians
 * component holds the paths and the list and moves them in fixed steps. Every random draw comes
 * from one seeded generator, so changing the order of draws changes the whole crowd.
 */
using System.Numerics;
using SirenCity.Game.Scene.City;
using SirenCity.Platform;

namespace SirenCity.Game.Scene.People;

/// <summary>Puts the city's pedestrians on its pavements, away from the emergency scenes.</summary>
public static class PedestrianScene
{
    /// <summary>People on the pavements of a full city; a smaller test ground gets fewer.</summary>
    public const int Count = 64;

    /// <summary>The crowd on the pavements, whose paths keep clear of the points in <paramref name="keepClear"/>.</summary>
    public static SceneObject Build(CityLayout layout, List<Vector3> keepClear, int seed)
    {
        var root = new SceneObject("Pedestrians");
        var paths = PedestrianPaths.Build(layout.Roads, keepClear);
        var crowd = root.AddComponent<Pedestrians>();
        crowd.Paths = paths;
        crowd.Seed = seed;

        var pavements = new List<int>();
        for (int e = 0; e < paths.Edges.Count; e++)
        {
            if (!paths.Edges[e].Crossing) pavements.Add(e);
        }
        // Without a pavement edge there is nothing to draw from, so the crowd stays empty.
        if (pavements.Count == 0) return root;
        var random = new GameRandom(seed * 3119 + 5);
        // A pavement is two edges, one each way, so 10 pavements allow 20 people and 32 reach the
        // full 64.
        int count = Math.Min(Count, pavements.Count);
        for (int i = 0; i < count; i++)
        {
            int edge = pavements[random.Range(0, pavements.Count)];
            var person = new SceneObject("Pedestrian_" + i) { Layer = Layers.Walker };
            var body = person.AddComponent<PhysicsBody>();
            body.IsKinematic = true;
            // Pedestrians switches collisions on near the driver on foot.
            body.DetectCollisions = false;
            body.UseGravity = false;
            var capsule = person.AddComponent<CapsuleShape>();
            capsule.Radius = 0.3f;
            capsule.Height = 1.75f;
            // Half the height, which puts the capsule's bottom at the person's feet.
            capsule.Center = new Vector3(0f, 0.875f, 0f);
            var p = new Pedestrian
            {
                Figure = FigureBuilder.Person(person, Outfit.Of(seed * 131 + i * 17 + 5), Layers.Walker, shadow: true),
                Body = body,
                Edge = edge,
                Along = random.Range(0f, paths.Edges[edge].Length),
                Speed = random.Range(1.05f, 1.6f),
                Side = random.Range(0.2f, 0.55f),
                Seed = random.Range(0f, 10f),
            };
            crowd.People.Add(p);
            root.AddChild(person);
        }
        return root;
    }
}
