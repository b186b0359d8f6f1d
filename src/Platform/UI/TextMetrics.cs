namespace SirenCity.Platform;

/// <summary>
/// How wide a run of text is at a size, for laying widgets out to their text before anything is drawn (and with
/// no window at all). The widths are those of the UI's sans face, regular and bold, with the window's letter
/// spacing.
/// </summary>
public static class TextMetrics
{
    // Advances of ' ' to '~', regular and bold, in font units; a size is the face's full height (ascent to descent).
    static readonly short[] Regular =
    {
        651, 821, 942, 1716, 1303, 1946, 1597, 563, 799, 799, 1024, 1716, 651, 739, 651, 690,
        1303, 1303, 1303, 1303, 1303, 1303, 1303, 1303, 1303, 1303, 690, 690, 1716, 1716, 1716, 1087,
        2048, 1401, 1405, 1430, 1577, 1294, 1178, 1587, 1540, 604, 604, 1343, 1141, 1767, 1532, 1612,
        1235, 1612, 1423, 1300, 1251, 1499, 1401, 2025, 1403, 1251, 1403, 799, 690, 799, 1716, 1024,
        1024, 1255, 1300, 1126, 1300, 1260, 721, 1300, 1298, 569, 569, 1186, 569, 1995, 1298, 1253,
        1300, 1300, 842, 1067, 803, 1298, 1212, 1675, 1212, 1212, 1075, 1303, 690, 1303, 1716,
    };

    static readonly short[] Bold =
    {
        713, 934, 1067, 1716, 1425, 2052, 1786, 627, 936, 936, 1071, 1716, 778, 850, 778, 748,
        1425, 1425, 1425, 1425, 1425, 1425, 1425, 1425, 1425, 1425, 819, 819, 1716, 1716, 1716, 1188,
        2048, 1585, 1561, 1503, 1700, 1399, 1399, 1681, 1714, 762, 762, 1587, 1305, 2038, 1714, 1741,
        1501, 1741, 1577, 1475, 1397, 1663, 1585, 2259, 1579, 1483, 1485, 936, 748, 936, 1716, 1024,
        1024, 1382, 1466, 1214, 1466, 1389, 891, 1466, 1458, 702, 702, 1362, 702, 2134, 1458, 1407,
        1466, 1466, 1010, 1219, 979, 1458, 1335, 1892, 1321, 1335, 1192, 1458, 748, 1458, 1716,
    };

    const float UnitsPerSize = 2384f;
    // Letters outside the table (accents, dashes, arrows) count as wide ones.
    const short OtherAdvance = 1600;

    /// <summary>Height of one line at <paramref name="size"/>.</summary>
    public static float LineHeight(float size) => size * 1.2f;

    /// <summary>Width of one line of <paramref name="text"/> at <paramref name="size"/>, in the same units as the size.</summary>
    public static float Width(ReadOnlySpan<char> text, float size, bool bold)
    {
        if (text.Length == 0) return 0f;
        var table = bold ? Bold : Regular;
        int units = 0;
        foreach (char c in text) units += c >= ' ' && c <= '~' ? table[c - ' '] : OtherAdvance;
        return units / UnitsPerSize * size + size * 0.02f * (text.Length - 1);
    }

    /// <summary>
    /// The lines <paramref name="text"/> breaks into within <paramref name="maxWidth"/> (at spaces, a word longer
    /// than the line cut), and the widest line's width. Explicit line breaks are kept.
    /// </summary>
    public static int Lines(string text, float maxWidth, float size, bool bold, bool wrap, out float widest)
    {
        var count = new LineCount();
        TextWrap.Break(text, maxWidth, size, wrap, bold, default(Table), ref count);
        widest = count.Widest;
        return count.Lines;
    }

    readonly struct Table : ITextMeasure
    {
        public float MeasureText(ReadOnlySpan<char> text, float size, bool bold) => Width(text, size, bold);
    }

    struct LineCount : ITextLines
    {
        public int Lines;
        public float Widest;

        public void Add(int start, int length, float width)
        {
            Lines++;
            Widest = MathF.Max(Widest, width);
        }
    }
}
