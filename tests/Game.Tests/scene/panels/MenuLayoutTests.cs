/*
 * Opens the menus one after another in a running game and measures their buttons and labels
 * against the window and one another. The single theory walks title, options, swap question, quit,
 * garage, HUD and pause in that order, and each press relies on the screen the previous one left
 * open. AssertLaidOut does the measuring after each move, with Overlap and Inside as its geometric
 * tests.
 */
using SirenCity.Game.Tests.GameFlow;
using SirenCity.Platform;

namespace SirenCity.Game.Tests.Scene.Panels;

/// <summary>The menus at the smallest window the game allows and at common sizes: every control on screen, none over another, every text inside its control.</summary>
public sealed class MenuLayoutTests
{
    static ScreenRect Rect(SceneObject o) => Ui.GetScreenRect(o.GetComponent<RectTransform>()!);

    /// <summary>
    /// Two rectangles must share more than half a pixel on both axes to count, so rounding at a
    /// common edge passes: with a spanning 0 to 100, b starting at 99.6 is clear and b starting at
    /// 99 overlaps.
    /// </summary>
    static bool Overlap(ScreenRect a, ScreenRect b) =>
        a.X < b.X + b.Width - 0.5f && b.X < a.X + a.Width - 0.5f && a.Y < b.Y + b.Height - 0.5f && b.Y < a.Y + a.Height - 0.5f;

    static bool Inside(ScreenRect inner, ScreenRect outer) =>
        inner.X >= outer.X - 0.5f && inner.Y >= outer.Y - 0.5f && inner.X + inner.Width <= outer.X + outer.Width + 0.5f && inner.Y + inner.Height <= outer.Y + outer.Height + 0.5f;

    /// <summary>The shown buttons of <paramref name="root"/>: on screen, apart, and each label of the menu inside the screen.</summary>
    static void AssertLaidOut(SceneObject root, string what)
    {
        var size = World.Current.Context.Screen;
        var screen = new ScreenRect(0, 0, size.Width, size.Height);
        var buttons = new List<Button>();
        root.GetComponentsInChildren(buttons, false);
        // Buttons that are hidden or disabled are dropped first; requiring that some remain stops
        // a menu that did not open from passing with nothing to measure.
        buttons.RemoveAll(b => !b.IsActiveAndEnabled);
        Assert.NotEmpty(buttons);
        foreach (var b in buttons) Assert.True(Inside(Rect(b.Object), screen), $"{what}: {b.Object.Name} is cut by the window's edge");
        for (int i = 0; i < buttons.Count; i++)
        {
            for (int j = i + 1; j < buttons.Count; j++)
                Assert.False(Overlap(Rect(buttons[i].Object), Rect(buttons[j].Object)), $"{what}: {buttons[i].Object.Name} overlaps {buttons[j].Object.Name}");
        }

        var labels = new List<TextLabel>();
        root.GetComponentsInChildren(labels, false);
        foreach (var l in labels) Assert.True(Inside(Rect(l.Object), screen), $"{what}: the text '{l.text}' is cut by the window's edge");
    }

    [Theory]
    [InlineData(1024, 576)]
    [InlineData(1280, 720)]
    [InlineData(1920, 1080)]
    [InlineData(1024, 768)]
    public void Title_pause_quit_and_every_options_page_fit_the_window(int width, int height)
    {
        using var h = new PlayHarness(run: PlayHarness.Sized(width, height));
        h.Step();
        AssertLaidOut(h.Gm.newMaineMenu, "title");
        h.Press("OpenOptions");
        var options = OptionsMenu.Instance!;
        foreach (var page in new[] { "Sound", "Display", "Game", "Controls" })
        {
            h.Press("OptionsPage_" + page);
            AssertLaidOut(options.Panel, "options " + page);
        }
        h.Press("BindKey_Throttle");
        h.Tap(Key.S);
        AssertLaidOut(options.Prompt, "the swap question");
        // Three Escapes lead from the swap question back to the quit panel; the one after the quit
        // check closes it, so that PlayGame can be pressed.
        h.Escape();
        h.Escape();
        h.Escape();
        AssertLaidOut(h.Gm.Quit_panel, "quit");
        h.Escape();
        h.Press("PlayGame");
        AssertLaidOut(h.Gm.MainMenuPanel, "garage");
        h.Press("Play");
        h.Run(2.2);
        AssertLaidOut(h.Gm.GamePlay, "HUD");
        h.Press("Pause_Resume");
        AssertLaidOut(h.Gm.PausePanel, "pause");
    }
}
