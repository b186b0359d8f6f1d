namespace SirenCity.Platform;

/// <summary>
/// Every rebindable action, registered once by the part of the game that reads it (the vehicle controller, the
/// walker, the game's controls). Rebinding a key already taken in the same context hands the old owner the
/// key it gives up (a swap), so no two actions that can be used together ever share a key. The actions are the
/// game's, one list for the process; the keys bound to them are each world's own.
/// </summary>
public static class Bindings
{
    static readonly Lock Gate = new();
    // Copied on each registration, so readers on any thread walk a list that never changes under them.
    static InputAction[] _actions = [];

    /// <summary>Grows by one on every change to the current world's keys, so hints and hot keys know to refresh.</summary>
    public static int Version => World.Here.BindingTable.Version;

    public static IReadOnlyList<InputAction> All => _actions;

    /// <summary>Registers an action (or returns the one of that name already registered).</summary>
    public static InputAction Add(InputAction action)
    {
        lock (Gate)
        {
            var known = Find(action.Name);
            if (known != null) return known;
            action.Index = _actions.Length;
            _actions = [.. _actions, action];
        }
        World.Here.BindingTable.Version++;
        return action;
    }

    public static InputAction? Find(string name)
    {
        var actions = _actions;
        for (int i = 0; i < actions.Length; i++) if (actions[i].Name == name) return actions[i];
        return null;
    }

    /// <summary>The action of the same context that already uses <paramref name="key"/> as its key or second key, if any.</summary>
    public static InputAction? KeyOwner(InputAction action, Key key)
    {
        if (key == Key.None) return null;
        var actions = _actions;
        for (int i = 0; i < actions.Length; i++)
        {
            var a = actions[i];
            if (a != action && a.SharesContextWith(action) && (a.Key == key || a.AltKey == key)) return a;
        }
        return null;
    }

    /// <summary>The action of the same context that already uses the pad button, if any.</summary>
    public static InputAction? PadOwner(InputAction action, GamepadButton pad)
    {
        var actions = _actions;
        for (int i = 0; i < actions.Length; i++)
        {
            var a = actions[i];
            if (a != action && a.SharesContextWith(action) && a.Pad == pad) return a;
        }
        return null;
    }

    /// <summary>
    /// Binds <paramref name="key"/> to <paramref name="action"/>; an action of the same context that had it takes
    /// the key <paramref name="action"/> gives up. Returns that other action, or null.
    /// </summary>
    public static InputAction? BindKey(InputAction action, Key key)
    {
        var owner = KeyOwner(action, key);
        var old = action.Key;
        if (owner != null)
        {
            if (owner.Key == key) owner.Key = old;
            else owner.AltKey = old;
        }
        // A key bound as the first key is no longer also the second.
        if (action.AltKey == key) action.AltKey = Key.None;
        action.Key = key;
        World.Here.BindingTable.Version++;
        return owner;
    }

    /// <summary>Binds a pad button, swapping with an action of the same context that had it. Returns that action, or null.</summary>
    public static InputAction? BindPad(InputAction action, GamepadButton pad)
    {
        var owner = PadOwner(action, pad);
        if (owner != null) owner.Pad = action.Pad;
        action.Pad = pad;
        World.Here.BindingTable.Version++;
        return owner;
    }

    public static void ResetAll()
    {
        var actions = _actions;
        for (int i = 0; i < actions.Length; i++) actions[i].ResetToDefault();
        World.Here.BindingTable.Version++;
    }

    /// <summary>Marks a change made to an action's fields directly (loading saved bindings).</summary>
    public static void Touch() => World.Here.BindingTable.Version++;

    /// <summary>The key's name as a player reads it on a hint ("W", "Space", "Up", "1").</summary>
    public static string KeyName(Key key) => key switch
    {
        Key.None => "—",
        >= Key.D0 and <= Key.D9 => ((int)(key - Key.D0)).ToString(System.Globalization.CultureInfo.InvariantCulture),
        Key.Escape => "Esc",
        Key.LeftShift => "L-Shift",
        Key.RightShift => "R-Shift",
        Key.LeftControl => "L-Ctrl",
        Key.RightControl => "R-Ctrl",
        Key.LeftAlt => "L-Alt",
        Key.RightAlt => "R-Alt",
        Key.PageUp => "PgUp",
        Key.PageDown => "PgDn",
        Key.Minus => "-",
        Key.Equals => "=",
        Key.Comma => ",",
        Key.Period => ".",
        Key.Slash => "/",
        Key.Backslash => "\\",
        Key.Semicolon => ";",
        Key.Apostrophe => "'",
        Key.LeftBracket => "[",
        Key.RightBracket => "]",
        Key.Grave => "`",
        _ => key.ToString(),
    };

    static readonly (Key Left, Key Right, string Name)[] SidePairs =
    {
        (Key.LeftShift, Key.RightShift, "Shift"), (Key.LeftControl, Key.RightControl, "Ctrl"), (Key.LeftAlt, Key.RightAlt, "Alt"),
    };

    /// <summary>Every key of the action as the controls page lists them ("W / Up"); "—" for none.</summary>
    public static string KeysName(InputAction action)
    {
        if (action.AltKey == Key.None || action.AltKey == action.Key) return KeyName(action.Key);
        if (action.Key == Key.None) return KeyName(action.AltKey);
        // Either Shift (or Ctrl, or Alt) is one key to a player.
        foreach (var (left, right, name) in SidePairs)
            if ((action.Key == left && action.AltKey == right) || (action.Key == right && action.AltKey == left)) return name;
        return KeyName(action.Key) + " / " + KeyName(action.AltKey);
    }

    /// <summary>The pad button's name on a hint.</summary>
    public static string PadName(GamepadButton? pad) => pad switch
    {
        null => "—",
        GamepadButton.LeftBumper => "LB",
        GamepadButton.RightBumper => "RB",
        GamepadButton.DpadUp => "D-pad up",
        GamepadButton.DpadDown => "D-pad down",
        GamepadButton.DpadLeft => "D-pad left",
        GamepadButton.DpadRight => "D-pad right",
        GamepadButton.LeftStick => "L-stick",
        GamepadButton.RightStick => "R-stick",
        { } p => p.ToString(),
    };
}

/// <summary>One world's keys and pad buttons for the registered actions (each starts at the action's defaults).</summary>
internal sealed class BindingTable
{
    internal int Version;
    Key[] _keys = [];
    Key[] _altKeys = [];
    GamepadButton?[] _pads = [];

    internal ref Key KeyOf(InputAction a) { Grow(a.Index); return ref _keys[a.Index]; }
    internal ref Key AltKeyOf(InputAction a) { Grow(a.Index); return ref _altKeys[a.Index]; }
    internal ref GamepadButton? PadOf(InputAction a) { Grow(a.Index); return ref _pads[a.Index]; }

    void Grow(int index)
    {
        if (index < _keys.Length) return;
        var all = Bindings.All;
        int from = _keys.Length, to = Math.Max(index + 1, all.Count);
        Array.Resize(ref _keys, to);
        Array.Resize(ref _altKeys, to);
        Array.Resize(ref _pads, to);
        for (int i = from; i < to && i < all.Count; i++)
        {
            _keys[i] = all[i].DefaultKey;
            _altKeys[i] = all[i].DefaultAltKey;
            _pads[i] = all[i].DefaultPad;
        }
    }
}
