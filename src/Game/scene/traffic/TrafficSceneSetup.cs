using SirenCity.Platform;

namespace SirenCity.Game.Scene.Traffic;

/// <summary>The play scene's traffic: the manager with its editor values, the baked network and the templates.</summary>
public static class TrafficSceneSetup
{
    /// <summary>
    /// Bakes <paramref name="graph"/> into map 0, checks it (a broken invariant is logged as an error naming
    /// it), and adds the network and a "TrafficLaneManager" object (with the debug overlay) to the world.
    /// Traffic starts later with <see cref="TrafficLaneManager.StartTraffic"/>.
    /// </summary>
    public static TrafficLaneManager Build(World world, RoadGraph graph)
    {
        MapTrafficData map = TrafficNetworkBaker.Bake(graph, out SceneObject network);
        TrafficNetworkCheck.CheckAndLog(map);
        world.Add(network);

        var manager = new TrafficLaneManager
        {
            // Knocked-off traffic becomes a free physics body until rejoining is in.
            TrafficActionWhenHit = TrafficLaneManager.ActionWhenHit.StopBecomePhysical,
            TrafficActionWhenFar = TrafficLaneManager.ActionWhenFar.MoveInactiveUnderground,
            UpdateMovementOn = TrafficLaneManager.UpdateModes.PerFrame,
            UpdateCalculationsOn = TrafficLaneManager.UpdateModes.PerFrame,
            RoadLayer = Layers.MaskOf(Layers.Road),
            PlayerLayer = Layers.MaskOf(Layers.Player),
            AILayer = Layers.MaskOf(Layers.AI),
            ObstacleLayer = Layers.MaskOf(Layers.Obstacle) | Layers.MaskOf(Layers.AI) | Layers.MaskOf(Layers.Player),
            CarTemplates = TrafficVehicleTemplates.AsCarTemplates(),
            MapCount = 1,
        };
        manager.TrafficData.Add(map);
        var obj = new SceneObject("TrafficLaneManager");
        obj.AddComponent(manager);
        obj.AddComponent<TrafficDebugOverlay>();
        world.Add(obj);
        return manager;
    }
}
