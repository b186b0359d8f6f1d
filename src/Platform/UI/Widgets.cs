using System.Numerics;

namespace SirenCity.Platform;

public enum TextAlign { UpperLeft, UpperCenter, UpperRight, MiddleLeft, MiddleCenter, MiddleRight, LowerLeft, LowerCenter, LowerRight }

/// <summary>Text on the screen.</summary>
public sealed class TextLabel : Component
{
    public string text = "";
    /// <summary>Reference units (at 1280×720).</summary>
    public float FontSize = 24f;
    public Rgba Color = Rgba.White;
    public TextAlign Alignment = TextAlign.MiddleCenter;
    public bool Bold;
    /// <summary>Drop shadow behind the text, for reading over the city.</summary>
    public bool Shadow = true;
    public bool WordWrap = true;

    public string Text { get => text; set => text = value ?? ""; }
}

public enum FillMethod { None, Horizontal, Vertical, Radial360 }

/// <summary>A filled rectangle: a colour, a texture, or a shape icon, cut by a fill amount.</summary>
public sealed class Image : Component
{
    public Rgba color = Rgba.White;
    public Texture2D? Texture;
    public float fillAmount = 1f;
    public FillMethod FillMethod = FillMethod.None;
    /// <summary>0 fills from the left (or bottom, or top for radial); 1 from the other side.</summary>
    public int FillOrigin;
    /// <summary>Corner radius in reference units (0 for sharp corners).</summary>
    public float Rounded;
    /// <summary>A shape drawn in place of a texture: "circle", "star", "arrow", "play", "pause", "gear", "sound", "mute", "cross", "fuel", "wrench", "siren", "camera", "coin", "lock", "left", "right", "cup", "car", "syringe", "kit", "stretcher", "reset", "exit", "check", "person", "hospital", "medical" (the red-cross sign), "diamond".</summary>
    public string? Icon;
    /// <summary>Outline width in reference units (0 for none).</summary>
    public float Outline;
    public Rgba OutlineColor = new(0f, 0f, 0f, 0.35f);
    /// <summary>Second colour for a vertical gradient (null: flat).</summary>
    public Rgba? GradientBottom;
    public bool RaycastTarget = true;

    public Rgba Color { get => color; set => color = value; }
    public float FillAmount { get => fillAmount; set => fillAmount = Math.Clamp(value, 0f, 1f); }
}

/// <summary>Shows a texture as it is (camera views, downloaded banners).</summary>
public sealed class RawImage : Component
{
    public Texture2D? texture;
    public RenderTexture? renderTexture;
    public Rgba color = Rgba.White;
    public Vector4 UvRect = new(0, 0, 1, 1);
}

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

/// <summary>A screen area that turns pointer drags into a look vector (pixels per frame, y up).</summary>
public sealed class TouchField : Component
{
    public Vector2 Drag { get; internal set; }
    public bool Pressed { get; internal set; }
    /// <summary>Added to the drag this frame by scripts and tests.</summary>
    public Vector2 InjectedDrag;
    internal Vector2 LastPointer;
}

/// <summary>An on-screen stick: drag inside it; <see cref="Value"/> is -1..1 on each axis (y up).</summary>
public sealed class Joystick : Component
{
    public Vector2 Value { get; internal set; }
    public float HandleRange = 1f;
    /// <summary>Drawn on the screen (false keeps it working and pressable, but not drawn).</summary>
    public bool Drawn = true;
    public bool Pressed { get; internal set; }
    public Vector2 InjectedValue;
}

/// <summary>Named looping motions on a widget or object: a turntable spin, a pulse, a slide.</summary>
public sealed class Animator : Component
{
    public readonly Dictionary<string, Action<Animator, float>> Motions = new();
    public string? Motion { get; private set; }
    public float MotionTime { get; private set; }
    public float Speed = 1f;
    public bool UseUnscaledTime = true;

    public void Play(string motion)
    {
        Motion = motion;
        MotionTime = 0f;
        Enabled = true;
    }

    public void Stop() => Motion = null;

    public override void onFrame()
    {
        if (Motion == null || !Motions.TryGetValue(Motion, out var step)) return;
        MotionTime += (UseUnscaledTime ? Time.unscaledDeltaTime : Time.deltaTime) * Speed;
        step(this, MotionTime);
    }
}
