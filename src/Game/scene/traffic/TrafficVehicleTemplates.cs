using System.Numerics;
using SirenCity.Game.Scene.Sounds;
using SirenCity.Game.Scene.Vehicles;
using SirenCity.Game.Traffic;
using SirenCity.Game.VehicleAi;
using SirenCity.Platform;

namespace SirenCity.Game.Scene.Traffic;

/// <summary>
/// The traffic vehicle templates: saloon, hatchback, taxi, van and lorry. Each is a body on layer "AI" with a
/// physics body, a box collider as its first child, four (or six) physics wheels, visible wheels, hazard-light
/// models, a horn and an AI component. The origin is on the ground between the axles, +Z forward.
/// </summary>
public static class TrafficVehicleTemplates
{
    /// <summary>What makes one template different from another.</summary>
    sealed class Kind
    {
        public string Name = "";
        public VehicleBodySpec Body = new();
        /// <summary>Kilograms before the manager's mass scaling.</summary>
        public float Mass = 1400f;
    }

    static readonly Kind[] Kinds =
    {
        new()
        {
            Name = "Traffic Saloon",
            Mass = 1450f,
            Body = new VehicleBodySpec { Cabin = CabinShape.Sedan, Length = 4.6f, Width = 1.8f, Height = 1.45f, BodyColor = new Rgba(0.18f, 0.28f, 0.55f) },
        },
        new()
        {
            Name = "Traffic Hatchback",
            Mass = 1150f,
            Body = new VehicleBodySpec { Cabin = CabinShape.Hatchback, Length = 3.9f, Width = 1.72f, Height = 1.5f, WheelRadius = 0.31f, BodyColor = new Rgba(0.75f, 0.18f, 0.12f) },
        },
        new()
        {
            Name = "Traffic Taxi",
            Mass = 1500f,
            Body = new VehicleBodySpec { Cabin = CabinShape.Sedan, Length = 4.7f, Width = 1.82f, Height = 1.48f, BodyColor = new Rgba(0.95f, 0.78f, 0.1f), RoofSign = true, CheckerColor = new Rgba(0.1f, 0.1f, 0.1f) },
        },
        new()
        {
            Name = "Traffic Van",
            Mass = 2100f,
            Body = new VehicleBodySpec { Cabin = CabinShape.Van, Length = 5.2f, Width = 2f, Height = 2.2f, WheelRadius = 0.36f, BodyColor = new Rgba(0.92f, 0.92f, 0.9f) },
        },
        new()
        {
            // Short enough that two stopped at DistanceBetweenVehicles (10 m, centre to centre) do not overlap.
            Name = "Traffic Lorry",
            Mass = 5200f,
            Body = new VehicleBodySpec
            {
                Cabin = CabinShape.BoxTruck, Length = 7.4f, Width = 2.35f, Height = 3f, WheelRadius = 0.45f, WheelWidth = 0.3f,
                BodyColor = new Rgba(0.2f, 0.45f, 0.25f), SecondaryColor = new Rgba(0.85f, 0.85f, 0.82f), AxleInset = 0.15f,
            },
        },
    };

    /// <summary>Traffic bodies weigh this share of their template mass once spawned (AveragePlayerMass 1000 / 6000).</summary>
    const float TrafficMassScale = 1000f / 6000f;
    const float SuspensionTravel = 0.2f;

    static Prefab[]? _all;

    /// <summary>The five templates, built once.</summary>
    public static IReadOnlyList<Prefab> All => LazyInitializer.EnsureInitialized(ref _all, static () => MakeAll());

    static Prefab[] MakeAll()
    {
        var prefabs = new Prefab[Kinds.Length];
        for (int i = 0; i < Kinds.Length; i++)
        {
            Kind kind = Kinds[i];
            VehicleBody body = VehicleBodyBuilder.Build(kind.Body);
            prefabs[i] = new Prefab(kind.Name, () => Build(kind, body));
        }
        return prefabs;
    }

    /// <summary>The templates as the manager's CarTemplates list.</summary>
    public static List<VehicleTrafficData> AsCarTemplates()
    {
        var list = new List<VehicleTrafficData>();
        for (int i = 0; i < All.Count; i++)
        {
            list.Add(new VehicleTrafficData(All[i]));
        }
        return list;
    }

    static readonly Material BodyMaterial = new(Rgba.White) { Name = "traffic body" };
    static readonly Material LampMaterial = new(Rgba.White) { Name = "traffic lamps", Emissive = 0.8f };
    static readonly Material HazardOffMaterial = new(new Rgba(0.45f, 0.25f, 0.05f)) { Name = "hazard off" };
    static readonly Material HazardOnMaterial = new(new Rgba(1f, 0.62f, 0.1f), "unlit") { Name = "hazard on", Emissive = 1f };

    static SceneObject Build(Kind kind, VehicleBody body)
    {
        var root = new SceneObject(kind.Name) { Layer = Layers.AI };

        // Child 0 is the collider (VehicleRefData.ColliderObj).
        var collider = Child(root, "Collider", Vector3.Zero);
        collider.AddComponent(new BoxShape { Size = body.Size, Center = body.Center });

        var shell = Child(root, "Body", Vector3.Zero);
        shell.AddComponent(new MeshRenderer { Mesh = body.Body, Materials = new[] { BodyMaterial } });
        var lamps = Child(root, "Lamps", Vector3.Zero);
        lamps.AddComponent(new MeshRenderer { Mesh = body.Lights, Materials = new[] { LampMaterial }, CastShadows = false });

        var handler = new AICarHandler { VehicleBodyRenderer = shell.GetComponent<MeshRenderer>() };
        var refs = new VehicleRefData();
        for (int w = 0; w < body.WheelPositions.Length; w++)
        {
            Vector3 at = body.WheelPositions[w];
            bool front = body.WheelSteers[w];
            string side = at.X < 0f ? "L" : "R";
            // The pivot spins about its own right axis; the mesh under it is the wheel.
            var visible = Child(root, "Wheel " + (front ? "F" : "R") + side + w, at);
            var tyre = Child(visible, "Tyre", Vector3.Zero);
            tyre.AddComponent(new MeshRenderer { Mesh = body.Wheel, Materials = new[] { BodyMaterial } });
            refs.Wheels.Add(visible);
            handler.Config.WheelTransforms.Add(visible.Transform);

            // The suspension's top sits so that the wheel rests at its hub under the body's weight.
            var physical = Child(root, "PhysicsWheel " + w, at + new Vector3(0f, SuspensionTravel * 0.5f, 0f));
            float carried = kind.Mass * TrafficMassScale / body.WheelPositions.Length;
            var wheel = new PhysicsWheel
            {
                Radius = kind.Body.WheelRadius,
                SuspensionDistance = SuspensionTravel,
                TargetPosition = 0.5f,
                Spring = carried * 9.81f / (SuspensionTravel * 0.5f) * 2f,
                Damper = carried * 12f,
                // Tyre forces at the hub: a car driving itself back at full lock must not roll over.
                ForceAppPointDistance = kind.Body.WheelRadius,
            };
            physical.AddComponent(wheel);
            (front ? handler.Config.FrontWheels : handler.Config.RearWheels).Add(wheel);
        }
        handler.Config.ForwardStiffness = 1f;
        handler.Config.SidewaysStiffness = 1f;
        // Down at the hubs, where the tyre forces act: hard cornering does not roll the car over.
        handler.Config.CenterOfMass = new Vector3(0f, -0.55f, 0f);
        // A car finding its way back drives at town pace, with torque sized for its (scaled) mass: about
        // 3.5 m/s² flat out, 0.7 m/s² backing up; a tight lock so that it turns inside the distance at which a
        // corner counts as reached (it never circles a corner), and that distance short enough to keep it on the
        // road round a junction.
        handler.Config.MaxSpeed = kind.Mass > 4000f ? 25f : 30f;
        handler.Config.MaxSteer = 35f;
        handler.Config.ForceAmount = 1.2f * kind.Mass * TrafficMassScale * kind.Body.WheelRadius;
        handler.Config.BodyDrag = 0.1f;
        handler.PathData.DistanceToReachWaypoint = 8f;

        AddHazards(root, body, refs);
        handler.BurningAudioSource = TrafficEffects.BurningLoop(root);

        var rigid = new PhysicsBody { Mass = kind.Mass, IsKinematic = true, UseGravity = false, LinearDrag = 0.05f, AngularDrag = 0.5f };
        root.AddComponent(rigid);
        root.AddComponent(new SoundEmitter { clip = TrafficSounds.Horn, Spatial = true, volume = 0.8f, MaxDistance = 120f });
        root.AddComponent(handler);
        root.AddComponent(refs);
        return root;
    }

    /// <summary>Two models at the four corners: dim lamps shown while off, glowing ones shown while on.</summary>
    static void AddHazards(SceneObject root, VehicleBody body, VehicleRefData refs)
    {
        var off = new MeshBuilder();
        var on = new MeshBuilder();
        Vector3 half = body.Size * 0.5f;
        float y = body.Center.Y + half.Y * 0.1f;
        float zFront = body.Center.Z + half.Z + 0.01f;
        float zBack = body.Center.Z - half.Z - 0.01f;
        float x = half.X - 0.12f;
        Vector3 lamp = new(0.16f, 0.09f, 0.05f);
        foreach (Vector3 at in new[] { new Vector3(-x, y, zFront), new Vector3(x, y, zFront), new Vector3(-x, y, zBack), new Vector3(x, y, zBack) })
        {
            off.AddBox(at, lamp, Rgba.White);
            on.AddBox(at, lamp * 1.1f, Rgba.White);
        }
        var hazardsOff = Child(root, "HazardsOff", Vector3.Zero);
        hazardsOff.AddComponent(new MeshRenderer { Mesh = off.ToMesh("hazards off"), Materials = new[] { HazardOffMaterial }, CastShadows = false });
        // The lit model waits out of sight until the lights come on.
        var hazardsOn = Child(root, "HazardsOn", new Vector3(0f, -10000f, 0f));
        hazardsOn.AddComponent(new MeshRenderer { Mesh = on.ToMesh("hazards on"), Materials = new[] { HazardOnMaterial }, CastShadows = false });
        refs.HazardLightsOff = hazardsOff;
        refs.HazardLightsOn = hazardsOn;
    }

    static SceneObject Child(SceneObject parent, string name, Vector3 localPosition)
    {
        var child = new SceneObject(name) { Layer = parent.Layer };
        parent.AddChild(child);
        child.Transform.LocalPosition = localPosition;
        return child;
    }
}
