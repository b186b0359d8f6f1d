using System.Numerics;

namespace SirenCity.Platform;

/// <summary>What a back-end reports for one frame: keys and buttons held, mouse, gamepad.</summary>
public sealed class InputState
{
    public readonly bool[] Keys = new bool[(int)Key.Count];
    public readonly bool[] MouseButtons = new bool[3];
    public readonly float[] Axes = new float[(int)GamepadAxis.Count];
    public readonly bool[] Buttons = new bool[(int)GamepadButton.Count];
    public Vector2 MousePosition;
    public float MouseWheel;
    public bool GamepadConnected;
    /// <summary>Text typed this frame (for text fields); empty most frames.</summary>
    public string TypedText = "";

    public void CopyFrom(InputState o)
    {
        Array.Copy(o.Keys, Keys, Keys.Length);
        Array.Copy(o.MouseButtons, MouseButtons, MouseButtons.Length);
        Array.Copy(o.Axes, Axes, Axes.Length);
        Array.Copy(o.Buttons, Buttons, Buttons.Length);
        MousePosition = o.MousePosition;
        MouseWheel = o.MouseWheel;
        GamepadConnected = o.GamepadConnected;
        TypedText = o.TypedText;
    }

    public void Clear()
    {
        Array.Clear(Keys);
        Array.Clear(MouseButtons);
        Array.Clear(Axes);
        Array.Clear(Buttons);
        MouseWheel = 0;
        TypedText = "";
    }
}

/// <summary>A source of input: the window, a script, or a test.</summary>
public interface IInputBackend
{
    /// <summary>Fills <paramref name="state"/> with what is held now. Called once per frame.</summary>
    void Sample(InputState state);
}
