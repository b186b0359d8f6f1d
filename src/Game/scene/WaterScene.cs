using System.Numerics;
using SirenCity.Game.Render;
using SirenCity.Game.Scene.City;
using SirenCity.Game.Scene.Panels;
using SirenCity.Game.Scene.Vehicles;
using SirenCity.Platform;

namespace SirenCity.Game.Scene;

/// <summary>
/// The water scene ("water"): the city's harbour seen from out on the water, looking back at the quay and the
/// towers behind it, with a free-flying camera, a rocking boat, the frame counter and the water tuning overlay.
/// "water-nomirror" is the same scene with the reflection switched off from the start (for comparing pictures).
/// </summary>
public static class WaterScene
{
    public const string Name = "water";
    public const string NameWithoutMirror = "water-nomirror";

    public static void RegisterAll()
    {
        SceneManager.Register(Name, static world => Build(world, world.Context.Options.Seed));
        SceneManager.Register(NameWithoutMirror, static world => Build(world, world.Context.Options.Seed, mirror: false));
    }

    public static void Build(World world, int seed, bool mirror = true)
    {
        var city = CityBuilder.Build(seed, out var layout);
        var water = FindChild(city, "Water");
        var reflection = water?.GetComponent<MirrorReflection>();
        if (reflection != null) reflection.enableMirrorReflection = mirror;

        var sun = PlayScene.Sun();
        Graphics.GroundFloor = CityBuilder.GroundFloor;
        var light = sun.GetComponent<Light>()!;

        // Out on the water beside the pier, a little above the waves, looking north at the quay and the city.
        var pier = layout.Landmarks.TryGetValue("pier", out var p) ? p : new Vector3(0f, 0f, layout.QuayZ);
        var camObj = new SceneObject("Main Camera") { Tag = "MainCamera" };
        camObj.Transform.LocalPosition = new Vector3(pier.X + 70f, 7f, layout.QuayZ - 110f);
        camObj.Transform.LocalRotation = Quaternion.CreateFromYawPitchRoll(-12f * Mathx.Deg2Rad, 6f * Mathx.Deg2Rad, 0f);
        var cam = camObj.AddComponent<Camera>();
        cam.FieldOfView = 60f;
        cam.NearClip = 0.3f;
        cam.FarClip = 1000f;
        cam.ClearMode = CameraClear.Skybox;
        cam.Skybox = PlayScene.SunnySky;
        var limits = camObj.AddComponent<LimitRenderDistance>();
        limits.RenderLimitData.Add(new LayerRenderLimitData("Prop", 150f));
        limits.RenderLimitData.Add(new LayerRenderLimitData("Walker", 120f));
        var move = camObj.AddComponent<TempCameraMove>();
        move.speed = 30f;
        move.rotateSpeed = 40f;

        var boat = BuildBoat(new Vector3(pier.X + 62f, CityBuilder.WaterLevel, layout.QuayZ - 80f));

        var overlay = new SceneObject("FrameCount");
        var frames = overlay.AddComponent<FrameCount>();
        frames.directLight = light;
        frames.oceanMat = water?.GetComponent<MeshRenderer>()?.Material;
        frames.intevalTime = 1f;

        var canvas = UiKit.Canvas("Canvas", 10);
        var label = UiKit.Label(canvas, "FPS", "0 FPS", new Vector2(1f, 0f), new Vector2(-110f, 30f), new Vector2(180f, 40f), 26f, Rgba.White, TextAlign.MiddleRight, true);
        var counter = label.Object.AddComponent<FPSCounter>();
        counter.refresh = 0.5f;
        counter.m_Text = label;

        world.Add(sun);
        world.Add(city);
        world.Add(camObj);
        world.Add(boat);
        world.Add(overlay);
        world.Add(canvas);
        world.Context.Get<GameStatus>().Screen = Name;
    }

    static SceneObject? FindChild(SceneObject root, string name)
    {
        for (int i = 0; i < root.Transform.ChildCount; i++)
        {
            var c = root.Transform.GetChild(i).Object;
            if (c.Name == name) return c;
        }
        return null;
    }

    /// <summary>A small motor boat that rocks on the waves.</summary>
    static SceneObject BuildBoat(Vector3 at)
    {
        var b = new MeshBuilder();
        b.AddBeveledBox(new Vector3(0f, 0.3f, 0f), new Vector3(2.6f, 1.2f, 7f), 0.4f, new Rgba(0.85f, 0.2f, 0.18f));
        b.AddBox(new Vector3(0f, 1.3f, -0.6f), new Vector3(1.9f, 1.1f, 2.4f), new Rgba(0.95f, 0.95f, 0.92f));
        b.AddBox(new Vector3(0f, 1.55f, -0.6f), new Vector3(2.0f, 0.45f, 2.5f), BuildingShapes.Glass);
        var o = new SceneObject("Boat");
        o.Transform.LocalPosition = at;
        o.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, 0.6f);
        var r = o.AddComponent<MeshRenderer>();
        r.Mesh = b.ToMesh("boat");
        r.Material = VehicleBodyBuilder.SharedBodyMaterial;
        o.AddComponent<Boat>();
        return o;
    }
}
