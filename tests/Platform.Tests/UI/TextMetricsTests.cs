/*
 * Checks text width and line counting mostly through relations, such as double the size giving
 * double the width, so no glyph width is written down here.
 */
namespace SirenCity.Platform.Tests.UI;
public class TextMetricsTests
{
    [Fact]
    public void Width_grows_with_size_and_weight_and_counts_every_letter()
    {
        float regular = TextMetrics.Width("More games", 20f, false);
        Assert.Equal(2f * regular, TextMetrics.Width("More games", 40f, false), 2);
        Assert.True(TextMetrics.Width("More games", 20f, true) > regular);
        // A narrow letter is narrower than a wide one; a letter outside the table still counts.
        Assert.True(TextMetrics.Width("i", 20f, false) < TextMetrics.Width("W", 20f, false));
        Assert.True(TextMetrics.Width("4×4", 20f, false) > TextMetrics.Width("44", 20f, false));
        Assert.Equal(0f, TextMetrics.Width("", 20f, false));
    }

    [Theory]
    [InlineData("Follow the route", 1000f, true, 1)]
    [InlineData("Follow the route", 100f, true, 2)]
    [InlineData("Follow the route", 100f, false, 1)]
    [InlineData("Follow the route", 40f, true, 5)]
    [InlineData("one\ntwo", 1000f, true, 2)]
    [InlineData("Mmmmmmmmmmmmmmmm", 60f, true, 6)]
    public void Lines_break_at_spaces_keep_line_breaks_and_cut_a_word_longer_than_the_line(string text, float width, bool wrap, int lines)
    {
        // Sixteen letters on 6 lines means about three to a line, with the word cut wherever the
        // width runs out.
        Assert.Equal(lines, TextMetrics.Lines(text, width, 20f, false, wrap, out float widest));
        // Unwrapped text may overflow. When there are as many lines as characters, each line holds
        // one letter, which cannot be cut further even if it is too wide.
        if (wrap) Assert.True(widest <= width || lines == text.Length, "a line is wider than its place");
    }
}
