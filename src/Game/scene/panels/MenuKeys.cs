using SirenCity.Platform;

namespace SirenCity.Game.Scene.Panels;

/// <summary>
/// The keyboard and gamepad side of the menus: each menu and modal panel walks its buttons by the arrows and the
/// d-pad and presses the focused one by Enter or A, starting on the button a player most likely wants; P closes
/// the pause menu as it opened it. Modal panels keep the keys of the screen below them silent.
/// </summary>
public static class MenuKeys
{
    public static void Attach(GameManager gm)
    {
        Menu(gm.newMaineMenu, "PlayGame");
        // The garage: Up and Down walk its buttons; Left and Right (and the d-pad's) stay the previous and next ambulance.
        Menu(gm.MainMenuPanel, "Play");
        var garageFocus = gm.MainMenuPanel.GetComponent<MenuFocus>()!;
        garageFocus.Modal = false;
        garageFocus.LeftRight = false;
        if (FindButton(gm.MainMenuPanel, "Previous") is { } previous) previous.PadButton = GamepadButton.DpadLeft;
        if (FindButton(gm.MainMenuPanel, "Next") is { } next) next.PadButton = GamepadButton.DpadRight;
        Menu(gm.VideoAdPanel, "WatchVideoAdForFreeCar");
        Menu(gm.M_complete_Panel, "Continue_Game");
        Menu(gm.M_failed_Panel, "Continue_Game#2");
        Menu(gm.Fuel_Panel, "OnClickFuelFill");
        Menu(gm.Demage_panel, "OnclickRepair");
        var resume = Menu(gm.PausePanel, "Pause_Resume#2");
        if (resume != null) resume.HotKey = Key.P;
        Menu(gm.Quit_panel, "Quit_Yes");
    }

    /// <summary>Makes <paramref name="root"/> a modal menu focused first on the button named <paramref name="first"/>; returns that button.</summary>
    public static Button? Menu(SceneObject? root, string first)
    {
        if (root == null) return null;
        var focus = root.GetComponent<MenuFocus>() ?? root.AddComponent<MenuFocus>();
        focus.DefaultButton = FindButton(root, first);
        return focus.DefaultButton;
    }

    /// <summary>The button named <paramref name="name"/> under <paramref name="root"/> (shown or not), or null.</summary>
    public static Button? FindButton(SceneObject root, string name)
    {
        var all = new List<Button>();
        root.GetComponentsInChildren(all, true);
        foreach (var b in all) if (b.Object.Name == name) return b;
        return null;
    }
}
