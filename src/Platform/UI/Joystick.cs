using System.Numerics;

namespace SirenCity.Platform;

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
