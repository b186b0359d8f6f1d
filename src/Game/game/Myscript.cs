using System.Numerics;
using SirenCity.Platform;

namespace SirenCity.Game;

/// <summary>The on-foot driver's look control: the touch field's drag turns the view.</summary>
public sealed class Myscript : Component
{
    /// <summary>Look input per pixel of drag per second.</summary>
    public const float LookScale = 5f;

    public TouchField? touchfield;

    FirstPersonWalker? _walker;

    public override void onCreate() => _walker = GetComponent<FirstPersonWalker>();

    public override void onFrame()
    {
        if (_walker == null || touchfield == null) return;
        var drag = touchfield.Drag;
        float dt = Time.deltaTime;
        _walker.LookInput = new Vector2(drag.X * dt * LookScale, drag.Y * dt * LookScale);
    }
}
