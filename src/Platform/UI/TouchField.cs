using System.Numerics;

namespace SirenCity.Platform;

/// <summary>A screen area that turns pointer drags into a look vector (pixels per frame, y up).</summary>
public sealed class TouchField : Component
{
    public Vector2 Drag { get; internal set; }
    public bool Pressed { get; internal set; }
    /// <summary>Added to the drag this frame by scripts and tests.</summary>
    public Vector2 InjectedDrag;
    internal Vector2 LastPointer;
}
