using System.Numerics;
using SirenCity.Game;
using SirenCity.Game.Scene.Traffic;
using SirenCity.Game.Traffic;
using SirenCity.Platform;

namespace SirenCity.Game.Tests.Traffic;

/// <summary>A world with a traffic manager and a small hand-built map (map 0) for the manager's rules.</summary>
sealed class TrafficFixture : IDisposable
{
    public readonly World World;
    public readonly TrafficLaneManager Manager;
    public readonly MapTrafficData Map = new();

    public TrafficFixture(Action<TrafficLaneManager>? configure = null)
    {
        World = World.Create();
        GameRandom.Reset(1234);
        var obj = new SceneObject("Traffic");
        Manager = new TrafficLaneManager { RoadLayer = Layers.MaskOf(Layers.Road) };
        configure?.Invoke(Manager);
        Manager.TrafficData.Add(Map);
        obj.AddComponent(Manager);
        World.Add(obj);
    }

    public void Dispose() => World.Close();

    public TrafficRoadData Road(int intersectionId = -1)
    {
        var road = new TrafficRoadData { IntersectionID = intersectionId };
        Map.RoadData.Add(road);
        Map.RoadCount = Map.RoadData.Count;
        return road;
    }

    /// <summary>A lane start at <paramref name="from"/> ending at <paramref name="to"/> with the given control points, added to the world.</summary>
    public static LaneBezierHandler AddLane(World world, Vector3 from, Vector3 to, Vector3[] controls)
    {
        var start = new SceneObject("Lane");
        start.Transform.Position = from;
        var handler = new LaneBezierHandler { IsStartPoint = true };
        start.AddComponent(handler);
        var end = new SceneObject("End");
        start.AddChild(end);
        end.Transform.Position = to;
        handler.EndPoint = end;
        var points = new SceneObject[controls.Length];
        for (int i = 0; i < controls.Length; i++)
        {
            points[i] = new SceneObject("Bezier " + i);
            start.AddChild(points[i]);
            points[i].Transform.Position = controls[i];
        }
        handler.BezierPoints = points;
        world.Add(start);
        return handler;
    }

    /// <summary>A lane with cached points, length and headings, as the baker makes them.</summary>
    public TrafficLaneData Lane(TrafficRoadData road, Vector3 from, Vector3 to, params Vector3[] controls)
    {
        var handler = AddLane(World, from, to, controls);
        TrafficNetworkBaker.FillCachedDir(handler);
        handler.GetLength(10, true);
        var lane = new TrafficLaneData { Bezier = handler, RoadID = Map.RoadData.IndexOf(road), StartLane = handler.Object, EndLane = handler.EndPoint };
        road.Lanes.Add(lane);
        road.LaneCount = road.Lanes.Count;
        return lane;
    }

    /// <summary>A straight lane along +X from x0 to x1 at height 0 and the given z.</summary>
    public TrafficLaneData Straight(TrafficRoadData road, float x0, float x1, float z = 0f) =>
        Lane(road, new Vector3(x0, 0f, z), new Vector3(x1, 0f, z));

    public void Join(TrafficLaneData from, TrafficLaneData to)
    {
        TrafficRoadData road = Map.RoadData[to.RoadID];
        from.JointLanes.Add(new JointLaneData(to.RoadID, road.Lanes.IndexOf(to)));
        from.JointLaneCount = from.JointLanes.Count;
    }

    public void Activate() => Manager.SetActiveMap(0);

    /// <summary>
    /// A bodiless vehicle put straight onto a lane in a given mode (counters kept); its next mode check is far
    /// off unless <paramref name="modeCheckIn"/> says otherwise.
    /// </summary>
    public AIVehicleLaneData Vehicle(TrafficLaneData lane, float progress, float speed = 1f, int mode = 0,
        bool onRoad = true, float modeCheckIn = 1000f)
    {
        var obj = new SceneObject("Car " + Manager.CarObjects.Count);
        obj.AddComponent<SoundEmitter>();
        World.Add(obj);
        var data = new VehicleTrafficData(obj, new List<SceneObject>(), obj.GetComponent<SoundEmitter>(), null, null)
        {
            IsOnRoad = onRoad,
        };
        var entry = new AIVehicleLaneData(Manager.CarObjects.Count, progress, speed, mode)
        {
            TimeUntilNextDistanceCheck = modeCheckIn,
        };
        Manager.CarObjects.Add(data);
        lane.ActiveAIVehicles.Add(entry);
        lane.TotalActiveAIVehicles++;
        Manager.TotalAIVehicles++;
        switch (mode)
        {
            case 0: Manager.CalcMode0Count++; break;
            case 1: Manager.CalcMode1Count++; break;
            case 2: Manager.CalcMode2Count++; break;
            case 3: Manager.CalcMode3Count++; break;
        }
        return entry;
    }

    public VehicleTrafficData Car(AIVehicleLaneData entry) => Manager.CarObjects[entry.VehicleID];

    /// <summary>A flat road surface on layer "Road" at height <paramref name="y"/> from x0 to x1 (z from -50 to 50).</summary>
    public SceneObject Ground(float x0 = -100f, float x1 = 1100f, float y = 0f)
    {
        var ground = new SceneObject("Road surface") { Layer = Layers.Road };
        ground.Transform.Position = new Vector3((x0 + x1) * 0.5f, y - 0.5f, 0f);
        ground.AddComponent(new BoxShape { Size = new Vector3(x1 - x0, 1f, 100f) });
        World.Add(ground);
        return ground;
    }

    /// <summary>
    /// A vehicle copied from a template and put on a lane at a chosen progress the way spawning does it
    /// (collisions off, mass scaled, AI set up, first mode assigned).
    /// </summary>
    public AIVehicleLaneData Spawn(TrafficLaneData lane, float progress, Prefab? template = null)
    {
        var entry = new AIVehicleLaneData(Manager.CarObjects.Count, progress, 1f, 4);
        lane.ActiveAIVehicles.Add(entry);
        lane.TotalActiveAIVehicles++;
        Manager.TotalAIVehicles++;
        Vector3 start = lane.Bezier.GetPosition(0f, true);
        SceneObject copy = World.Instantiate(template ?? TrafficVehicleTemplates.All[0], start, lane.Bezier.GetDirection(0f));
        VehicleRefData refs = copy.GetComponent<VehicleRefData>()!;
        var data = new VehicleTrafficData(copy, refs.Wheels, refs.HornAudio, refs.Body, refs.CarHandlerScript);
        Manager.CarObjects.Add(data);
        data.VehicleBody!.DetectCollisions = false;
        data.VehicleBody.Mass *= Manager.AveragePlayerMass / 6000f;
        data.CarHandler!.Setup(data.VehicleBody, data, refs.HazardLightsOff!.Transform, refs.HazardLightsOn!.Transform);
        Manager.UpdateAICalculationMode(entry, lane, start);
        return entry;
    }

    /// <summary>A monitored object (the player) at a position.</summary>
    public SceneObject Player(Vector3 position)
    {
        var player = new SceneObject("Player");
        player.Transform.Position = position;
        World.Add(player);
        Manager.AddMonitoredTransform(player);
        return player;
    }

    /// <summary>Lane following over every road of the map for a number of equal steps.</summary>
    public void Follow(float seconds, float dt = 0.02f)
    {
        int steps = (int)MathF.Round(seconds / dt);
        for (int i = 0; i < steps; i++)
        {
            for (int r = 0; r < Map.RoadCount; r++)
            {
                Manager.UpdateAIMovement(Map.RoadData[r], dt);
            }
        }
    }
}
