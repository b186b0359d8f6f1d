using System.Numerics;
using SirenCity.Platform;

namespace SirenCity.Desktop;

/// <summary>
/// Paints through another painter with every colour darkened by <see cref="Factor"/> (its see-through share
/// kept): what a see-through black layer drawn later over it would do, without drawing that layer.
/// </summary>
internal sealed class FadedPainter(IUiPainter inner) : IUiPainter
{
    /// <summary>How much of each colour is left (1: as it is).</summary>
    public float Factor = 1f;

    Rgba F(Rgba c) => Factor == 1f ? c : new Rgba(c.R * Factor, c.G * Factor, c.B * Factor, c.A);

    public void Fan(List<Vector2> fan, ScreenRect rect, Rgba top, Rgba bottom, object? texture, Vector4 uvRect) =>
        inner.Fan(fan, rect, F(top), F(bottom), texture, uvRect);

    public void Triangle(Vector2 a, Vector2 b, Vector2 c, Rgba color) => inner.Triangle(a, b, c, F(color));

    public void Line(Vector2 a, Vector2 b, float width, Rgba color) => inner.Line(a, b, width, F(color));

    public void Circle(Vector2 center, float radius, Rgba color) => inner.Circle(center, radius, F(color));

    public void Ring(Vector2 center, float inner1, float outer, float startDeg, float endDeg, Rgba color) =>
        inner.Ring(center, inner1, outer, startDeg, endDeg, F(color));

    public void Text(ReadOnlySpan<char> text, Vector2 position, float size, Rgba color, bool bold) =>
        inner.Text(text, position, size, F(color), bold);

    public float MeasureText(ReadOnlySpan<char> text, float size, bool bold) => inner.MeasureText(text, size, bold);

    public float LineHeight(float size) => inner.LineHeight(size);
}
