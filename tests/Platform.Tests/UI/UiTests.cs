/*
 * Covers screen rectangles, button clicks and the parsing of input scripts. The layout and click
 * tests build a small world with one canvas through Scene, and clicks are fed in by a fake mouse
 * that the world samples as it steps.
 */
using System.Numerics;
using SirenCity.Platform;

namespace SirenCity.Platform.Tests.UI;

public sealed class UiTests
{
    sealed class MouseAt : IInputBackend
    {
        public Vector2 Position;
        public bool Down;
        /// <summary>
        /// Copies the fields as they are at the moment of sampling, so a test sets them first and
        /// then steps the world.
        /// </summary>
        public void Sample(InputState s) { s.MousePosition = Position; s.MouseButtons[0] = Down; }
    }

    static (World, SceneObject canvas) Scene()
    {
        var world = World.Create();
        var canvas = new SceneObject("canvas");
        canvas.AddComponent<Canvas>();
        canvas.AddComponent<RectTransform>();
        world.Add(canvas);
        return (world, canvas);
    }

    static Button AddButton(SceneObject parent, string name, Vector2 anchor, Vector2 pos, Vector2 size, Action click)
    {
        var o = new SceneObject(name);
        o.AddComponent<RectTransform>().Place(anchor, pos, size);
        o.AddComponent<Image>();
        var b = o.AddComponent<Button>();
        b.OnClick = click;
        // The parent must already belong to a world, as Scene ensures for the canvas; otherwise
        // World is null here.
        parent.World!.Add(o, parent.Transform);
        return b;
    }

    [Theory]
    [InlineData(1280, 720, 0, 620, 200, 100)]
    [InlineData(2560, 1440, 0, 1240, 400, 200)]
    public void Rectangles_scale_from_the_reference_canvas(int w, int h, float x, float y, float rw, float rh)
    {
        var (world, canvas) = Scene();
        world.Context.Screen.Width = w;
        world.Context.Screen.Height = h;
        var o = new SceneObject("corner");
        var rt = o.AddComponent<RectTransform>().Place(Vector2.Zero, Vector2.Zero, new Vector2(200, 100));
        canvas.World!.Add(o, canvas.Transform);
        // Layout counts up from the bottom left, while the result counts down from the top. At
        // 1280x720 the top edge is 720 - 100 = 620; at 2560x1440 everything doubles, so it is 1440
        // - 200 = 1240.
        var r = Ui.GetScreenRect(rt);
        Assert.Equal(new ScreenRect(x, y, rw, rh), r);
    }

    [Fact]
    public void A_click_reaches_the_top_button_under_the_pointer_and_press_by_name_reaches_active_buttons_only()
    {
        var (world, canvas) = Scene();
        int below = 0, above = 0;
        AddButton(canvas, "Below", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(200, 100), () => below++);
        var top = AddButton(canvas, "Above", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(100, 50), () => above++);
        var mouse = new MouseAt { Position = new Vector2(640, 360) };
        Input.AddBackend(mouse);
        // A click takes two steps, one that sees the button down and one that sees it released.
        mouse.Down = true; world.Step(1 / 60.0);
        mouse.Down = false; world.Step(1 / 60.0);
        // Both buttons are centred on 640, 360, so the pointer is over each; the one added later
        // lies on top and takes the click alone.
        Assert.Equal((0, 1), (below, above));

        // Pressing by name ignores what covers the button, so the lower one can be reached this
        // way.
        Assert.True(Ui.Press("Below"));
        top.Object.SetActive(false);
        Assert.False(Ui.Press("Above"));
        Assert.Equal((1, 1), (below, above));
    }

    [Fact]
    public void Script_lines_parse_and_a_bad_line_names_its_number()
    {
        var cmds = ScriptInput.Parse(new[] { "# comment", "at 1.5 press PlayGame", "at 2 hold W 3", "at 4 key escape", "at 5 expect screen == play" });
        // Five lines give four commands, because the comment line yields none.
        Assert.Equal(4, cmds.Count);
        Assert.Equal(ScriptInput.CommandKind.Hold, cmds[1].Kind);
        // The key name is brought to its standard spelling, whatever case the script used.
        Assert.Equal("Escape", cmds[2].Target);
        var e = Assert.Throws<FormatException>(() => ScriptInput.Parse(new[] { "at 1 press A", "at x press B" }));
        Assert.Contains("line 2", e.Message);
    }
}
