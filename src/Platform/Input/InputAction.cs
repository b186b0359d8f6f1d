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
    public Key Key;
    /// <summary>A second key that does the same (Key.None for none); not shown as a hint.</summary>
    public Key AltKey;
    public GamepadButton? Pad;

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
