using System.Numerics;
using SirenCity.Game.Promo;
using SirenCity.Game.Render;
using SirenCity.Game.Roads;
using SirenCity.Game.Scene.City;
using SirenCity.Game.Scene.Missions;
using SirenCity.Game.Scene.Panels;
using SirenCity.Game.Scene.People;
using SirenCity.Game.Scene.Sounds;
using SirenCity.Game.Scene.Traffic;
using SirenCity.Game.Scene.Vehicles;
using SirenCity.Platform;

namespace SirenCity.Game.Scene;

/// <summary>
/// The play scene "DriftPlay" as the scene editor would hold it: the game manager and its references, the sun
/// and sky, the city, the garage, the play camera, the spawn and respawn markers, traffic, the minimap and the UI.
/// </summary>
public static class PlayScene
{
    public static void Build(World world) => Build(world, world.Context.Options.Seed);

    /// <param name="withCity">False builds a flat test ground with no traffic instead of the city (fast scene tests).</param>
    /// <param name="withTraffic">False leaves the traffic manager out (play then drives through an empty city).</param>
    public static void Build(World world, int seed, bool withCity = true, bool withTraffic = true)
    {
        var models = AmbulanceModel.All;

        // The game manager first, so components made after it find GameManager.Instance in their onCreate.
        var gmObj = new SceneObject("GameManager");
        var gm = gmObj.AddComponent<GameManager>();
        var source = gmObj.AddComponent<SoundEmitter>();
        source.Spatial = false;
        gm.source = source;
        gm.button_sound = GameSounds.Click;
        gm.MC_sound = GameSounds.Success;
        gm.MF_sound = GameSounds.Failure;
        gm.playerNo = 0;
        for (int i = 0; i < models.Count; i++) gm.Player_Bikes.Add(MissionScene.PlayerTemplate(models[i]));

        // Content and references, set before anything joins the world. PERF: what does not stand in the city
        // first, so a city built ahead (while the window opens) has longer to get ready.
        var garage = GarageSet.Build(gm, models);
        var canvas = UiKit.Canvas("Canvas", 10);
        var drive = HudPanel.Build(canvas, gm);
        GaragePanel.Build(canvas, gm, models);
        MenuPanels.Build(canvas, gm);
        gm.DriveButtons = drive;
        gm.SplashPrefab = WaterSplash.Prefab;
        // The store and developer page addresses, read (or written with their defaults) once at start.
        _ = GameSettings.Current;
        // The player's options and keys, read back from the store for this scene.
        GameOptions.Reset();
        _ = GameOptions.Current;
        var city = withCity ? CityBuilder.Build(seed, out var layout) : FlatGround(out layout);
        Graphics.GroundFloor = withCity ? CityBuilder.GroundFloor : null;
        var loaded = world.Context.Get<LoadedScene>();
        loaded.Layout = layout;
        gm.WaterLevel = layout.WaterLevel;
        var miniMap = BuildMiniMap(layout, gm);

        var spawn = new SceneObject("position_to_create_player");
        spawn.Transform.LocalPosition = layout.PlayerSpawn;
        gm.position_to_create_player = spawn;
        var respawns = new SceneObject("Respawn_Objects");
        for (int i = 0; i < layout.RespawnPoints.Count && i < 6; i++)
        {
            var p = respawns.AddChild(new SceneObject("Respawn_" + i));
            p.Transform.LocalPosition = layout.RespawnPoints[i];
            // Facing east, along the quay road's kerb lane.
            p.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI * 0.5f);
            gm.Respawn_Objects.Add(p);
        }

        var cameraObj = BuildMainCamera(layout);
        gm.mainCamera = cameraObj;
        MissionPanels.Build(canvas, gm);
        loaded.Sites = MissionScene.Build(gm, layout, seed);
        PromoBanners.Build(gm);
        OptionsPanel.Build(canvas, gm);
        MenuKeys.Attach(gm);
        HudExtras.Build(canvas, gm);
        ReplayPanels.Build(canvas, gm);

        world.Add(gmObj);
        // The ad manager is a root of its own: it survives scene loads, the rest of the services do not.
        world.Add(AdPanels.Manager());
        world.Add(AdPanels.AnalyticsStartup(world.Context));
        world.Add(Services(layout));
        world.Add(Sun());
        world.Add(Edge(layout));
        world.Add(city);
        world.Add(garage);
        world.Add(cameraObj);
        world.Add(spawn);
        world.Add(respawns);
        world.Add(gm.fps_Object);
        world.Add(PedestrianScene.Build(layout, EmergencyScenes.PavementsBeside(loaded.Sites), seed));
        if (withCity && withTraffic) TrafficSceneSetup.Build(world, layout.Roads);
        world.Add(miniMap);
        world.Add(canvas);
        world.Add(AdPanels.Consent(GameSettings.Current.PrivacyPolicyUrl));
        world.Add(SaveNoticePanel.Build());

        // The scene's starting state: title over the garage, the play camera and HUD off.
        garage.SetActive(true);
        cameraObj.SetActive(false);
    }

    /// <summary>A flat square of road with one junction's worth of graph, for scene tests that need no city.</summary>
    static SceneObject FlatGround(out CityLayout layout)
    {
        var roads = RoadGraph.BuildGrid(1, 1, 110f, 1);
        layout = new CityLayout { Roads = roads, PlayerSpawn = new Vector3(0, 0.7f, -300f), Hospital = new CityBlock() };
        for (int i = 0; i < 6; i++) layout.RespawnPoints.Add(new Vector3(i * 20f, 0.6f, -250f));
        var root = new SceneObject("Ground") { Layer = Layers.Road };
        var box = root.AddComponent<BoxShape>();
        box.Center = new Vector3(0, -0.5f, 0);
        box.Size = new Vector3(2000f, 1f, 2000f);
        return root;
    }

    /// <summary>What keeps the player's vehicle inside the city's bounds.</summary>
    static SceneObject Edge(CityLayout layout)
    {
        var edge = new SceneObject("CityEdge");
        var bounds = edge.AddComponent<CityEdge>();
        bounds.BoundsMin = layout.BoundsMin;
        bounds.BoundsMax = layout.BoundsMax;
        return edge;
    }

    /// <summary>The promotion service, and the prop manager holding the city's loose props.</summary>
    static SceneObject Services(CityLayout layout)
    {
        var root = new SceneObject("Services");
        PromoBanners.Configure(root.AddChild(new SceneObject("Ruvo_Manager")).AddComponent<Ruvo_Manager>());
        var props = root.AddChild(new SceneObject("UnfreezeManager"));
        // The props hang under the manager before it joins the world, so its creation collects them.
        LoosePropBuilder.Build(props, layout.LooseProps);
        props.AddComponent<UnfreezeManager>();
        return root;
    }

    /// <summary>The afternoon sun, sky fill and haze the city is lit with (the water scene shares it).</summary>
    internal static SceneObject Sun()
    {
        var sun = new SceneObject("Sun");
        // High afternoon sun from the south-west, warm, with a bright sky fill.
        sun.Transform.LocalRotation = GroundShadows.SunRotation;
        var light = sun.AddComponent<Light>();
        light.Kind = LightKind.Directional;
        light.Color = new Rgba(1f, 0.95f, 0.84f);
        light.Intensity = 1.15f;
        light.Ambient = new Rgba(0.54f, 0.58f, 0.64f);
        Graphics.Fog = true;
        Graphics.FogStart = 220f;
        Graphics.FogEnd = 950f;
        // The horizon's haze, so the hills and the sea fade into the sky.
        Graphics.FogColor = new Rgba(0.8f, 0.87f, 0.95f);
        return sun;
    }

    public static readonly Skybox SunnySky = new()
    {
        Top = new Rgba(0.22f, 0.47f, 0.88f),
        Horizon = new Rgba(0.76f, 0.85f, 0.96f),
        // Below the horizon only the haze over land and sea beyond the far plane: never a grey void.
        Bottom = new Rgba(0.78f, 0.85f, 0.92f),
        SunColor = new Rgba(1f, 0.97f, 0.88f),
    };

    static SceneObject BuildMainCamera(CityLayout layout)
    {
        var cam = new SceneObject("Main Camera") { Tag = "MainCamera" };
        cam.Transform.LocalPosition = layout.PlayerSpawn + new Vector3(0, 4f, -9f);
        var c = cam.AddComponent<Camera>();
        c.FieldOfView = 60f;
        c.NearClip = 0.3f;
        c.FarClip = 1000f;
        c.ClearMode = CameraClear.Skybox;
        c.Skybox = SunnySky;
        // Small things need not be drawn far away.
        var limits = cam.AddComponent<LimitRenderDistance>();
        limits.RenderLimitData.Add(new LayerRenderLimitData("Prop", 150f));
        limits.RenderLimitData.Add(new LayerRenderLimitData("Walker", 120f));
        limits.RenderLimitData.Add(new LayerRenderLimitData("AI", 320f));
        var follow = cam.AddComponent<FollowCamera>();
        follow.ObstacleMask = Layers.MaskOf(Layers.Default) | Layers.MaskOf(Layers.Overhang);
        // High enough over the roof that the road 20-80 m ahead shows above the van, looking down about 11 degrees.
        follow.ChaseDistance = 8f;
        follow.ChaseHeight = 4.4f;
        follow.LookHeight = 2.8f;
        follow.FarChaseHeight = 6f;
        // After the follow, so it counts what the camera sees where it now stands.
        cam.AddComponent<TrafficInView>();
        return cam;
    }

    static SceneObject BuildMiniMap(CityLayout layout, GameManager gm)
    {
        var root = new SceneObject("MiniMap");
        var map = root.AddComponent<Minimap>();
        root.AddChild(new SceneObject("Marker"));
        var canvasObj = root.AddChild(new SceneObject("MapCanvas") { Layer = Layers.UI });
        var canvas = canvasObj.AddComponent<Canvas>();
        canvas.SortOrder = 5;
        canvasObj.AddComponent<RectTransform>().Stretch();
        var frame = UiKit.Group(canvasObj, "Frame", new Vector2(0f, 0f), new Vector2(150, 330), new Vector2(260, 260));
        var border = frame.AddComponent<Image>();
        border.color = new Rgba(0f, 0f, 0f, 0f);
        border.Outline = 4f;
        border.OutlineColor = new Rgba(1f, 1f, 1f, 0.6f);
        border.Rounded = 12f;
        border.RaycastTarget = false;
        map.Frame = frame.GetComponent<RectTransform>();
        map.ViewCanvas = canvas;
        var roads = layout.Roads;
        foreach (var seg in roads.Segments)
        {
            var a = roads.Junctions[seg.JunctionA].Position;
            var b = roads.Junctions[seg.JunctionB].Position;
            map.Background.Add(new MinimapLine(new Vector2(a.X, a.Z), new Vector2(b.X, b.Z), RoadGraph.RoadWidth));
        }
        gm.MiniMap = root;
        return root;
    }
}
