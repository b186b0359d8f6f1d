/*
 * Registers the game's own actions with Bindings through static initialisers, each field keeping
 * the InputAction that Bindings.Add hands back. Every action names a context, and a gamepad button
 * serves twice here only where one use is Driving and the other OnFoot. Register makes the
 * initialisers run, along with those of the driving and walking actions.
 */
using SirenCity.Platform;

namespace SirenCity.Game;

/// <summary>The game's own rebindable keys: the HUD, the call, getting out, the aid kit and its items.</summary>
public static class GameActions
{
    public static readonly InputAction Pause = Bindings.Add(new("Pause", "Pause, resume", ActionContext.Always, Key.P, Key.None, GamepadButton.Back));
    public static readonly InputAction Camera = Bindings.Add(new("Camera", "Change camera", ActionContext.Driving, Key.C, Key.None, GamepadButton.RightBumper));
    public static readonly InputAction ResetCar = Bindings.Add(new("ResetCar", "Put back on the road", ActionContext.Driving, Key.R, Key.None, GamepadButton.LeftBumper));
    public static readonly InputAction Siren = Bindings.Add(new("Siren", "Siren on / off", ActionContext.Driving, Key.H, Key.None, GamepadButton.LeftStick));
    public static readonly InputAction Accept = Bindings.Add(new("Accept", "Accept a call", ActionContext.Driving, Key.Y, Key.None, GamepadButton.DpadUp));
    public static readonly InputAction Decline = Bindings.Add(new("Decline", "Decline a call", ActionContext.Driving, Key.N, Key.None, GamepadButton.DpadDown));
    /// <summary>
    /// One control takes the driver both out and back in, so it has to work in either context. Its
    /// key and button must therefore stay clear of the Driving and the OnFoot actions alike.
    /// </summary>
    public static readonly InputAction GetOut = Bindings.Add(new("GetOut", "Get out, get in", ActionContext.Always, Key.F, Key.None, GamepadButton.Y));
    public static readonly InputAction AidKit = Bindings.Add(new("AidKit", "Open, close the aid kit", ActionContext.OnFoot, Key.Q, Key.None, GamepadButton.LeftBumper));
    public static readonly InputAction Injection = Bindings.Add(new("Injection", "Pick the injection", ActionContext.OnFoot, Key.D1, Key.None, GamepadButton.DpadLeft));
    public static readonly InputAction AidBox = Bindings.Add(new("AidBox", "Pick the aid box", ActionContext.OnFoot, Key.D2, Key.None, GamepadButton.DpadUp));
    public static readonly InputAction Stretcher = Bindings.Add(new("Stretcher", "Pick the stretcher", ActionContext.OnFoot, Key.D3, Key.None, GamepadButton.DpadRight));
    public static readonly InputAction Use = Bindings.Add(new("Use", "Use it", ActionContext.OnFoot, Key.E, Key.None, GamepadButton.X));

    /// <summary>Makes sure every action of the game and its packages is registered (the controls page lists them all).</summary>
    public static void Register()
    {
        // Static initialisers run at the latest when a static field is first read, so one read
        // registers a whole class of actions. Without it, a class not yet touched would be missing
        // from the list.
        _ = DrivingActions.Throttle;
        _ = WalkingActions.Forward;
        _ = Pause;
    }
}
