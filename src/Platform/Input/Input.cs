using System.Numerics;

namespace SirenCity.Platform;

/// <summary>Keyboard, mouse and gamepad as sampled at the start of the frame.</summary>
public static class Input
{
    static InputState Now => World.Here.InputStates.Now;
    static InputState Before => World.Here.InputStates.Before;
    static List<IInputBackend> Backends => World.Here.InputStates.Backends;
    static InputState Scratch => World.Here.InputStates.Scratch;

    /// <summary>Input a test or a tool holds down directly (merged with the back-ends), the current world's.</summary>
    public static InputState Virtual => World.Here.InputStates.Virtual;

    public static void AddBackend(IInputBackend backend) => Backends.Add(backend);
    public static void RemoveBackend(IInputBackend backend) => Backends.Remove(backend);
    public static void ClearBackends() => Backends.Clear();

    internal static void Sample()
    {
        Before.CopyFrom(Now);
        Now.CopyFrom(Virtual);
        for (int b = 0; b < Backends.Count; b++)
        {
            Scratch.Clear();
            Scratch.MousePosition = Now.MousePosition;
            Backends[b].Sample(Scratch);
            Merge(Scratch);
        }
    }

    static void Merge(InputState s)
    {
        for (int i = 0; i < s.Keys.Length; i++) Now.Keys[i] |= s.Keys[i];
        for (int i = 0; i < s.MouseButtons.Length; i++) Now.MouseButtons[i] |= s.MouseButtons[i];
        for (int i = 0; i < s.Buttons.Length; i++) Now.Buttons[i] |= s.Buttons[i];
        for (int i = 0; i < s.Axes.Length; i++)
            if (MathF.Abs(s.Axes[i]) > MathF.Abs(Now.Axes[i])) Now.Axes[i] = s.Axes[i];
        Now.MousePosition = s.MousePosition;
        Now.MouseWheel += s.MouseWheel;
        Now.GamepadConnected |= s.GamepadConnected;
        if (s.TypedText.Length > 0) Now.TypedText += s.TypedText;
    }

    /// <summary>Copies this frame's sampled input into <paramref name="into"/> (what a replay records and plays back).</summary>
    public static void CopyCurrent(InputState into) => into.CopyFrom(Now);

    public static bool GetKey(Key key) => Now.Keys[(int)key];
    public static bool GetKeyDown(Key key) => Now.Keys[(int)key] && !Before.Keys[(int)key];
    public static bool GetKeyUp(Key key) => !Now.Keys[(int)key] && Before.Keys[(int)key];

    public static bool AnyKey
    {
        get
        {
            for (int i = 1; i < Now.Keys.Length; i++) if (Now.Keys[i]) return true;
            return false;
        }
    }

    public static bool AnyKeyDown
    {
        get
        {
            for (int i = 1; i < Now.Keys.Length; i++) if (Now.Keys[i] && !Before.Keys[i]) return true;
            for (int i = 0; i < Now.Buttons.Length; i++) if (Now.Buttons[i] && !Before.Buttons[i]) return true;
            for (int i = 0; i < Now.MouseButtons.Length; i++) if (Now.MouseButtons[i] && !Before.MouseButtons[i]) return true;
            return false;
        }
    }

    /// <summary>Mouse position in window pixels, y down.</summary>
    public static Vector2 MousePosition => Now.MousePosition;
    public static Vector2 MouseDelta => Now.MousePosition - Before.MousePosition;
    public static float MouseWheel => Now.MouseWheel;
    public static bool GetMouseButton(int button) => Now.MouseButtons[button];
    public static bool GetMouseButtonDown(int button) => Now.MouseButtons[button] && !Before.MouseButtons[button];
    public static bool GetMouseButtonUp(int button) => !Now.MouseButtons[button] && Before.MouseButtons[button];

    public static bool GamepadConnected => Now.GamepadConnected;
    /// <summary>-1..1 for sticks (y up), 0..1 for triggers.</summary>
    public static float GetAxis(GamepadAxis axis) => Now.Axes[(int)axis];
    public static bool GetButton(GamepadButton b) => Now.Buttons[(int)b];
    public static bool GetButtonDown(GamepadButton b) => Now.Buttons[(int)b] && !Before.Buttons[(int)b];
    public static bool GetButtonUp(GamepadButton b) => !Now.Buttons[(int)b] && Before.Buttons[(int)b];

    public static string TypedText => Now.TypedText;

    /// <summary>Makes a key's press invisible to the rest of this frame (a UI hot key took it).</summary>
    public static void ConsumeKey(Key key) => Before.Keys[(int)key] = Now.Keys[(int)key];

    /// <summary>Makes a pad button's press invisible to the rest of this frame.</summary>
    public static void ConsumeButton(GamepadButton b) => Before.Buttons[(int)b] = Now.Buttons[(int)b];

    /// <summary>The first key pressed this frame (Key.None for none): what a key being rebound takes.</summary>
    public static Key FirstKeyDown()
    {
        for (int i = 1; i < Now.Keys.Length; i++) if (Now.Keys[i] && !Before.Keys[i]) return (Key)i;
        return Key.None;
    }

    /// <summary>The first pad button pressed this frame, or null.</summary>
    public static GamepadButton? FirstButtonDown()
    {
        for (int i = 0; i < Now.Buttons.Length; i++) if (Now.Buttons[i] && !Before.Buttons[i]) return (GamepadButton)i;
        return null;
    }

    /// <summary>The back key: Escape on the keyboard, B on a gamepad.</summary>
    public static bool BackPressed => GetKeyDown(Key.Escape) || GetButtonDown(GamepadButton.B);
}

/// <summary>One world's input: this frame's and the last frame's state, what is held directly, and the back-ends.</summary>
internal sealed class InputStates
{
    internal readonly InputState Now = new();
    internal readonly InputState Before = new();
    internal readonly List<IInputBackend> Backends = new();
    internal readonly InputState Scratch = new();
    internal readonly InputState Virtual = new();
}
