using System.Collections.Concurrent;
using System.Numerics;
using SirenCity.Game.Scene.Sounds;
using SirenCity.Platform;

namespace SirenCity.Game.Scene.Vehicles;

/// <summary>
/// The player's ambulance templates. Each copy is a physics body on layer Player with, in child order:
/// 0 "LoadingZone" (hidden; the zone tagged "target" behind the rear doors), 1 "DamageSmoke" (hidden),
/// 2 "GetOutPoint" (beside the driver's door), 3 "Collider" (tagged "Player_collider"), then the body, lamps,
/// visible wheels, siren lights, the physics wheels and the engine sound.
/// </summary>
public static class AmbulanceTemplates
{
    // One template per model for the process: worlds on other threads may ask at the same moment.
    static readonly ConcurrentDictionary<string, Prefab> Cache = new();

    public static Prefab Prefab(AmbulanceModel model) =>
        Cache.GetOrAdd(model.Id, static (_, m) => new Prefab("Ambulance_" + m.Id, () => Build(m)), model);

    public static SceneObject Build(AmbulanceModel model)
    {
        var spec = model.Body;
        var root = new SceneObject("Ambulance_" + model.Id) { Layer = Layers.Player };
        float hl = spec.Length * 0.5f;

        var loading = root.AddChild(new SceneObject("LoadingZone") { Tag = "target", Layer = Layers.IgnoreRaycast });
        loading.Transform.LocalPosition = new Vector3(0, 1f, -hl - 2.2f);
        var zone = loading.AddComponent<BoxShape>();
        zone.Size = new Vector3(spec.Width + 0.6f, 2f, 2.6f);
        zone.IsZone = true;
        var mr = loading.AddComponent<MeshRenderer>();
        mr.Mesh = LoadingZoneMarker.Build(new Vector2(spec.Width + 0.6f, 2.6f), -0.96f);
        mr.Material = LoadingZoneMarker.Material;
        mr.CastShadows = false;
        loading.SetActive(false);

        var smoke = root.AddChild(new SceneObject("DamageSmoke") { Layer = Layers.Player });
        smoke.Transform.LocalPosition = new Vector3(0, spec.Height * 0.6f, hl - 0.6f);
        var fx = smoke.AddComponent<ParticleEffect>();
        fx.StartColor = new Rgba(0.3f, 0.3f, 0.32f, 0.8f);
        fx.EmissionRate = 14f;
        fx.StartSize = 0.6f;
        fx.EndSize = 2.6f;
        fx.StartLifetime = 2.5f;
        fx.StartSpeed = 1.4f;
        fx.PlayOnStart = true;
        smoke.SetActive(false);

        var getOut = root.AddChild(new SceneObject("GetOutPoint"));
        getOut.Transform.LocalPosition = new Vector3(-(spec.Width * 0.5f + 1.1f), 0.2f, hl * 0.35f);

        var colliderObj = root.AddChild(new SceneObject("Collider") { Tag = "Player_collider", Layer = Layers.Player });
        var box = colliderObj.AddComponent<BoxShape>();
        // The box stops above the wheels' reach so the ray-cast wheels, not the box, carry the car.
        float bottom = spec.GroundClearance + 0.1f;
        box.Center = new Vector3(0, (bottom + spec.Height) * 0.5f, 0);
        box.Size = new Vector3(spec.Width, spec.Height - bottom, spec.Length);

        var visual = VehicleBodyBuilder.BuildInto(root, spec);
        SetLayer(root, Layers.Player, loading);

        var rb = root.AddComponent<Platform.PhysicsBody>();
        rb.Mass = model.Mass;
        // Air drag is the controller's; body drag on a 7 t truck would brake like a parachute.
        rb.LinearDrag = 0.01f;
        rb.AngularDrag = 0.5f;
        rb.Interpolate = true;
        rb.SolverIterations = 8;

        var wheels = root.AddChild(new SceneObject("PhysicsWheels") { Layer = Layers.Player });
        for (int i = 0; i < visual.WheelPositions.Length; i++)
        {
            var w = wheels.AddChild(new SceneObject(VehicleBodyBuilder.WheelName(i)) { Layer = Layers.Player });
            // The object sits at the top of the suspension; at rest the spring holds the hub where the body builder put it.
            w.Transform.LocalPosition = visual.WheelPositions[i] + new Vector3(0, model.SuspensionDistance * 0.5f, 0);
            var pw = w.AddComponent<Platform.PhysicsWheel>();
            pw.Radius = spec.WheelRadius;
            pw.Mass = 25f + model.Mass * 0.005f;
            pw.SuspensionDistance = model.SuspensionDistance;
            pw.Spring = model.Spring;
            pw.Damper = model.Damper;
            pw.TargetPosition = 0.5f;
            pw.ForceAppPointDistance = 0.1f;
            var side = WheelFriction.DefaultSideways;
            side.Stiffness = model.Grip;
            pw.SidewaysFriction = side;
        }

        // The siren sound first on the root: the siren component takes the first emitter it finds.
        var siren = root.AddComponent<SoundEmitter>();
        siren.clip = GameSounds.SirenLoop;
        siren.loop = true;
        siren.Spatial = true;
        siren.volume = 0.7f;
        siren.Group = SoundGroup.Siren;
        var sirens = root.AddComponent<policeSirens>();
        var sirenLights = root.Find("Sirens");
        if (sirenLights != null)
        {
            var flares = new List<LensFlare>();
            sirenLights.GetComponentsInChildren(flares, true);
            sirens.Sirens.AddRange(flares);
        }

        var engineObj = root.AddChild(new SceneObject("Engine") { Layer = Layers.Player });
        engineObj.Transform.LocalPosition = new Vector3(0, 0.8f, hl * 0.6f);
        var engine = engineObj.AddComponent<SoundEmitter>();
        engine.clip = GameSounds.EngineLoop;
        engine.loop = true;
        engine.Spatial = true;
        engine.volume = 0.45f;

        var controller = root.AddComponent<VehicleController>();
        controller.Mass = model.Mass;
        controller.MotorTorque = model.MotorTorque;
        controller.MaxSpeedKmh = model.MaxSpeedKmh;
        controller.MaxSteerAngle = model.MaxSteerAngle;
        controller.BrakeTorque = model.BrakeTorque;
        controller.Grip = 1f;
        controller.CenterOfMassHeight = model.CenterOfMassHeight;
        controller.FourWheelDrive = model.FourWheelDrive;
        controller.EngineSound = engine;

        var visuals = root.AddComponent<WheelVisuals>();
        var visibleWheels = root.Find("Wheels")!;
        for (int i = 0; i < wheels.Transform.ChildCount; i++)
        {
            visuals.Wheels.Add(wheels.GetChild(i).GetComponent<Platform.PhysicsWheel>()!);
            visuals.Visuals.Add(visibleWheels.GetChild(i));
        }
        return root;
    }

    static void SetLayer(SceneObject obj, int layer, SceneObject except)
    {
        if (obj == except) return;
        obj.Layer = layer;
        for (int i = 0; i < obj.Transform.ChildCount; i++) SetLayer(obj.GetChild(i), layer, except);
    }
}
