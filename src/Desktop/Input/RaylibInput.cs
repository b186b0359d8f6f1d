using System.Numerics;
using Raylib_cs;
using SirenCity.Platform;
using PAxis = SirenCity.Platform.GamepadAxis;
using PButton = SirenCity.Platform.GamepadButton;
using RAxis = Raylib_cs.GamepadAxis;
using RButton = Raylib_cs.GamepadButton;

namespace SirenCity.Desktop;

/// <summary>
/// The window's keyboard, mouse and first gamepad as the engine's input state. Sticks read y up with a
/// small dead zone; triggers read 0 (released) to 1; the pad's A and B also hold Enter and Escape.
/// </summary>
internal sealed class RaylibInput : IInputBackend
{
    const float DeadZone = 0.15f;

    readonly KeyboardKey[] _keys = new KeyboardKey[(int)Key.Count];
    readonly bool[] _triggerRested = new bool[2];

    static readonly (PButton Ours, RButton Theirs)[] PadButtons =
    {
        (PButton.A, RButton.RightFaceDown), (PButton.B, RButton.RightFaceRight),
        (PButton.X, RButton.RightFaceLeft), (PButton.Y, RButton.RightFaceUp),
        (PButton.LeftBumper, RButton.LeftTrigger1), (PButton.RightBumper, RButton.RightTrigger1),
        (PButton.Back, RButton.MiddleLeft), (PButton.Start, RButton.MiddleRight),
        (PButton.DpadUp, RButton.LeftFaceUp), (PButton.DpadDown, RButton.LeftFaceDown),
        (PButton.DpadLeft, RButton.LeftFaceLeft), (PButton.DpadRight, RButton.LeftFaceRight),
        (PButton.LeftStick, RButton.LeftThumb), (PButton.RightStick, RButton.RightThumb),
    };

    public RaylibInput()
    {
        for (int i = 1; i < _keys.Length; i++) _keys[i] = Map((Key)i);
    }

    /// <summary>The Raylib key for one of ours (Null when it has none).</summary>
    public static KeyboardKey Map(Key k)
    {
        if (k is >= Key.D0 and <= Key.D9) return KeyboardKey.Zero + (k - Key.D0);
        if (k == Key.Equals) return KeyboardKey.Equal;
        return Enum.TryParse<KeyboardKey>(k.ToString(), out var rk) ? rk : KeyboardKey.Null;
    }

    public void Sample(InputState s)
    {
        for (int i = 1; i < _keys.Length; i++)
        {
            var rk = _keys[i];
            if (rk != KeyboardKey.Null) s.Keys[i] = Raylib.IsKeyDown(rk);
        }
        s.MousePosition = Raylib.GetMousePosition();
        s.MouseButtons[0] = Raylib.IsMouseButtonDown(MouseButton.Left);
        s.MouseButtons[1] = Raylib.IsMouseButtonDown(MouseButton.Right);
        s.MouseButtons[2] = Raylib.IsMouseButtonDown(MouseButton.Middle);
        s.MouseWheel = Raylib.GetMouseWheelMove();

        int ch = Raylib.GetCharPressed();
        if (ch != 0)
        {
            var typed = new System.Text.StringBuilder();
            while (ch != 0) { typed.Append(char.ConvertFromUtf32(ch)); ch = Raylib.GetCharPressed(); }
            s.TypedText = typed.ToString();
        }

        if (!Raylib.IsGamepadAvailable(0)) return;
        s.GamepadConnected = true;
        var left = Stick(Raylib.GetGamepadAxisMovement(0, RAxis.LeftX), -Raylib.GetGamepadAxisMovement(0, RAxis.LeftY));
        var right = Stick(Raylib.GetGamepadAxisMovement(0, RAxis.RightX), -Raylib.GetGamepadAxisMovement(0, RAxis.RightY));
        s.Axes[(int)PAxis.LeftX] = left.X;
        s.Axes[(int)PAxis.LeftY] = left.Y;
        s.Axes[(int)PAxis.RightX] = right.X;
        s.Axes[(int)PAxis.RightY] = right.Y;
        s.Axes[(int)PAxis.LeftTrigger] = Trigger(0, Raylib.GetGamepadAxisMovement(0, RAxis.LeftTrigger));
        s.Axes[(int)PAxis.RightTrigger] = Trigger(1, Raylib.GetGamepadAxisMovement(0, RAxis.RightTrigger));
        for (int i = 0; i < PadButtons.Length; i++)
            s.Buttons[(int)PadButtons[i].Ours] = Raylib.IsGamepadButtonDown(0, PadButtons[i].Theirs);
        PadKeys(s);
    }

    /// <summary>A accepts as Enter does, B (and Start) back out as Escape does, so every screen's hot keys answer the pad.</summary>
    public static void PadKeys(InputState s)
    {
        if (s.Buttons[(int)PButton.A]) s.Keys[(int)Key.Enter] = true;
        if (s.Buttons[(int)PButton.B] || s.Buttons[(int)PButton.Start]) s.Keys[(int)Key.Escape] = true;
    }

    /// <summary>Radial dead zone, rescaled so the stick still reaches 1.</summary>
    public static Vector2 Stick(float x, float y)
    {
        var v = new Vector2(x, y);
        float len = v.Length();
        if (len < DeadZone) return Vector2.Zero;
        float scaled = Math.Min(1f, (len - DeadZone) / (1f - DeadZone));
        return v / len * scaled;
    }

    /// <summary>
    /// Triggers report −1 at rest and 1 fully pulled, but some pads say 0 until first touched: read raw
    /// values ≤ 0 as released until the trigger has been seen at rest.
    /// </summary>
    float Trigger(int which, float raw)
    {
        if (raw <= -0.9f) _triggerRested[which] = true;
        float v = _triggerRested[which] ? (raw + 1f) * 0.5f : Math.Max(0f, raw);
        return v < 0.05f ? 0f : Math.Min(1f, v);
    }
}
