/*
 * Controls test the mouse and return their answer as they are called, while their appearance is
 * queued as a `Cmd` and painted later by `Replay` in call order, so later calls cover earlier
 * ones. `BeginFrame` must run before a frame's controls, because it empties the queue and takes
 * the one mouse snapshot they share. `Replay` leaves the queue intact, and it lasts until the next
 * `BeginFrame`. Only the press position and the dragged slider carry over between frames; control
 * values stay with the caller.
 */
using System.Numerics;
using Raylib_cs;
using SirenCity.Platform;
using PCamera = SirenCity.Platform.Camera;

namespace SirenCity.Desktop;

/// <summary>
/// Immediate-mode drawing for <c>onOverlay</c>. Controls answer at once from the mouse; what they draw is
/// recorded and painted after the UI canvases, so tuning overlays sit on top.
/// </summary>
internal sealed class RaylibOverlay : Overlay
{
    enum Kind { Label, Box, Line, Button, Toggle, Slider }

    /// <summary>
    /// One flat record serves all kinds, so some fields change meaning: `Size` is a font size for
    /// labels but a thickness for lines, and `On` is "held" for buttons but the current value for
    /// toggles.
    /// </summary>
    struct Cmd
    {
        public Kind Kind;
        public float X, Y, W, H, Size, Value, Min, Max;
        public Rgba Color;
        public Vector2 A, B;
        public string? Text;
        public bool Hot, On;
    }

    static readonly Rgba Panel = new(0.12f, 0.14f, 0.18f, 0.85f);
    static readonly Rgba PanelHot = new(0.22f, 0.26f, 0.34f, 0.92f);
    static readonly Rgba Accent = new(0.98f, 0.36f, 0.3f);

    readonly FontLibrary _fonts;
    readonly List<Cmd> _cmds = new();
    Vector2 _mouse;
    bool _down, _pressed, _released;
    /// <summary>
    /// NaN equals nothing, itself included, so no slider's id can match while none is being
    /// dragged.
    /// </summary>
    Vector2 _activeSlider = new(float.NaN);
    Vector2 _pressAt = new(float.NaN);

    public RaylibOverlay(FontLibrary fonts) => _fonts = fonts;

    public void BeginFrame()
    {
        _cmds.Clear();
        _mouse = Raylib.GetMousePosition();
        _down = Raylib.IsMouseButtonDown(MouseButton.Left);
        _pressed = Raylib.IsMouseButtonPressed(MouseButton.Left);
        _released = Raylib.IsMouseButtonReleased(MouseButton.Left);
        if (_pressed) _pressAt = _mouse;
        // The slider stays active through the release frame, so it is still drawn hot there, and
        // is let go on the frame after.
        if (!_down && !_released) _activeSlider = new Vector2(float.NaN);
    }

    /// <summary>
    /// Edges count as inside, so a point on the border shared by two touching controls hits both.
    /// </summary>
    bool Inside(float x, float y, float w, float h, Vector2 p) => p.X >= x && p.X <= x + w && p.Y >= y && p.Y <= y + h;

    public override void Label(float x, float y, string text, float size = 18f, Rgba? color = null) =>
        _cmds.Add(new Cmd { Kind = Kind.Label, X = x, Y = y, Text = text, Size = size, Color = color ?? Rgba.White });

    public override void Box(float x, float y, float w, float h, Rgba color) =>
        _cmds.Add(new Cmd { Kind = Kind.Box, X = x, Y = y, W = w, H = h, Color = color });

    public override void Line(Vector2 a, Vector2 b, Rgba color, float thickness = 1f) =>
        _cmds.Add(new Cmd { Kind = Kind.Line, A = a, B = b, Color = color, Size = thickness });

    public override bool Button(float x, float y, float w, float h, string text)
    {
        bool hot = Inside(x, y, w, h, _mouse);
        // A click needs press and release in the same rectangle; dragging off before letting go
        // cancels it.
        bool clicked = _released && hot && Inside(x, y, w, h, _pressAt);
        _cmds.Add(new Cmd { Kind = Kind.Button, X = x, Y = y, W = w, H = h, Text = text, Hot = hot, On = hot && _down });
        return clicked;
    }

    public override bool Toggle(float x, float y, float w, float h, bool value, string text)
    {
        bool hot = Inside(x, y, w, h, _mouse);
        // The flip happens before recording, so the new state shows this frame. The caller must
        // store the result and pass it back, or the toggle reverts.
        if (_released && hot && Inside(x, y, w, h, _pressAt)) value = !value;
        _cmds.Add(new Cmd { Kind = Kind.Toggle, X = x, Y = y, W = w, H = h, Text = text, Hot = hot, On = value });
        return value;
    }

    public override float Slider(float x, float y, float w, float value, float min, float max)
    {
        const float h = 18f;
        // Position is the slider's identity, so it must not move during a drag, and two sliders
        // must not share a corner.
        var id = new Vector2(x, y);
        if (_pressed && Inside(x, y, w, h, _mouse)) _activeSlider = id;
        // Once captured, the drag follows the mouse even outside the track, clamped to the ends.
        // With x = 100, w = 200 and range 0 to 10, a mouse at 150 gives 2.5. An empty width or
        // range leaves the value alone, which also avoids dividing by zero.
        if (_down && _activeSlider == id && w > 0f && max > min)
            value = min + Math.Clamp((_mouse.X - x) / w, 0f, 1f) * (max - min);
        _cmds.Add(new Cmd { Kind = Kind.Slider, X = x, Y = y, W = w, H = h, Value = value, Min = min, Max = max, Hot = _activeSlider == id });
        return value;
    }

    public override bool WorldToScreen(Vector3 world, out Vector2 screen)
    {
        var cam = PCamera.main;
        if (cam == null) { screen = default; return false; }
        return cam.WorldToScreenPoint(world, out screen);
    }

    /// <summary>Paints what this frame's overlay calls recorded.</summary>
    public void Replay()
    {
        for (int i = 0; i < _cmds.Count; i++)
        {
            var c = _cmds[i];
            switch (c.Kind)
            {
                case Kind.Label:
                    // The shadow goes first, one pixel down and right, so the text covers it.
                    _fonts.Draw(c.Text, new Vector2(c.X + 1, c.Y + 1), c.Size, new Color(0, 0, 0, 150), false);
                    _fonts.Draw(c.Text, new Vector2(c.X, c.Y), c.Size, RaylibPainter.ToColor(c.Color), false);
                    break;
                case Kind.Box:
                    Raylib.DrawRectangleRec(new Rectangle(c.X, c.Y, c.W, c.H), RaylibPainter.ToColor(c.Color));
                    break;
                case Kind.Line:
                    Raylib.DrawLineEx(c.A, c.B, MathF.Max(1f, c.Size), RaylibPainter.ToColor(c.Color));
                    break;
                case Kind.Button:
                {
                    var r = new Rectangle(c.X, c.Y, c.W, c.H);
                    Raylib.DrawRectangleRounded(r, 0.25f, 6, RaylibPainter.ToColor(c.On ? Accent : c.Hot ? PanelHot : Panel));
                    // Text shrinks with low buttons: height 20 gives size 12, and from height 30
                    // up it stays at 18.
                    float size = MathF.Min(18f, c.H * 0.6f);
                    float tw = _fonts.Measure(c.Text, size, false);
                    _fonts.Draw(c.Text, new Vector2(c.X + (c.W - tw) * 0.5f, c.Y + (c.H - size * 1.2f) * 0.5f), size, new Color(255, 255, 255, 255), false);
                    break;
                }
                case Kind.Toggle:
                {
                    float box = MathF.Min(c.H, 18f);
                    var r = new Rectangle(c.X, c.Y + (c.H - box) * 0.5f, box, box);
                    Raylib.DrawRectangleRounded(r, 0.3f, 4, RaylibPainter.ToColor(c.Hot ? PanelHot : Panel));
                    // The mark is inset 4 pixels on each side, so an 18 pixel box holds a 10 pixel
                    // mark.
                    if (c.On) Raylib.DrawRectangleRounded(new Rectangle(r.X + 4, r.Y + 4, box - 8, box - 8), 0.3f, 4, RaylibPainter.ToColor(Accent));
                    _fonts.Draw(c.Text, new Vector2(c.X + box + 8, c.Y + (c.H - 16f * 1.2f) * 0.5f), 16f, new Color(255, 255, 255, 255), false);
                    break;
                }
                case Kind.Slider:
                {
                    // Clamping affects only the drawing; a value outside the range keeps the knob
                    // at an end.
                    float t = c.Max > c.Min ? Math.Clamp((c.Value - c.Min) / (c.Max - c.Min), 0f, 1f) : 0f;
                    Raylib.DrawRectangleRounded(new Rectangle(c.X, c.Y + c.H * 0.35f, c.W, c.H * 0.3f), 1f, 4, RaylibPainter.ToColor(Panel));
                    Raylib.DrawRectangleRounded(new Rectangle(c.X, c.Y + c.H * 0.35f, c.W * t, c.H * 0.3f), 1f, 4, RaylibPainter.ToColor(Accent));
                    Raylib.DrawCircleV(new Vector2(c.X + c.W * t, c.Y + c.H * 0.5f), c.H * 0.45f, RaylibPainter.ToColor(c.Hot ? Rgba.White : new Rgba(0.9f, 0.9f, 0.92f)));
                    break;
                }
            }
        }
    }
}
