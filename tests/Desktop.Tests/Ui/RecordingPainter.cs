/*
 * Stands in for the window's painter so that tests can inspect drawing calls without a window.
 * Each shape call adds its extent to Points, one entry to Colors and one to Shapes, which keeps
 * Colors and Shapes in step; text goes to Texts alone. Nothing is ever cleared, so counts add up
 * over the painter's life.
 */
using System.Numerics;
using SirenCity.Platform;

namespace SirenCity.Desktop.Tests;

/// <summary>A painter that writes down what it was asked to draw; text is 10 pixels a letter at size 20.</summary>
internal sealed class RecordingPainter : IUiPainter
{
    public readonly List<(List<Vector2> Fan, ScreenRect Rect, Rgba Top, Rgba Bottom, object? Texture)> Fans = new();
    public readonly List<(string Text, Vector2 Pos, float Size, Rgba Color)> Texts = new();
    public readonly List<Vector2> Points = new();
    public readonly List<(Vector2 A, Vector2 B, Vector2 C, Rgba Color)> Triangles = new();
    /// <summary>The colour of each shape, in drawing order.</summary>
    public readonly List<Rgba> Colors = new();
    public int Shapes;

    public void Fan(List<Vector2> fan, ScreenRect rect, Rgba top, Rgba bottom, object? texture, Vector4 uvRect)
    {
        // The list is copied, so a caller that reuses its buffer for the next fan does not change
        // this record.
        Fans.Add((new List<Vector2>(fan), rect, top, bottom, texture));
        Points.AddRange(fan);
        Colors.Add(top);
        Shapes++;
    }

    public void Triangle(Vector2 a, Vector2 b, Vector2 c, Rgba color) { Triangles.Add((a, b, c, color)); Points.Add(a); Points.Add(b); Points.Add(c); Colors.Add(color); Shapes++; }
    /// <summary>
    /// Only the end points are kept, not the width, so half the line's thickness can lie outside
    /// Points.
    /// </summary>
    public void Line(Vector2 a, Vector2 b, float width, Rgba color) { Points.Add(a); Points.Add(b); Colors.Add(color); Shapes++; }
    /// <summary>
    /// Two opposite corners of the bounding square are enough for a bounds check.
    /// </summary>
    public void Circle(Vector2 center, float radius, Rgba color) { Points.Add(center - new Vector2(radius)); Points.Add(center + new Vector2(radius)); Colors.Add(color); Shapes++; }

    public void Ring(Vector2 center, float inner, float outer, float startDeg, float endDeg, Rgba color)
    {
        // The arc as drawn, sampled.
        for (int i = 0; i <= 16; i++)
        {
            // 17 samples on the outer edge, both ends included; a full circle steps by 22.5
            // degrees and so hits all four extremes.
            float a = (startDeg + (endDeg - startDeg) * i / 16f) * MathF.PI / 180f;
            Points.Add(center + new Vector2(MathF.Cos(a), MathF.Sin(a)) * outer);
        }
        Colors.Add(color);
        Shapes++;
    }

    public void Text(ReadOnlySpan<char> text, Vector2 position, float size, Rgba color, bool bold) => Texts.Add((text.ToString(), position, size, color));
    /// <summary>
    /// Half the size for each letter: "abc" at size 20 measures 30.
    /// </summary>
    public float MeasureText(ReadOnlySpan<char> text, float size, bool bold) => text.Length * size * 0.5f;
    public float LineHeight(float size) => size * 1.2f;
}
