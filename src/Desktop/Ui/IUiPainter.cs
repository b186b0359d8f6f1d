using System.Numerics;
using SirenCity.Platform;

namespace SirenCity.Desktop;

/// <summary>What the UI pass draws with, in screen pixels (y down). The window paints with Raylib; tests record.</summary>
public interface IUiPainter : ITextMeasure
{
    /// <summary>
    /// A fan (point 0 the hub, the rest round the edge in order), coloured top to bottom across
    /// <paramref name="rect"/> and textured over it (a Texture2D or RenderTexture, or null).
    /// </summary>
    void Fan(List<Vector2> fan, ScreenRect rect, Rgba top, Rgba bottom, object? texture, Vector4 uvRect);
    void Triangle(Vector2 a, Vector2 b, Vector2 c, Rgba color);
    void Line(Vector2 a, Vector2 b, float width, Rgba color);
    void Circle(Vector2 center, float radius, Rgba color);
    /// <summary>An arc band; angles in degrees, 0 to the right, growing clockwise on screen.</summary>
    void Ring(Vector2 center, float inner, float outer, float startDeg, float endDeg, Rgba color);
    /// <summary>One line of text with its top left at <paramref name="position"/>; size in pixels.</summary>
    void Text(ReadOnlySpan<char> text, Vector2 position, float size, Rgba color, bool bold);
    /// <summary>Distance between baselines for a size, in pixels.</summary>
    float LineHeight(float size);
}
