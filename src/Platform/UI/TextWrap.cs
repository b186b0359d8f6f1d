namespace SirenCity.Platform;

/// <summary>How wide a run of text is at a size; the window measures with its font, the layout checks with ours.</summary>
public interface ITextMeasure
{
    float MeasureText(ReadOnlySpan<char> text, float size, bool bold);
}

/// <summary>Takes the lines a text breaks into, in order.</summary>
public interface ITextLines
{
    void Add(int start, int length, float width);
}

/// <summary>
/// Where a label's text breaks into lines: at spaces, a word longer than the line cut, explicit line breaks kept.
/// One rule for the window that draws the lines and for the checks that size panels to them.
/// </summary>
public static class TextWrap
{
    public static void Break<TMeasure, TLines>(string text, float maxWidth, float size, bool wrap, bool bold, TMeasure measure, ref TLines lines)
        where TMeasure : ITextMeasure
        where TLines : ITextLines
    {
        int start = 0;
        for (int i = 0; i <= text.Length; i++)
        {
            if (i < text.Length && text[i] != '\n') continue;
            int end = i > start && text[i - 1] == '\r' ? i - 1 : i;
            Paragraph(text, start, end, maxWidth, size, wrap, bold, measure, ref lines);
            start = i + 1;
        }
    }

    static void Paragraph<TMeasure, TLines>(string text, int start, int end, float maxWidth, float size, bool wrap, bool bold, TMeasure m, ref TLines lines)
        where TMeasure : ITextMeasure
        where TLines : ITextLines
    {
        if (!wrap || maxWidth <= 0f)
        {
            lines.Add(start, end - start, m.MeasureText(text.AsSpan(start, end - start), size, bold));
            return;
        }
        int lineStart = start;
        while (true)
        {
            int len = end - lineStart;
            float full = m.MeasureText(text.AsSpan(lineStart, len), size, bold);
            if (full <= maxWidth || len <= 1)
            {
                lines.Add(lineStart, len, full);
                return;
            }
            // The longest run of whole words that fits; else as many letters as fit.
            int cut = -1;
            for (int i = lineStart + 1; i < end; i++)
            {
                if (text[i] != ' ') continue;
                if (m.MeasureText(text.AsSpan(lineStart, i - lineStart), size, bold) > maxWidth) break;
                cut = i;
            }
            int next;
            if (cut > lineStart) { next = cut + 1; }
            else
            {
                cut = lineStart + 1;
                while (cut < end && m.MeasureText(text.AsSpan(lineStart, cut + 1 - lineStart), size, bold) <= maxWidth) cut++;
                next = cut;
            }
            lines.Add(lineStart, cut - lineStart, m.MeasureText(text.AsSpan(lineStart, cut - lineStart), size, bold));
            lineStart = next;
            while (lineStart < end && text[lineStart] == ' ') lineStart++;
            if (lineStart >= end) return;
        }
    }
}
