/*
 * Decorates panels that other builders have already made, so it must run after them: it takes
 * their objects from GameManager fields and finds the controls inside by name. Hint adds a badge
 * tied to an input action, Fixed adds one with literal key text, and PointerHint reuses a
 * pointer's own label; all three leave the display to a KeyHint component. A button or label that
 * isn't found is skipped silently. CaptionLines builds the caption rows and gives their labels to
 * a Captions component.
 */
using System.Numerics;
using SirenCity.Game.Scene.Sounds;
using SirenCity.Platform;

namespace SirenCity.Game.Scene.Panels;

/// <summary>
/// What the desktop adds to the HUD and the panels once they are built: key hints from the live bindings on every
/// control that has a key, the loading tips, and the component that applies the player's options to play.
/// </summary>
public static class HudExtras
{
    static readonly Rgba HintBack = new(0.02f, 0.03f, 0.06f, 0.85f);

    /// <summary>
    /// Meant to run once per canvas, since each call adds new components and badges on top of any
    /// already there.
    /// </summary>
    public static void Build(SceneObject canvas, GameManager gm)
    {
        var hud = gm.GamePlay;
        var options = gm.Object.AddComponent<HudOptions>();
        options.Gm = gm;
        // Looks for the "Unit" child that HudPanel creates under the speedometer. If it is missing
        // the label stays null and the rest goes on.
        options.UnitLabel = gm.speed_Object.Find("Unit")?.GetComponent<TextLabel>();
        // Gathers the steering buttons, the pedals and the joystick in one list so the options can
        // treat them alike. With no DriveButtons the list holds just the joystick, if there is
        // one.
        if (gm.DriveButtons is { } drive)
            foreach (var b in new[] { drive.SteerLeft, drive.SteerRight, drive.Brake, drive.Accelerate }) options.TouchControls.Add(b.Object);
        if (gm.joystick_controls.Find("Joystick") is { } stick) options.TouchControls.Add(stick);

        gm.Object.AddComponent<OnFootGuide>().Gm = gm;
        CaptionLines(canvas, gm);
        CountdownWarning.Attach(gm, WarningSounds.Tick);

        // These strings must match the names given where the buttons are built, such as
        // "Pause_Resume" in HudPanel. The action, not a key, is passed, so the hint can follow a
        // changed binding.
        Hint(hud, "Pause_Resume", GameActions.Pause);
        Hint(hud, "ChangeCamera", GameActions.Camera);
        Hint(hud, "Reset_player", GameActions.ResetCar);
        Hint(hud, "SireOnOff", GameActions.Siren);
        Hint(gm.mission_Call_Object, "Accept", GameActions.Accept);
        Hint(gm.mission_Call_Object, "Decline", GameActions.Decline);
        Hint(hud, "fps_Object_On", GameActions.GetOut);
        Hint(hud, "Open_Aids_Objects", GameActions.AidKit);
        Hint(gm.aids_Scrols, "Injection", GameActions.Injection);
        Hint(gm.aids_Scrols, "Aid_Box", GameActions.AidBox);
        Hint(gm.aids_Scrols, "Strecher", GameActions.Stretcher);
        Hint(hud, "Use_Func", GameActions.Use);
        // The {0} marks where the key's name goes in the sentence.
        PointerHint(gm.arrow_for_Player, "Get out here: {0}", GameActions.GetOut);
        PointerHint(gm.arrow_for_Fpsobject, "Aid kit: {0}", GameActions.AidKit);
        PointerHint(gm.finger_Indicator, "Use it: {0}", GameActions.Use);

        // The pause panel's own button uses Hint and not Fixed, because its key is the bindable
        // pause action.
        Hint(gm.PausePanel, "Pause_Resume#2", GameActions.Pause);
        // From here the keys are plain text. Fixed binds nothing, so each text has to agree with
        // the key that really works the button, as "Play" does with Key.Enter in GaragePanel.
        Fixed(gm.Quit_panel, "Quit_Yes", "Enter");
        Fixed(gm.Quit_panel, "Quit#2", "Esc");
        Fixed(gm.M_complete_Panel, "Continue_Game", "Enter");
        Fixed(gm.M_failed_Panel, "Continue_Game#2", "Enter");
        Fixed(gm.Fuel_Panel, "OnClickFuelFill", "Enter");
        Fixed(gm.Demage_panel, "OnclickRepair", "Enter");
        Fixed(gm.MainMenuPanel, "Play", "Enter");
        Fixed(gm.MainMenuPanel, "BackGame", "Esc");
        Fixed(gm.MainMenuPanel, "Previous", "Left");
        Fixed(gm.MainMenuPanel, "Next", "Right");
        Fixed(gm.newMaineMenu, "PlayGame", "Enter");

        var tip = gm.LoadingPanel.Find("Tip")?.GetComponent<TextLabel>();
        // The component goes on the loading panel itself, and only when there is a label for it to
        // fill.
        if (tip != null) gm.LoadingPanel.AddComponent<LoadingTips>().Label = tip;
    }


    /// <summary>Two caption lines along the bottom edge below the pedals and arrows, and one at the top right under the HUD buttons on foot, over everything.</summary>
    static void CaptionLines(SceneObject canvas, GameManager gm)
    {
        var root = UiKit.Fill(canvas, "Captions");
        // Sits on the manager's object, so it doesn't depend on any caption panel being active.
        var captions = gm.Object.AddComponent<Captions>();
        captions.Gm = gm;
        var top = UiKit.Panel(root, "Caption_OnFoot", new Vector2(1f, 1f), new Vector2(-20, -136), new Vector2(560, 28), new Rgba(0f, 0f, 0f, 0.7f), 8f);
        // Captions lie over the controls, so they must not catch clicks meant for what is beneath.
        top.RaycastTarget = false;
        // The list holds the label, while its back panel is what gets switched off below. Showing
        // a line therefore means activating the label's parent as well as setting the text.
        captions.OnFootLines.Add(UiKit.FillLabel(top.Object, "Text", "", 18f, Rgba.White, bold: false));
        top.Object.SetActive(false);
        for (int i = 0; i < 2; i++)
        {
            var back = UiKit.Panel(root, "Caption_" + i, new Vector2(0.5f, 0f), new Vector2(0, 42 - i * 36), new Vector2(640, 32), new Rgba(0f, 0f, 0f, 0.7f), 8f);
            back.RaycastTarget = false;
            var label = UiKit.FillLabel(back.Object, "Text", "", 19f, Rgba.White, bold: false);
            back.Object.SetActive(false);
            captions.Lines.Add(label);
        }
    }

    /// <summary>
    /// Finds the button, puts a badge on it and sets up a KeyHint there. Only this variant sets
    /// Target, which links the hint to its button.
    /// </summary>
    static void Hint(SceneObject root, string button, InputAction action)
    {
        var b = MenuKeys.FindButton(root, button);
        if (b == null) return;
        var hint = Badge(b.Object).Object.AddComponent<KeyHint>();
        hint.Action = action;
        hint.Target = b;
        // Badge has just created the one label under this object, so the lookup can't come back
        // empty.
        hint.Label = hint.Object.GetComponentInChildren<TextLabel>()!;
        hint.Fit = hint.Object.GetComponent<RectTransform>();
    }

    /// <summary>
    /// Like Hint, but with FixedKey in place of an action, and with the badge allowed to sit
    /// astride the top edge.
    /// </summary>
    static void Fixed(SceneObject root, string button, string key)
    {
        var b = MenuKeys.FindButton(root, button);
        if (b == null) return;
        var hint = Badge(b.Object, astride: true).Object.AddComponent<KeyHint>();
        hint.FixedKey = key;
        hint.Label = hint.Object.GetComponentInChildren<TextLabel>()!;
        hint.Fit = hint.Object.GetComponent<RectTransform>();
    }

    /// <summary>
    /// A small dark key cap on the control's top right corner: inside it, or half above its top edge for the longer
    /// menu keys ("Enter", "Esc") so they never cover a caption's text.
    /// </summary>
    static Image Badge(SceneObject button, bool astride = false)
    {
        // Both conditions count: a button without a "Caption" child keeps its badge inside the
        // corner even when astride is asked for.
        bool captioned = astride && button.Find("Caption") != null;
        var badge = UiKit.Panel(button, "KeyHint", new Vector2(1f, 1f), captioned ? new Vector2(-4, 0) : new Vector2(-4, -4), new Vector2(64, 26), HintBack, 8f);
        // Position is measured from the pivot, so the two choices go together. With pivot y 0.5
        // and offset 0 the 26 high badge stands 13 above the edge and 13 below; with pivot y 1 and
        // offset -4 it hangs 4 inside.
        badge.Object.GetComponent<RectTransform>()!.Pivot = captioned ? new Vector2(1f, 0.5f) : new Vector2(1f, 1f);
        badge.Outline = 1.5f;
        badge.OutlineColor = new Rgba(1f, 1f, 1f, 0.5f);
        // Keeps the badge from taking clicks on the corner of the button it covers.
        badge.RaycastTarget = false;
        UiKit.FillLabel(badge.Object, "Key", "", 16f, Rgba.White);
        return badge;
    }

    /// <summary>
    /// Adds no badge: the KeyHint goes on the label found at "Text/Label" and writes the whole
    /// sentence there. Fit stays unset, as there is no key cap to size.
    /// </summary>
    static void PointerHint(SceneObject pointer, string format, InputAction action)
    {
        var label = pointer.Find("Text/Label")?.GetComponent<TextLabel>();
        if (label == null) return;
        var hint = label.Object.AddComponent<KeyHint>();
        hint.Action = action;
        hint.Label = label;
        hint.Format = format;
    }
}
