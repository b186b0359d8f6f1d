using System.Numerics;
using SirenCity.Platform;

namespace SirenCity.Desktop;

/// <summary>
/// Breaks a label's text into lines that fit its rectangle (at spaces; a word longer than the line is cut)
/// and places them by the label's alignment. Explicit line breaks are kept.
/// </summary>
public sealed class TextLayout
{
    public readonly record struct Line(int Start, int Length, float Width);

    readonly List<Line> _lines = new();
    string? _text;
    float _width = -1f, _size = -1f;
    bool _wrap, _bold;

    public IReadOnlyList<Line> Lines => _lines;

    /// <summary>
    /// Lays the text out again only when text, width, size or wrapping changed (labels are drawn every frame).
    /// <paramref name="measure"/> gives a run's width in pixels.
    /// </summary>
    public void Update(string text, float maxWidth, float size, bool wrap, bool bold, IUiPainter measure)
    {
        if (ReferenceEquals(text, _text) && maxWidth == _width && size == _size && wrap == _wrap && bold == _bold) return;
        _text = text;
        _width = maxWidth;
        _size = size;
        _wrap = wrap;
        _bold = bold;
        _lines.Clear();
        var sink = new LineSink(_lines);
        TextWrap.Break(text, maxWidth, size, wrap, bold, measure, ref sink);
    }

    readonly struct LineSink(List<Line> lines) : ITextLines
    {
        public void Add(int start, int length, float width) => lines.Add(new Line(start, length, width));
    }

    /// <summary>Top left of line <paramref name="index"/> inside <paramref name="rect"/> for the alignment.</summary>
    public Vector2 Place(int index, ScreenRect rect, TextAlign align, float lineHeight)
    {
        float total = _lines.Count * lineHeight;
        int col = (int)align % 3, row = (int)align / 3;
        float y = row switch
        {
            0 => rect.Y,
            1 => rect.Y + (rect.Height - total) * 0.5f,
            _ => rect.Y + rect.Height - total,
        };
        float w = _lines[index].Width;
        float x = col switch
        {
            0 => rect.X,
            1 => rect.X + (rect.Width - w) * 0.5f,
            _ => rect.X + rect.Width - w,
        };
        return new Vector2(MathF.Round(x), MathF.Round(y + index * lineHeight));
    }
}
