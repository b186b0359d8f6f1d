using System.Numerics;

namespace SirenCity.Platform;

/// <summary>An on-screen stick: drag inside it; <see cref="Value"/> is -1..1 on each axis (y up).</summary>
public sealed class Joystick : Component
{
    public Vector2 Value { get; internal set; }
    public float HandleRange = 1f;
    public bool Pressed { get; internal set; }
    public Vector2 InjectedValue;
}
