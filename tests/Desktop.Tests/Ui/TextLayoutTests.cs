/*
 * Checks how TextLayout splits text into lines and where it places them, using the painter's fixed
 * letter width so that each break can be worked out by counting letters.
 */
using System.Numerics;
using SirenCity.Platform;

namespace SirenCity.Desktop.Tests;
public class TextLayoutTests
{
    // The recording painter measures 10 px per letter at size 20.
    static readonly RecordingPainter Measure = new();

    /// <summary>
    /// Lines are start and length ranges into the text, cut out here so that the tests compare
    /// plain strings.
    /// </summary>
    static string[] Lines(string text, float width, bool wrap = true)
    {
        var layout = new TextLayout();
        layout.Update(text, width, 20f, wrap, false, Measure);
        return layout.Lines.Select(l => text.Substring(l.Start, l.Length)).ToArray();
    }

    /// <summary>
    /// At 100 px a line holds 10 letters, so "call the" (8) cannot take "ambulance" too. At 80 px
    /// the break uses up only the last of three spaces, which leaves "too" with two.
    /// </summary>
    [Theory]
    [InlineData("call the ambulance now", 100f, new[] { "call the", "ambulance", "now" })]
    [InlineData("short", 100f, new[] { "short" })]
    [InlineData("abcdefghijklmnop", 50f, new[] { "abcde", "fghij", "klmno", "p" })]
    [InlineData("one\ntwo three", 200f, new[] { "one", "two three" })]
    [InlineData("a\r\n\r\nb", 200f, new[] { "a", "", "b" })]
    [InlineData("too   many spaces", 80f, new[] { "too  ", "many", "spaces" })]
    public void Text_breaks_at_spaces_cuts_long_words_and_keeps_line_breaks(string text, float width, string[] expected) =>
        Assert.Equal(expected, Lines(text, width));

    [Fact]
    public void Without_wrapping_a_long_line_stays_whole() =>
        Assert.Equal(new[] { "call the ambulance now" }, Lines("call the ambulance now", 50f, wrap: false));

    [Theory]
    [InlineData(TextAlign.UpperLeft, 0f, 0f)]
    [InlineData(TextAlign.MiddleCenter, 35f, 38f)]
    [InlineData(TextAlign.LowerRight, 70f, 76f)]
    public void Lines_are_placed_by_alignment(TextAlign align, float x, float y)
    {
        var layout = new TextLayout();
        layout.Update("abc", 100f, 20f, true, false, Measure);
        var pos = layout.Place(0, new ScreenRect(0, 0, 100, 100), align, 24f);
        Assert.Equal(new Vector2(x, y), pos);
    }
}
