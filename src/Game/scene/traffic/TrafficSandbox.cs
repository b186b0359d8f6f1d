using System.Numerics;
using SirenCity.Game.Roads;
using SirenCity.Game.Traffic;
using SirenCity.Platform;

namespace SirenCity.Game.Scene.Traffic;

/// <summary>
/// A bare city for traffic tests, tools and benchmarks: the road graph, a flat road surface on layer "Road"
/// under all of it, the traffic manager with its templates, and a monitored stand-in for the player.
/// </summary>
public sealed class TrafficSandbox
{
    public World World { get; private set; } = null!;
    public RoadGraph Graph { get; private set; } = null!;
    public TrafficLaneManager Manager { get; private set; } = null!;
    public SceneObject Player { get; private set; } = null!;

    /// <summary>Makes a fresh world with a city of <paramref name="columns"/> × <paramref name="rows"/> blocks.</summary>
    public static TrafficSandbox Create(int columns = 6, int rows = 6, int seed = 7, float blockSpacing = 110f)
    {
        var sandbox = new TrafficSandbox { World = World.Create() };
        GameRandom.Reset(seed);
        sandbox.Graph = RoadGraph.BuildGrid(columns, rows, blockSpacing, seed);

        var ground = new SceneObject("Road surface") { Layer = Layers.Road };
        Vector3 min = sandbox.Graph.Min;
        Vector3 max = sandbox.Graph.Max;
        ground.Transform.Position = new Vector3((min.X + max.X) * 0.5f, -0.5f, (min.Z + max.Z) * 0.5f);
        ground.AddComponent(new BoxShape { Size = new Vector3(max.X - min.X + 40f, 1f, max.Z - min.Z + 40f) });
        sandbox.World.Add(ground);

        sandbox.Manager = TrafficSceneSetup.Build(sandbox.World, sandbox.Graph);
        // In the middle of the city, on the pavement by a junction: near traffic, but in no one's way.
        sandbox.Player = new SceneObject("Player") { Layer = Layers.Player };
        sandbox.Player.Transform.Position = sandbox.JunctionCorner();
        sandbox.World.Add(sandbox.Player);
        return sandbox;
    }

    /// <summary>
    /// A spot on the pavement at the north-east corner of the junction nearest the city's centre: next to four
    /// lanes' stop lines but on none of them.
    /// </summary>
    public Vector3 JunctionCorner()
    {
        RoadJunction junction = Graph.JunctionAt(Graph.Columns / 2, Graph.Rows / 2);
        float corner = RoadGraph.JunctionHalfSize + RoadGraph.PavementWidth * 0.5f;
        return junction.Position + new Vector3(corner, 0f, corner);
    }
}
