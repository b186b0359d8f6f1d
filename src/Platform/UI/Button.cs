namespace SirenCity.Platform;

/// <summary>A control the player clicks, taps or reaches by a hot key; scripts press it by its object's name.</summary>
public sealed class Button : Component
{
    public Action? OnClick;
    public Key? HotKey;
    public GamepadButton? PadButton;
    public bool Interactable = true;
    /// <summary>Called while the pointer holds the button down (driving pedals) and when it lets go.</summary>
    public bool IsHeld { get; internal set; }
    public bool IsHovered { get; internal set; }
    /// <summary>The keyboard or gamepad focus of a menu is on this button (Enter presses it).</summary>
    public bool IsFocused { get; internal set; }
    public Rgba NormalTint = Rgba.White;
    public Rgba HoverTint = new(1.1f, 1.1f, 1.1f);
    public Rgba PressedTint = new(0.8f, 0.8f, 0.8f);
    public Rgba DisabledTint = new(0.5f, 0.5f, 0.5f, 0.7f);
    public int ClickCount { get; private set; }

    /// <summary>Runs the click handler as a player's click would.</summary>
    public void Click()
    {
        if (!Interactable || !IsActiveAndEnabled) return;
        ClickCount++;
        OnClick?.Invoke();
    }

    /// <summary>Holds the button as a finger or the left mouse button would (scripts and the autopilot).</summary>
    public void SetHeld(bool held) => IsHeld = held;
}
