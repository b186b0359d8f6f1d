namespace SirenCity.Platform;

/// <summary>When an action can be used: two actions of one context (or one of them <see cref="Always"/>) must not share a key.</summary>
public enum ActionContext { Always, Driving, OnFoot }

/// <summary>
/// One thing the player does with a key or a gamepad button: a key, an optional second key, and an optional pad
/// button, each rebindable, with the defaults it was made with.
/// </summary>
public sealed class InputAction
{
    public readonly string Name;
    /// <summary>What the controls page calls it.</summary>
    public readonly string Label;
    public readonly ActionContext Context;
    public readonly Key DefaultKey;
    public readonly Key DefaultAltKey;
    public readonly GamepadButton? DefaultPad;
    /// <summary>The place in the registered list (<see cref="Bindings.Add"/>); -1: not registered, the action keeps its own keys.</summary>
    internal int Index = -1;
    Key _key;
    Key _altKey;
    GamepadButton? _pad;

    /// <summary>The key bound in the current world.</summary>
    public Key Key
    {
        get => Index < 0 ? _key : World.Here.BindingTable.KeyOf(this);
        set { if (Index < 0) _key = value; else World.Here.BindingTable.KeyOf(this) = value; }
    }

    /// <summary>A second key that does the same (Key.None for none); not shown as a hint.</summary>
    public Key AltKey
    {
        get => Index < 0 ? _altKey : World.Here.BindingTable.AltKeyOf(this);
        set { if (Index < 0) _altKey = value; else World.Here.BindingTable.AltKeyOf(this) = value; }
    }

    public GamepadButton? Pad
    {
        get => Index < 0 ? _pad : World.Here.BindingTable.PadOf(this);
        set { if (Index < 0) _pad = value; else World.Here.BindingTable.PadOf(this) = value; }
    }

    public InputAction(string name, string label, ActionContext context, Key key, Key altKey = Key.None, GamepadButton? pad = null)
    {
        Name = name;
        Label = label;
        Context = context;
        Key = DefaultKey = key;
        AltKey = DefaultAltKey = altKey;
        Pad = DefaultPad = pad;
    }

    /// <summary>Held this frame by its key, its second key or its pad button.</summary>
    public bool Held => (Key != Key.None && Input.GetKey(Key)) || (AltKey != Key.None && Input.GetKey(AltKey)) || (Pad is { } p && Input.GetButton(p));

    /// <summary>Pressed this frame.</summary>
    public bool Down => (Key != Key.None && Input.GetKeyDown(Key)) || (AltKey != Key.None && Input.GetKeyDown(AltKey)) || (Pad is { } p && Input.GetButtonDown(p));

    public bool IsDefault => Key == DefaultKey && AltKey == DefaultAltKey && Pad == DefaultPad;

    public void ResetToDefault()
    {
        Key = DefaultKey;
        AltKey = DefaultAltKey;
        Pad = DefaultPad;
    }

    /// <summary>The two actions can be used at the same moment, so they must not share a key or a button.</summary>
    public bool SharesContextWith(InputAction other) =>
        Context == ActionContext.Always || other.Context == ActionContext.Always || Context == other.Context;
}
