using System.Numerics;
using SirenCity.Game.Scene.City;
using SirenCity.Game.Scene.People;
using SirenCity.Game.Scene.Vehicles;
using SirenCity.Platform;

namespace SirenCity.Game.Scene.Missions;

/// <summary>
/// Everything the mission cycle adds to the play scene besides its panels: the fourteen emergency templates placed
/// in the city, the on-foot driver and the minimap's guide. Called once the HUD, menus, mission panels, minimap and
/// play camera exist.
/// </summary>
public static class MissionScene
{
    /// <returns>The emergency sites, in emergency order.</returns>
    public static List<EmergencySite> Build(GameManager gm, CityLayout layout, int seed)
    {
        var sites = EmergencyScenes.ChooseSites(layout, seed);
        gm.mission_environment.AddRange(EmergencyScenes.Build(layout, sites));

        gm.Roads = layout.Roads;
        gm.camera_main = gm.mainCamera;
        gm.fps_Object = OnFootDriver(gm);

        var map = gm.MiniMap;
        if (map != null && map.GetComponent<MissionGuide>() == null)
        {
            var guide = map.AddComponent<MissionGuide>();
            guide.Roads = layout.Roads;
            guide.Map = map.GetComponent<Minimap>();
            var minimap = guide.Map;
            if (minimap != null)
            {
                minimap.DefaultTarget = () => GameManager.Instance?.Player;
                // Left of the view, between the fuel bar and the steering buttons.
                minimap.Frame?.Place(Vector2.Zero, new Vector2(20, 222), new Vector2(230, 230));
            }
        }
        return sites;
    }

    /// <summary>The player's template of an ambulance: its body and controller with the mission parts.</summary>
    public static Prefab PlayerTemplate(AmbulanceModel model) => WithMissionParts(AmbulanceTemplates.Prefab(model));

    /// <summary>
    /// An ambulance template with what the missions need of it: the get-out and get-in step on its get-out point
    /// and its zone reactions (added once, so a template that already has them is left alone).
    /// </summary>
    static Prefab WithMissionParts(Prefab template) => new(template.Name, () =>
    {
        var root = template.Build();
        if (root.GetComponent<EnterExitCar>() == null) root.AddComponent<EnterExitCar>().getOutPosition = root.Find("GetOutPoint");
        if (root.GetComponent<PlayerVehicleZones>() == null) root.AddComponent<PlayerVehicleZones>();
        return root;
    });

    /// <summary>The driver on foot: a walker with its own camera, the look control and the zone reactions; hidden until the driver gets out.</summary>
    static SceneObject OnFootDriver(GameManager gm)
    {
        var root = new SceneObject("fps_Object") { Layer = Layers.Walker };
        var walker = root.AddComponent<FirstPersonWalker>();
        walker.WalkSpeed = 4.5f;
        walker.RunSpeed = 7f;
        walker.HorizontalSensitivity = 2f;
        walker.VerticalSensitivity = 2f;
        walker.MoveJoystick = gm.joystick_controls.Find("Joystick")?.GetComponent<Joystick>();
        var eyes = root.AddChild(new SceneObject("WalkerCamera") { Layer = Layers.Walker });
        eyes.Transform.LocalPosition = new Vector3(0f, 1.65f, 0f);
        var camera = eyes.AddComponent<Camera>();
        camera.FieldOfView = 65f;
        camera.NearClip = 0.1f;
        camera.FarClip = 800f;
        camera.ClearMode = CameraClear.Skybox;
        camera.Skybox = PlayScene.SunnySky;
        root.AddComponent<WalkerZones>();
        StretcherCarry.AddTo(root);
        root.AddComponent<Myscript>().touchfield = gm.joystick_controls.Find("LookField")?.GetComponent<TouchField>();
        root.SetActive(false);
        return root;
    }
}
