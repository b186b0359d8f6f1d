using System.Numerics;
using SirenCity.Game.Replay;
using SirenCity.Game.Scene.Missions;
using SirenCity.Platform;

namespace SirenCity.Game.Scene.Panels;

/// <summary>
/// The panels of the mission cycle, first aid, fuel and repair: the call panel with its typed description, the
/// instruction banners, the result panels with stars and coins, the fuel and damage panels, the on-foot controls
/// with the aid panel, and the pointers. Each control is a button named after the operation it calls.
/// </summary>
public static class MissionPanels
{
    static readonly Vector2 Center = new(0.5f, 0.5f);
    static readonly Vector2 Top = new(0.5f, 1f);
    static readonly Vector2 Bottom = new(0.5f, 0f);
    static readonly Rgba Highlight = new(1f, 0.85f, 0.2f, 0.9f);

    /// <summary>Builds everything on the HUD (<see cref="GameManager.GamePlay"/>) and the canvas; the HUD and menus must exist.</summary>
    public static void Build(SceneObject canvas, GameManager gm)
    {
        gm.missions_Text_Object.Clear();
        gm.Mission_description_string.Clear();
        gm.missions_Instructions.Clear();
        gm.injured_Patient.Clear();
        gm.Stars.Clear();
        gm.Objects_aids.Clear();
        var hud = gm.GamePlay;
        var missionHud = UiKit.Fill(hud, "MissionHud");
        CallPanel(missionHud, gm);
        Banners(missionHud, gm);
        OnBoard(missionHud, gm);
        OnFootControls(hud, gm);

        var overlays = UiKit.Fill(canvas, "MissionPanels");
        // Just above the HUD, below the menus, so pause and quit cover the panels.
        overlays.Transform.SetSiblingIndex(hud.Transform.GetSiblingIndex() + 1);
        ResultPanels(overlays, gm);
        FuelPanel(overlays, gm);
        DamagePanel(overlays, gm);
    }

    // ------------------------------------------------------------------ the call

    static void CallPanel(SceneObject parent, GameManager gm)
    {
        // Below the fuel bar and above the gas pedal.
        var card = UiKit.Panel(parent, "mission_Call_Object", Top, new Vector2(40, -166), new Vector2(600, 274), UiKit.PanelColor, 22f);
        card.Outline = 3f;
        card.OutlineColor = new Rgba(1f, 0.25f, 0.25f, 0.8f);
        var panel = card.Object;
        var header = UiKit.Panel(panel, "Header", Top, Vector2.Zero, new Vector2(600, 56), UiKit.Accent, 22f);
        UiKit.Icon(header.Object, "Siren", GameIcons.Siren, new Vector2(0f, 0.5f), new Vector2(36, 0), 40f);
        UiKit.Label(header.Object, "Title", "EMERGENCY CALL", Center, Vector2.Zero, new Vector2(500, 50), 32f, bold: true);
        UiKit.Pulse(header.Object, 0.02f, 6f);

        for (int i = 0; i < EmergencyCatalog.Count; i++)
        {
            var info = EmergencyCatalog.Emergencies[i];
            var caption = UiKit.Group(panel, "missions_Text_Object_" + i, Top, new Vector2(0, -60), new Vector2(560, 40));
            bool injection = EmergencyCatalog.NeedsInjection(i + 1);
            UiKit.Icon(caption, "Icon", injection ? GameIcons.Syringe : GameIcons.Kit, new Vector2(0f, 0.5f), new Vector2(22, 0), 38f, UiKit.Gold);
            UiKit.Label(caption, "Caption", info.Title, Center, new Vector2(32, 0), new Vector2(490, 40), 26f, UiKit.Gold, TextAlign.MiddleLeft, true);
            caption.SetActive(false);
            gm.missions_Text_Object.Add(caption);
            gm.Mission_description_string.Add(info.Description);
        }

        // Room for four lines: the longest calls wrap that far in a large window.
        var description = UiKit.Label(panel, "MissionDesText", "", Top, new Vector2(0, -102), new Vector2(556, 92), 19f, UiKit.TextSoft, TextAlign.UpperLeft);
        description.Object.AddComponent<TextTypewriter>().Label = description;
        gm.MissionDesText = description.Object;

        UiKit.Button(panel, "Accept", gm.Accept, Bottom, new Vector2(-120, 16), new Vector2(220, 60), "ACCEPT", GameIcons.Check, UiKit.Green, 26f, Key.Y);
        UiKit.Button(panel, "Decline", gm.Decline, Bottom, new Vector2(120, 16), new Vector2(220, 60), "DECLINE", GameIcons.Cross, UiKit.ButtonGrey, 26f, Key.N);
        panel.SetActive(false);
        gm.mission_Call_Object = panel;
    }

    // ------------------------------------------------------------------ banners and pointers

    static void Banners(SceneObject parent, GameManager gm)
    {
        var area = UiKit.Group(parent, "mission_Instruction_Object", Top, new Vector2(0, -150), new Vector2(700, 130));
        for (int i = 0; i < EmergencyCatalog.BannerCount; i++)
        {
            bool driveTo = i >= EmergencyCatalog.SharedBanners;
            // The "drive to" banners sit above the step banners, so one of each can show at once.
            var banner = UiKit.Panel(area, "missions_Instructions_" + i, Top, new Vector2(0, driveTo ? -28 : -92), new Vector2(660, 52),
                driveTo ? new Rgba(0.1f, 0.3f, 0.7f, 0.9f) : new Rgba(0.1f, 0.45f, 0.2f, 0.9f), 26f);
            UiKit.Icon(banner.Object, "Icon", driveTo ? GameIcons.Car : GameIcons.Person, new Vector2(0f, 0.5f), new Vector2(30, 0), 34f);
            var text = UiKit.Label(banner.Object, "Text", EmergencyCatalog.Banner(i), Center, new Vector2(18, 0), new Vector2(590, 48), 24f, bold: true);
            // No wider than the space between the minimap's column and its mirror on the right.
            PillFit.Attach(banner.Object, text, 70f, 34f, 660f, 760f);
            banner.Object.SetActive(false);
            gm.missions_Instructions.Add(banner.Object);
        }
        area.SetActive(false);
        gm.mission_Instruction_Object = area;

        // Points at the minimap for the first seconds of a mission.
        // One line beside the chevron, so the text never wraps under it.
        var arrow = UiKit.Group(parent, "instruction_Arrow", new Vector2(0f, 0f), new Vector2(254, 310), new Vector2(216, 60));
        UiKit.Icon(arrow, "Arrow", GameIcons.Left, new Vector2(0f, 0.5f), Vector2.Zero, 50f, Highlight);
        UiKit.Label(arrow, "Text", "Follow the route", new Vector2(0f, 0.5f), new Vector2(54, 0), new Vector2(162, 56), 19f, Highlight, TextAlign.MiddleLeft, true);
        UiKit.Pulse(arrow, 0.08f, 5f);
        arrow.SetActive(false);
        gm.instruction_Arrow = arrow;

        var start = UiKit.Panel(parent, "minimap_start", new Vector2(0f, 0f), new Vector2(20, 458), new Vector2(230, 32), UiKit.Accent, 16f);
        UiKit.Label(start.Object, "Text", "EMERGENCY ROUTE", Center, Vector2.Zero, new Vector2(230, 30), 19f, bold: true);
        start.Object.SetActive(false);
        gm.minimap_start = start.Object;

        var warning = UiKit.Panel(parent, "warning", Top, new Vector2(0, -290), new Vector2(520, 54), new Rgba(0.85f, 0.1f, 0.1f, 0.92f), 27f);
        gm.WarningText = UiKit.Label(warning.Object, "Text", GameManager.PatientWarningText, Center, Vector2.Zero, new Vector2(500, 50), 24f, bold: true);
        UiKit.Pulse(warning.Object, 0.05f, 8f);
        warning.Object.SetActive(false);
        gm.warning = warning.Object;
    }

    /// <summary>The "patient on board" cards, one per emergency number 1 to 20 (numbers above 14 stay unused).</summary>
    static void OnBoard(SceneObject parent, GameManager gm)
    {
        for (int i = 0; i < 20; i++)
        {
            var card = UiKit.Panel(parent, "injured_Patient_" + i, new Vector2(0f, 1f), new Vector2(170, -170), new Vector2(300, 50), new Rgba(0.1f, 0.45f, 0.2f, 0.9f), 25f);
            UiKit.Icon(card.Object, "Icon", GameIcons.Stretcher, new Vector2(0f, 0.5f), new Vector2(30, 0), 36f);
            string title = i < EmergencyCatalog.Count ? EmergencyCatalog.Emergencies[i].Title : "Patient";
            var text = UiKit.Label(card.Object, "Text", "On board: " + title, Center, new Vector2(20, 0), new Vector2(250, 46), 17f, bold: true);
            // Grows to the right, from the left edge it shares with the fuel gauge above it.
            PillFit.Attach(card.Object, text, 76f, 22f, 300f, 520f);
            card.Object.SetActive(false);
            gm.injured_Patient.Add(card.Object);
        }
    }

    // ------------------------------------------------------------------ on foot

    static void OnFootControls(SceneObject hud, GameManager gm)
    {
        // The driving controls move under one group that the get-out step hides.
        var driving = UiKit.Fill(hud, "mobile_controls");
        var drive = gm.DriveButtons;
        if (drive != null)
        {
            foreach (var b in new[] { drive.SteerLeft, drive.SteerRight, drive.Brake, drive.Accelerate })
                if (b != null) b.Transform.SetParent(driving.Transform, false);
        }
        gm.mobile_controls = driving;

        var inOut = UiKit.Button(hud, "fps_Object_On", gm.fps_Object_On, new Vector2(1f, 0.5f), new Vector2(-70, 40), new Vector2(100, 100), null, null, UiKit.AccentBlue, hotKey: Key.F);
        var getOut = UiKit.Group(inOut.Object, "upArrow", Center, Vector2.Zero, new Vector2(100, 100));
        UiKit.Icon(getOut, "Icon", GameIcons.Exit, Center, new Vector2(0, 10), 54f);
        UiKit.Label(getOut, "Text", "GET OUT", Center, new Vector2(0, -36), new Vector2(100, 24), 16f, bold: true);
        var getIn = UiKit.Group(inOut.Object, "down_arrow", Center, Vector2.Zero, new Vector2(100, 100));
        UiKit.Icon(getIn, "Icon", GameIcons.Car, Center, new Vector2(0, 10), 54f);
        UiKit.Label(getIn, "Text", "GET IN", Center, new Vector2(0, -36), new Vector2(100, 24), 16f, bold: true);
        getIn.SetActive(false);
        inOut.Object.SetActive(false);
        gm.in_out_button = inOut.Object;
        gm.upArrow = getOut;
        gm.down_arrow = getIn;
        gm.arrow_for_Player = Pointer(hud, "arrow_for_Player", new Vector2(1f, 0.5f), new Vector2(-195, 20), GameIcons.Right, "Get out here");

        var onFoot = UiKit.Fill(hud, "joystick_controls");
        var stickBase = UiKit.Panel(onFoot, "Joystick", new Vector2(0f, 0f), new Vector2(40, 24), new Vector2(180, 180), new Rgba(1f, 1f, 1f, 0.15f), 90f);
        stickBase.Object.AddComponent<Joystick>();
        UiKit.Panel(stickBase.Object, "Knob", Center, Vector2.Zero, new Vector2(80, 80), new Rgba(1f, 1f, 1f, 0.4f), 40f).RaycastTarget = false;
        var look = UiKit.Fill(onFoot, "LookField");
        look.GetComponent<RectTransform>()!.AnchorMin = new Vector2(0.35f, 0.15f);
        look.AddComponent<TouchField>();
        // The look field lies under the other controls, so they take their own clicks.
        look.Transform.SetSiblingIndex(0);
        gm.joystick_controls = onFoot;
        onFoot.SetActive(false);

        HeldItems(onFoot, gm);

        // Under the get-in button with a gap, on the same centre line; the icon stands above its caption.
        var kit = UiKit.Button(hud, "Open_Aids_Objects", gm.Open_Aids_Objects, new Vector2(1f, 0f), new Vector2(-65, 220), new Vector2(110, 110), null, null, UiKit.Accent, hotKey: Key.Q);
        UiKit.Icon(kit.Object, "Icon", GameIcons.Kit, Center, new Vector2(0, 12), 60f);
        UiKit.Label(kit.Object, "Text", "AID KIT", Bottom, new Vector2(0, 10), new Vector2(110, 24), 16f, bold: true);
        kit.Object.SetActive(false);
        gm.Aids_control = kit.Object;
        // Over the aid kit button, pointing down at it: beside it, it would lie on the patient in the middle of the view.
        var kitPointer = Pointer(hud, "arrow_for_Fpsobject", new Vector2(1f, 0f), new Vector2(-45, 340), GameIcons.Down, "Open the aid kit");
        kitPointer.Find("Arrow")!.GetComponent<RectTransform>()!.AnchoredPosition = new Vector2(0, -12);
        kitPointer.Find("Text")!.GetComponent<RectTransform>()!.AnchoredPosition = new Vector2(0, 24);
        gm.arrow_for_Fpsobject = kitPointer;

        AidPanel(hud, gm);

        var use = UiKit.Button(hud, "Use_Func", gm.Use_Func, new Vector2(0.5f, 0f), new Vector2(305, 16), new Vector2(136, 136), null, null, UiKit.Green, hotKey: Key.E);
        UiKit.Label(use.Object, "Text", "USE", Bottom, new Vector2(0, 12), new Vector2(136, 28), 22f, bold: true);
        gm.injection_image = UiKit.Icon(use.Object, "injection_image", GameIcons.Syringe, Center, new Vector2(0, 18), 70f).Object;
        gm.medkit_image = UiKit.Icon(use.Object, "medkit_image", GameIcons.Kit, Center, new Vector2(0, 18), 70f).Object;
        gm.strecher_image = UiKit.Icon(use.Object, "strecher_image", GameIcons.Stretcher, Center, new Vector2(0, 18), 70f).Object;
        use.Object.SetActive(false);
        gm.use_button = use.Object;
        // Right of the use control, pointing at it: above it, it would lie on the patient in the middle of the view.
        var finger = Pointer(hud, "finger_Indicator", new Vector2(0.5f, 0f), new Vector2(458, 46), GameIcons.Left, "Use it");
        gm.finger_Indicator = finger;
    }

    /// <summary>What the driver holds, at the bottom of the view: empty hands or one of the three items.</summary>
    static void HeldItems(SceneObject onFoot, GameManager gm)
    {
        var held = UiKit.Group(onFoot, "Held", new Vector2(0.5f, 0f), new Vector2(-270, 16), new Vector2(120, 120));
        gm.hands = UiKit.Icon(held, "hands", GameIcons.Person, Center, Vector2.Zero, 90f, new Rgba(1f, 1f, 1f, 0.6f)).Object;
        IconShape[] icons = { GameIcons.Syringe, GameIcons.Kit, GameIcons.Stretcher };
        for (int i = 0; i < 3; i++)
        {
            var item = UiKit.Icon(held, "Objects_aids_" + i, icons[i], Center, Vector2.Zero, 110f).Object;
            item.SetActive(false);
            gm.Objects_aids.Add(item);
        }
    }

    static void AidPanel(SceneObject hud, GameManager gm)
    {
        // Along the bottom, the items side by side: the middle of the view stays on the patient.
        var card = UiKit.Panel(hud, "aids_Scrols", new Vector2(0.5f, 0f), new Vector2(0, 16), new Vector2(400, 136), UiKit.PanelColor, 20f);
        var panel = card.Object;
        UiKit.Label(panel, "Title", "AID KIT", Top, new Vector2(0, -4), new Vector2(150, 24), 18f, bold: true);
        gm.injection_indicator = AidItem(panel, "Injection", gm.Injection, GameIcons.Syringe, "Injection", -130f, Key.D1);
        gm.aidbox_indicator = AidItem(panel, "Aid_Box", gm.Aid_Box, GameIcons.Kit, "Aid box", 0f, Key.D2);
        gm.strecher_indicator = AidItem(panel, "Strecher", gm.Strecher, GameIcons.Stretcher, "Stretcher", 130f, Key.D3);
        panel.SetActive(false);
        gm.aids_Scrols = panel;
    }

    /// <summary>An item button of the aid panel; returns its highlight (shown when the patient needs this item).</summary>
    static SceneObject AidItem(SceneObject panel, string name, Action onClick, IconShape icon, string caption, float y, Key key)
    {
        var glow = UiKit.Panel(panel, name + "_indicator", Center, new Vector2(y, -14), new Vector2(122, 96), Highlight, 18f);
        glow.RaycastTarget = false;
        UiKit.Pulse(glow.Object, 0.06f, 6f);
        glow.Object.SetActive(false);
        var button = UiKit.Button(panel, name, onClick, Center, new Vector2(y, -14), new Vector2(108, 82), null, null, UiKit.ButtonGrey, hotKey: key);
        UiKit.Icon(button.Object, "Icon", icon, Center, new Vector2(0, 10), 44f);
        UiKit.Label(button.Object, "Text", caption, Bottom, new Vector2(0, 6), new Vector2(108, 18), 15f, bold: true);
        return glow.Object;
    }

    static SceneObject Pointer(SceneObject parent, string name, Vector2 anchor, Vector2 position, IconShape icon, string text)
    {
        var o = UiKit.Group(parent, name, anchor, position, new Vector2(130, 70));
        UiKit.Icon(o, "Arrow", icon, Center, new Vector2(0, 12), 46f, Highlight);
        // A dark backing keeps the yellow text readable over a bright pavement or sky.
        var back = UiKit.Panel(o, "Text", Center, new Vector2(0, -24), new Vector2(150, 26), new Rgba(0f, 0f, 0f, 0.55f), 13f);
        back.RaycastTarget = false;
        UiKit.Label(back.Object, "Label", text, Center, Vector2.Zero, new Vector2(150, 24), 17f, Highlight, bold: true);
        UiKit.Pulse(o, 0.1f, 6f);
        o.SetActive(false);
        return o;
    }

    // ------------------------------------------------------------------ results, fuel and repair

    static SceneObject Modal(SceneObject parent, string name, Vector2 size, Rgba accent, string title, out SceneObject card)
    {
        var root = UiKit.Fill(parent, name, new Rgba(0f, 0f, 0f, 0.5f));
        // Nearly opaque, so the banners of the HUD below do not show through the card.
        var c = UiKit.Panel(root, "Card", Center, Vector2.Zero, size, new Rgba(0.07f, 0.09f, 0.13f, 0.97f), 24f);
        c.Outline = 3f;
        c.OutlineColor = accent;
        card = c.Object;
        var header = UiKit.Panel(card, "Header", Top, Vector2.Zero, new Vector2(size.X, 68), accent, 24f);
        UiKit.Label(header.Object, "Title", title, Center, Vector2.Zero, new Vector2(size.X - 40, 60), 38f, bold: true);
        root.SetActive(false);
        return root;
    }

    static void ResultPanels(SceneObject parent, GameManager gm)
    {
        var complete = Modal(parent, "M_complete_Panel", new Vector2(620, 400), UiKit.Green, "PATIENT DELIVERED!", out var card);
        var starRow = UiKit.Group(card, "Stars", Center, new Vector2(0, 55), new Vector2(360, 110));
        for (int i = 0; i < 3; i++)
        {
            var x = (i - 1) * 115f;
            UiKit.Icon(starRow, "StarSlot_" + i, GameIcons.Star, Center, new Vector2(x, i == 1 ? 8 : 0), 96f, new Rgba(1f, 1f, 1f, 0.15f));
            var star = UiKit.Icon(starRow, "Star_" + i, GameIcons.Star, Center, new Vector2(x, i == 1 ? 8 : 0), 96f, UiKit.Gold).Object;
            star.SetActive(false);
            gm.Stars.Add(star);
        }
        var coins = UiKit.Group(card, "Reward", Center, new Vector2(0, -35), new Vector2(300, 56));
        UiKit.Icon(coins, "Coin", GameIcons.Coin, new Vector2(0f, 0.5f), new Vector2(70, 0), 44f, UiKit.Gold);
        gm.reward_text = UiKit.Label(coins, "reward_text", "+0", Center, new Vector2(30, 0), new Vector2(200, 56), 40f, UiKit.Gold, bold: true);
        UiKit.Button(card, "Continue_Game", gm.Continue_Game, Bottom, new Vector2(145, 40), new Vector2(260, 72), "CONTINUE", GameIcons.Play, UiKit.Green, 26f, Key.Enter);
        UiKit.Button(card, "WatchReplay", () => ReplayMenu.Instance?.WatchReplay(), Bottom, new Vector2(-145, 40), new Vector2(270, 72), "WATCH REPLAY", GameIcons.Camera, UiKit.AccentBlue, 21f);
        gm.M_complete_Panel = complete;

        var failed = Modal(parent, "M_failed_Panel", new Vector2(620, 380), UiKit.Accent, "MISSION FAILED", out var fcard);
        UiKit.Icon(fcard, "Icon", GameIcons.Cross, Center, new Vector2(0, 72), 80f, UiKit.Accent);
        gm.failed_text = UiKit.Label(fcard, "failed_text", "", Center, Vector2.Zero, new Vector2(500, 50), 28f, bold: true);
        var avoid = UiKit.Label(fcard, "avoid", "Tip: do not hit traffic with the patient on board", Center, new Vector2(0, -48), new Vector2(500, 40), 20f, UiKit.TextSoft);
        avoid.Object.SetActive(false);
        gm.avoid = avoid.Object;
        UiKit.Button(fcard, "Continue_Game#2", gm.Continue_Game, Bottom, new Vector2(145, 36), new Vector2(260, 72), "CONTINUE", GameIcons.Play, UiKit.ButtonGrey, 26f, Key.Enter);
        UiKit.Button(fcard, "WatchReplay#2", () => ReplayMenu.Instance?.WatchReplay(), Bottom, new Vector2(-145, 36), new Vector2(270, 72), "WATCH REPLAY", GameIcons.Camera, UiKit.AccentBlue, 21f);
        gm.M_failed_Panel = failed;
    }

    static void FuelPanel(SceneObject parent, GameManager gm)
    {
        // Children: 0 the card with the gauge, 1 and 2 the controls shown once the refill is complete.
        var root = UiKit.Fill(parent, "Fuel_Panel", new Rgba(0f, 0f, 0f, 0.5f));
        // The card holds the gauge and, once the tank is full, the two answers along its bottom (they stay the
        // panel's own children 1 and 2, laid over the card).
        var card = UiKit.Panel(root, "Card", Center, Vector2.Zero, new Vector2(560, 340), UiKit.PanelColor, 24f);
        card.Outline = 3f;
        card.OutlineColor = UiKit.Gold;
        var header = UiKit.Panel(card.Object, "Header", Top, Vector2.Zero, new Vector2(560, 68), new Rgba(0.85f, 0.55f, 0.1f), 24f);
        UiKit.Label(header.Object, "Title", "OUT OF FUEL", Center, Vector2.Zero, new Vector2(520, 60), 38f, bold: true);
        UiKit.Icon(card.Object, "Icon", GameIcons.Fuel, Center, new Vector2(-210, 12), 70f, UiKit.Gold);
        gm.FuelPanelText = UiKit.Label(card.Object, "Text", GameManager.RefuellingText, Center, new Vector2(30, 50), new Vector2(400, 36), 24f, UiKit.TextSoft);
        gm.fill_img_on_panel = UiKit.Bar(card.Object, "fill_img_on_panel", Center, new Vector2(30, 2), new Vector2(380, 34), new Rgba(0.35f, 0.85f, 0.35f), 0f);

        var go = UiKit.Button(root, "OnClickFuelFill", gm.OnClickFuelFill, Center, new Vector2(-130, -112), new Vector2(240, 70), "DRIVE ON", GameIcons.Play, UiKit.Green, 26f, Key.Enter);
        go.Object.SetActive(false);
        var video = UiKit.Button(root, "WatchVideoAdForFreeFuel#2", gm.WatchVideoAdForFreeFuel, Center, new Vector2(130, -112), new Vector2(240, 70), "EXTRA TANK", GameIcons.Play, UiKit.Gold, 24f);
        video.Object.SetActive(false);
        root.SetActive(false);
        gm.Fuel_Panel = root;
    }

    static void DamagePanel(SceneObject parent, GameManager gm)
    {
        var root = Modal(parent, "Demage_panel", new Vector2(520, 320), UiKit.Accent, "AMBULANCE DAMAGED", out var card);
        UiKit.Icon(card, "Icon", GameIcons.Wrench, Center, new Vector2(0, 52), 64f, UiKit.Gold);
        UiKit.Label(card, "Text", "Too many crashes: repair the ambulance to drive on.", Center, new Vector2(0, -14), new Vector2(480, 60), 21f, UiKit.TextSoft);
        UiKit.Button(card, "OnclickRepair", gm.OnclickRepair, Bottom, new Vector2(0, 30), new Vector2(280, 64), "REPAIR", GameIcons.Wrench, UiKit.Green, 28f, Key.Enter);
        gm.Demage_panel = root;
    }
}
