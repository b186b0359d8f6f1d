/*
 * Creates the on-foot key actions and passes each through Bindings.Add, keeping what it returns
 * for other code to read. The static initialisers run together, in the order written, no later
 * than the first access to a field, so nothing here is registered until then.
 */
namespace SirenCity.Platform;

/// <summary>The on-foot walker's rebindable keys: walk with W A S D, look round with the arrows, run with Shift.</summary>
public static class WalkingActions
{
    public static readonly InputAction Forward = Bindings.Add(new("WalkForward", "Walk forward", ActionContext.OnFoot, Key.W));
    public static readonly InputAction Back = Bindings.Add(new("WalkBack", "Walk back", ActionContext.OnFoot, Key.S));
    public static readonly InputAction Left = Bindings.Add(new("WalkLeft", "Step left", ActionContext.OnFoot, Key.A));
    public static readonly InputAction Right = Bindings.Add(new("WalkRight", "Step right", ActionContext.OnFoot, Key.D));
    public static readonly InputAction Run = Bindings.Add(new("Run", "Run (hold)", ActionContext.OnFoot, Key.LeftShift, Key.RightShift));
    /// <summary>
    /// The vehicle's controls use the arrows too; VehicleController ignores its own keys while an
    /// active walker is taking input.
    /// </summary>
    public static readonly InputAction LookLeft = Bindings.Add(new("LookLeft", "Look left", ActionContext.OnFoot, Key.Left));
    public static readonly InputAction LookRight = Bindings.Add(new("LookRight", "Look right", ActionContext.OnFoot, Key.Right));
    public static readonly InputAction LookUp = Bindings.Add(new("LookUp", "Look up", ActionContext.OnFoot, Key.Up));
    public static readonly InputAction LookDown = Bindings.Add(new("LookDown", "Look down", ActionContext.OnFoot, Key.Down));
}
