using System.Numerics;

namespace SirenCity.Platform;

/// <summary>Immediate-mode drawing for <c>onOverlay</c>: screen pixels, y down. Headless, it draws nothing.</summary>
public class Overlay
{
    public static readonly Overlay Null = new();

    public virtual void Label(float x, float y, string text, float size = 18f, Rgba? color = null) { }
    public virtual void Box(float x, float y, float w, float h, Rgba color) { }
    public virtual void Line(Vector2 a, Vector2 b, Rgba color, float thickness = 1f) { }
    /// <summary>A clickable button; true on the frame it is clicked.</summary>
    public virtual bool Button(float x, float y, float w, float h, string text) => false;
    /// <summary>A check box with a caption; returns the new state.</summary>
    public virtual bool Toggle(float x, float y, float w, float h, bool value, string text) => value;
    /// <summary>A horizontal slider; returns the new value.</summary>
    public virtual float Slider(float x, float y, float w, float value, float min, float max) => value;
    /// <summary>Projects a world point into screen pixels with the main camera; false when behind it.</summary>
    public virtual bool WorldToScreen(Vector3 world, out Vector2 screen) { screen = default; return false; }
}
