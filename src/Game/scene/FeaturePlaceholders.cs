using SirenCity.Platform;

namespace SirenCity.Game;

/// <summary>
/// Hidden, empty stand-ins for the scene objects of the mission, fuel, repair and on-foot features, so every
/// reference of the game manager is set from the first frame. Each feature's own panel builder replaces its
/// entries (same field, same name) when it comes; until then nothing shows them.
/// </summary>
public static class FeaturePlaceholders
{
    public static void Build(SceneObject canvas, GameManager gm)
    {
        var root = UiKit.Fill(canvas, "FeaturePanels");

        gm.Fuel_Panel = UiKit.Placeholder(root, "Fuel_Panel");
        var gauge = UiKit.Placeholder(gm.Fuel_Panel, "Gauge", true);
        gm.fill_img_on_panel = gauge.AddComponent<Image>();
        gm.fill_img_on_panel.color = Rgba.Clear;
        UiKit.Placeholder(gm.Fuel_Panel, "OnClickFuelFill");
        UiKit.Placeholder(gm.Fuel_Panel, "WatchVideoAdForFreeFuel#2");
        gm.Demage_panel = UiKit.Placeholder(root, "Demage_panel");

        gm.mission_Call_Object = UiKit.Placeholder(root, "mission_Call_Object");
        gm.MissionDesText = UiKit.Placeholder(gm.mission_Call_Object, "MissionDesText", true);
        gm.MissionDesText.AddComponent<TextLabel>();
        gm.mission_Instruction_Object = UiKit.Placeholder(root, "mission_Instruction_Object");
        gm.instruction_Arrow = UiKit.Placeholder(root, "instruction_Arrow");
        gm.M_complete_Panel = UiKit.Placeholder(root, "M_complete_Panel");
        gm.M_failed_Panel = UiKit.Placeholder(root, "M_failed_Panel");
        gm.failed_text = UiKit.Placeholder(gm.M_failed_Panel, "failed_text", true).AddComponent<TextLabel>();
        gm.avoid = UiKit.Placeholder(gm.M_failed_Panel, "avoid");
        gm.warning = UiKit.Placeholder(root, "warning");
        gm.minimap_start = UiKit.Placeholder(root, "minimap_start");
        for (int i = 0; i < 3; i++) gm.Stars.Add(UiKit.Placeholder(gm.M_complete_Panel, "Star_" + i));

        for (int i = 0; i < EmergencyCatalog.Count; i++)
        {
            gm.Mission_description_string.Add(EmergencyCatalog.Emergencies[i].Description);
            gm.missions_Text_Object.Add(UiKit.Placeholder(gm.mission_Call_Object, "missions_Text_Object_" + i));
        }
        for (int i = 0; i < EmergencyCatalog.SharedBanners + EmergencyCatalog.Count; i++)
            gm.missions_Instructions.Add(UiKit.Placeholder(gm.mission_Instruction_Object, "missions_Instructions_" + i));

        gm.in_out_button = UiKit.Placeholder(root, "in_out_button");
        gm.arrow_for_Player = UiKit.Placeholder(root, "arrow_for_Player");
        gm.arrow_for_Fpsobject = UiKit.Placeholder(root, "arrow_for_Fpsobject");
        gm.hands = UiKit.Placeholder(root, "hands");
        gm.joystick_controls = UiKit.Placeholder(root, "joystick_controls");
        gm.mobile_controls = UiKit.Placeholder(root, "mobile_controls");
        gm.down_arrow = UiKit.Placeholder(root, "down_arrow");
        gm.upArrow = UiKit.Placeholder(root, "upArrow");
        gm.Aids_control = UiKit.Placeholder(root, "Aids_control");
        gm.aids_Scrols = UiKit.Placeholder(root, "aids_Scrols");
        gm.finger_Indicator = UiKit.Placeholder(root, "finger_Indicator");
        gm.use_button = UiKit.Placeholder(root, "use_button");
        gm.injection_image = UiKit.Placeholder(root, "injection_image");
        gm.medkit_image = UiKit.Placeholder(root, "medkit_image");
        gm.strecher_image = UiKit.Placeholder(root, "strecher_image");
        gm.injection_indicator = UiKit.Placeholder(root, "injection_indicator");
        gm.aidbox_indicator = UiKit.Placeholder(root, "aidbox_indicator");
        gm.strecher_indicator = UiKit.Placeholder(root, "strecher_indicator");
        for (int i = 0; i < 3; i++) gm.Objects_aids.Add(UiKit.Placeholder(root, "Objects_aids_" + i));
        // The on-foot driver and its camera are world objects; stand-ins until the on-foot feature builds them.
        gm.fps_Object = new SceneObject("fps_Object");
        gm.fps_Object.SetActive(false);
        gm.camera_main = gm.fps_Object.AddChild(new SceneObject("camera_main"));
        for (int i = 0; i < 20; i++) gm.injured_Patient.Add(UiKit.Placeholder(root, "injured_Patient_" + i));
    }
}
