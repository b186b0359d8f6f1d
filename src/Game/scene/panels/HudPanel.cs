using System.Numerics;
using SirenCity.Platform;

namespace SirenCity.Game.Scene.Panels;

/// <summary>The head-up display of play ("GamePlay"): coins, fuel, speed, the camera, pause, reset and siren controls, and the driving buttons.</summary>
public static class HudPanel
{
    static readonly Vector2 Center = new(0.5f, 0.5f);

    public static DrivingButtonSet Build(SceneObject canvas, GameManager gm)
    {
        var root = UiKit.Fill(canvas, "GamePlay");
        gm.GamePlay = root;

        // Coins and fuel, top left.
        var cash = UiKit.Panel(root, "Cash_bar", new Vector2(0f, 1f), new Vector2(130, -45), new Vector2(220, 56), UiKit.PanelColor, 28f);
        UiKit.Icon(cash.Object, "Coin", GameIcons.Coin, new Vector2(0f, 0.5f), new Vector2(32, 0), 40f, UiKit.Gold);
        gm.Total_Drift_forall = UiKit.Label(cash.Object, "Total_Drift_forall", "0", Center, new Vector2(20, 0), new Vector2(150, 50), 30f, bold: true);
        gm.Cash_bar = cash.Object;

        var fuel = UiKit.Panel(root, "Fuel", new Vector2(0f, 1f), new Vector2(170, -110), new Vector2(300, 50), UiKit.PanelColor, 25f);
        UiKit.Icon(fuel.Object, "Icon", GameIcons.Fuel, new Vector2(0f, 0.5f), new Vector2(28, 0), 34f, new Rgba(1f, 0.85f, 0.3f));
        // The gauge stops short of the free-fuel button at its end.
        gm.fill_Image = UiKit.Bar(fuel.Object, "fill_Image", Center, new Vector2(-6, 0), new Vector2(150, 22), new Rgba(0.35f, 0.85f, 0.35f), 1f);
        gm.extraFuelFillImg = UiKit.Bar(fuel.Object, "extraFuelFillImg", Center, new Vector2(-6, 0), new Vector2(150, 22), UiKit.Gold, 0f);
        // The extra tank's track is invisible so the main gauge shows through.
        gm.extraFuelFillImg.Object.Transform.Parent!.Object.GetComponent<Image>()!.color = Rgba.Clear;
        gm.VideoIconFor2xFuel = UiKit.Button(fuel.Object, "WatchVideoAdForFreeFuel", gm.WatchVideoAdForFreeFuel, new Vector2(1f, 0.5f), new Vector2(-26, 0), new Vector2(44, 40), null, GameIcons.Play, UiKit.Gold).Object;

        // Controls, top right.
        UiKit.Button(root, "Pause_Resume", gm.Pause_Resume, new Vector2(1f, 1f), new Vector2(-50, -50), new Vector2(70, 70), null, GameIcons.Pause, UiKit.ButtonGrey, hotKey: Key.P);
        UiKit.Button(root, "ChangeCamera", gm.ChangeCamera, new Vector2(1f, 1f), new Vector2(-130, -50), new Vector2(70, 70), null, GameIcons.Camera, UiKit.ButtonGrey, hotKey: Key.C);
        UiKit.Button(root, "Reset_player", gm.Reset_player, new Vector2(1f, 1f), new Vector2(-210, -50), new Vector2(70, 70), null, GameIcons.Reset, UiKit.ButtonGrey, hotKey: Key.R);
        var siren = UiKit.Button(root, "SireOnOff", gm.SireOnOff, new Vector2(1f, 1f), new Vector2(-290, -50), new Vector2(70, 70), null, GameIcons.Siren, UiKit.AccentBlue, hotKey: Key.H);
        gm.syrine_Button = siren.Object;
        var off = UiKit.Icon(siren.Object, "SirenOffPng", GameIcons.Cross, Center, Vector2.Zero, 60f, new Rgba(1f, 0.2f, 0.2f, 0.9f));
        gm.SirenOffPng = off.Object;
        gm.syrine_Button2 = UiKit.Placeholder(root, "syrine_Button2", true);

        // Countdown of a mission, top centre (its child 0 is the text).
        var timer = UiKit.Panel(root, "Timer_text_obj", new Vector2(0.5f, 1f), new Vector2(0, -45), new Vector2(180, 64), new Rgba(0.6f, 0.05f, 0.05f, 0.9f), 32f);
        UiKit.Label(timer.Object, "Time", "00", Center, Vector2.Zero, new Vector2(160, 56), 38f, bold: true);
        timer.Object.SetActive(false);
        gm.Timer_text_obj = timer.Object;

        // Speedometer, bottom right.
        var speed = UiKit.Panel(root, "speed_Object", new Vector2(1f, 0f), new Vector2(-100, 100), new Vector2(150, 150), UiKit.PanelColor, 75f);
        speed.Outline = 4f;
        speed.OutlineColor = new Rgba(1f, 1f, 1f, 0.3f);
        gm.speedText = UiKit.Label(speed.Object, "speedText", "0", Center, new Vector2(0, 6), new Vector2(120, 58), 46f, bold: true);
        UiKit.Label(speed.Object, "Unit", "km/h", Center, new Vector2(0, -38), new Vector2(100, 28), 22f, UiKit.TextSoft);
        var gear = UiKit.Panel(speed.Object, "Gear", Center, new Vector2(0, 50), new Vector2(32, 22), UiKit.Gold, 7f);
        UiKit.Label(gear.Object, "Text", "R", Center, Vector2.Zero, new Vector2(32, 22), 17f, new Rgba(0.1f, 0.1f, 0.12f), bold: true).Shadow = false;
        gear.Object.SetActive(false);
        gm.speedGear = gear.Object;
        gm.speed_Object = speed.Object;

        // Driving buttons: steering bottom left, pedals bottom right beside the speedometer.
        var set = new DrivingButtonSet
        {
            SteerLeft = UiKit.Button(root, "SteerLeft", Nothing, new Vector2(0f, 0f), new Vector2(90, 90), new Vector2(120, 120), null, GameIcons.Left, new Rgba(0.2f, 0.24f, 0.32f, 0.75f)),
            SteerRight = UiKit.Button(root, "SteerRight", Nothing, new Vector2(0f, 0f), new Vector2(230, 90), new Vector2(120, 120), null, GameIcons.Right, new Rgba(0.2f, 0.24f, 0.32f, 0.75f)),
            // The gas pedal ends just short of the speedometer's disc, the brake just short of the gas.
            Brake = UiKit.Button(root, "Brake", Nothing, new Vector2(1f, 0f), new Vector2(-366, 80), new Vector2(110, 110), "BRAKE", null, new Rgba(0.7f, 0.12f, 0.12f, 0.8f), 20f),
            Accelerate = UiKit.Button(root, "Accelerate", Nothing, new Vector2(1f, 0f), new Vector2(-256, 110), new Vector2(100, 170), "GAS", null, new Rgba(0.15f, 0.6f, 0.25f, 0.8f), 22f),
        };
        root.SetActive(false);
        return set;
    }

    // The pedals act while held; a click alone does nothing.
    static void Nothing() { }
}
