/*
 * Steps a world by hand to time how a TextTypewriter fills the label on its own object. SetText
 * supplies the text, Play empties the label and starts typing, and Finish shows the rest at once.
 */
using SirenCity.Platform;

namespace SirenCity.Game.Tests.GameFlow;

/// <summary>The call description typed out character by character.</summary>
public sealed class TextTypewriterTests
{
    [Fact]
    public void Text_is_typed_at_its_rate_and_playing_again_starts_from_the_first_character()
    {
        var world = World.Create();
        var o = new SceneObject("Description");
        var label = o.AddComponent<TextLabel>();
        var typewriter = o.AddComponent<TextTypewriter>();
        typewriter.CharactersPerSecond = 10f;
        world.Add(o);
        typewriter.SetText("Hello there");
        typewriter.Play();
        Assert.Equal("", label.text);
        // 27 frames are 0.45 s, or 4.5 characters at 10 per second; the first shows on the first
        // step, so five are visible.
        for (int i = 0; i < 27; i++) world.Step(1.0 / 60.0);
        Assert.Equal("Hello", label.text);
        for (int i = 0; i < 60; i++) world.Step(1.0 / 60.0);
        Assert.Equal("Hello there", label.text);
        Assert.False(typewriter.IsPlaying);

        typewriter.SetText("Next call");
        typewriter.Play();
        world.Step(1.0 / 60.0);
        Assert.Equal("N", label.text);
        typewriter.Finish();
        Assert.Equal("Next call", label.text);
        world.Close();
    }
}
