using SirenCity.Platform;

namespace SirenCity.Game;

/// <summary>
/// A key hint from the live bindings: writes the action's key (its pad button while a gamepad is connected) into
/// a label, and makes the action's key and button the hot keys of the control it sits on. A hint with no action
/// names a fixed menu key ("Enter", "Esc").
/// </summary>
public sealed class KeyHint : Component
{
    public InputAction? Action;
    public Button? Target;
    public TextLabel Label = null!;
    /// <summary>The label's text with {0} for the key; null shows the key alone.</summary>
    public string? Format;
    /// <summary>A key cap that widens with its text (null: the label keeps its size).</summary>
    public RectTransform? Fit;
    /// <summary>Shown when there is no action.</summary>
    public string FixedKey = "";

    int _version = -1;
    bool _pad;

    public override void onBegin() => Apply();

    public override void onFrame()
    {
        if (_version != Bindings.Version || _pad != Input.GamepadConnected) Apply();
    }

    void Apply()
    {
        _version = Bindings.Version;
        _pad = Input.GamepadConnected;
        string key = FixedKey;
        if (Action != null)
        {
            key = _pad && Action.Pad != null ? Bindings.PadName(Action.Pad) : Bindings.KeyName(Action.Key);
            if (Target != null)
            {
                Target.HotKey = Action.Key == Key.None ? null : Action.Key;
                Target.PadButton = Action.Pad;
            }
        }
        Label.text = Format == null ? key : string.Format(System.Globalization.CultureInfo.InvariantCulture, Format, key);
        if (Fit != null) Fit.SizeDelta = new System.Numerics.Vector2(18f + 10f * Label.text.Length, Fit.SizeDelta.Y);
    }
}
