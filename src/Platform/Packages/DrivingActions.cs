/*
 * Registers five driving actions with Bindings from static field initialisers, which run together
 * in textual order, and may not run until code first reads one of these fields.
 */
namespace SirenCity.Platform;

/// <summary>The vehicle controller's rebindable keys (the pad's triggers and left stick drive as well).</summary>
public static class DrivingActions
{
    public static readonly InputAction Throttle = Bindings.Add(new("Throttle", "Throttle", ActionContext.Driving, Key.W, Key.Up));
    public static readonly InputAction Reverse = Bindings.Add(new("Reverse", "Brake / reverse", ActionContext.Driving, Key.S, Key.Down));
    public static readonly InputAction SteerLeft = Bindings.Add(new("SteerLeft", "Steer left", ActionContext.Driving, Key.A, Key.Left));
    public static readonly InputAction SteerRight = Bindings.Add(new("SteerRight", "Steer right", ActionContext.Driving, Key.D, Key.Right));
    /// <summary>
    /// Key.None fills the second key's place so that the pad button can follow as the next
    /// argument.
    /// </summary>
    public static readonly InputAction Handbrake = Bindings.Add(new("Handbrake", "Handbrake", ActionContext.Driving, Key.Space, Key.None, GamepadButton.X));
}
