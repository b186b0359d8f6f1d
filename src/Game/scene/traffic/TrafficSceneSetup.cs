using SirenCity.Game.Roads;
using SirenCity.Game.Scene.Sounds;
using SirenCity.Game.Traffic;
using SirenCity.Game.VehicleAi;
using SirenCity.Platform;

namespace SirenCity.Game.Scene.Traffic;

/// <summary>The play scene's traffic: the manager with its editor values, the baked network and the templates.</summary>
public static class TrafficSceneSetup
{
    /// <summary>
    /// Bakes <paramref name="graph"/> into map 0, checks it (a broken invariant is logged as an error naming
    /// it), bakes the road navigation mesh and makes it the active one, and adds the network, the shared hit
    /// sound source and a "TrafficLaneManager" object (with the debug overlay) to the world.
    /// Traffic starts later with <see cref="TrafficLaneManager.StartTraffic"/>.
    /// </summary>
    public static TrafficLaneManager Build(World world, RoadGraph graph)
    {
        MapTrafficData map = TrafficNetworkBaker.Bake(graph, out SceneObject network);
        TrafficNetworkCheck.CheckAndLog(map);
        world.Add(network);
        NavMesh.Active = RoadNavMesh.Bake(graph);
        SceneObject hitSource = TrafficEffects.HitSource();
        world.Add(hitSource);

        var manager = new TrafficLaneManager
        {
            // Knocked-off traffic drives itself back to its lane.
            TrafficActionWhenHit = TrafficLaneManager.ActionWhenHit.SmartAIDynamicallyRejoin,
            TrafficActionWhenFar = TrafficLaneManager.ActionWhenFar.MoveInactiveUnderground,
            UpdateMovementOn = TrafficLaneManager.UpdateModes.PerFrame,
            UpdateCalculationsOn = TrafficLaneManager.UpdateModes.PerFrame,
            // Once a thousand cars are far (a city much bigger than the one played), the roads of far cars move on
            // one frame in four, catching up frame by frame: those cars are parked out of sight.
            FarRoadInterval = 4,
            // The city's cars follow the player about, out of sight.
            BringFarTrafficNear = true,
            // Enough cars that the streets the player drives look busy; the far ones stay parked.
            PlayVehicleCount = 40,
            NearTrafficTarget = 12,
            RoadLayer = Layers.MaskOf(Layers.Road),
            PlayerLayer = Layers.MaskOf(Layers.Player),
            AILayer = Layers.MaskOf(Layers.AI),
            // What a car driving back sees: walls and buildings, props, other cars and the player.
            ObstacleLayer = Layers.MaskOf(Layers.Default) | Layers.MaskOf(Layers.Obstacle) | Layers.MaskOf(Layers.AI)
                | Layers.MaskOf(Layers.Player) | Layers.MaskOf(Layers.Prop),
            CarTemplates = TrafficVehicleTemplates.AsCarTemplates(),
            MapCount = 1,
            HitParticle = TrafficEffects.Spark,
            HitSource = hitSource.GetComponent<SoundEmitter>(),
            BigHitSound = GameSounds.BigCrash,
            SmallHitSound = GameSounds.SmallCrash,
            BurntMaterial = TrafficEffects.Burnt,
            SmokeParticlesTemplate = TrafficEffects.Smoke,
            FireParticlesTemplate = TrafficEffects.Fire,
            ExplosionParticlesTemplate = TrafficEffects.Explosion,
        };
        manager.TrafficData.Add(map);
        var obj = new SceneObject("TrafficLaneManager");
        obj.AddComponent(manager);
        obj.AddComponent<TrafficDebugOverlay>();
        obj.AddComponent<RejoinDebugOverlay>();
        world.Add(obj);
        return manager;
    }
}
