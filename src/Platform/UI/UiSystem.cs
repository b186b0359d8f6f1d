using System.Numerics;

namespace SirenCity.Platform;

/// <summary>Pointer, hot keys, touch fields and joysticks, run after input is sampled each frame.</summary>
internal sealed class UiSystem : IWorldModule
{
    readonly World _world;
    readonly List<SceneObject> _order = new();
    Button? _pressed;
    TouchField? _dragging;
    Joystick? _stick;

    public UiSystem(World world) => _world = world;

    public void Update()
    {
        HotKeys();
        var touch = _world.All<TouchField>();
        for (int i = 0; i < touch.Count; i++) { touch[i].Drag = touch[i].InjectedDrag; touch[i].InjectedDrag = Vector2.Zero; }
        var sticks = _world.All<Joystick>();
        for (int i = 0; i < sticks.Count; i++) if (!sticks[i].Pressed) sticks[i].Value = sticks[i].InjectedValue;

        var mouse = Input.MousePosition;
        bool down = Input.GetMouseButtonDown(0), held = Input.GetMouseButton(0), up = Input.GetMouseButtonUp(0);
        bool moved = Input.MouseDelta != Vector2.Zero;
        if (!down && !up && !held && !moved && _pressed == null) return;

        SceneObject? top = down || moved || up ? HitTest(mouse) : null;
        var hoverButton = top?.GetComponent<Button>();
        var buttons = _world.All<Button>();
        for (int i = 0; i < buttons.Count; i++) buttons[i].IsHovered = buttons[i] == hoverButton;

        if (down && top != null)
        {
            if (top.GetComponent<Button>() is { Interactable: true } b) { _pressed = b; b.IsHeld = true; }
            else if (top.GetComponent<TouchField>() is { } tf) { _dragging = tf; tf.Pressed = true; tf.LastPointer = mouse; }
            else if (top.GetComponent<Joystick>() is { } js) { _stick = js; js.Pressed = true; }
        }
        if (_dragging != null)
        {
            if (held)
            {
                var d = mouse - _dragging.LastPointer;
                _dragging.Drag += new Vector2(d.X, -d.Y);
                _dragging.LastPointer = mouse;
            }
            if (up || !held) { _dragging.Pressed = false; _dragging = null; }
        }
        if (_stick != null)
        {
            var rt = _stick.Object.GetComponent<RectTransform>();
            if (rt != null && held)
            {
                var r = Ui.GetScreenRect(rt);
                var v = (mouse - r.Center) / (MathF.Max(1f, r.Width * 0.5f) * _stick.HandleRange);
                v = new Vector2(v.X, -v.Y);
                if (v.LengthSquared() > 1f) v = Vector2.Normalize(v);
                _stick.Value = v;
            }
            if (up || !held) { _stick.Pressed = false; _stick.Value = Vector2.Zero; _stick = null; }
        }
        if (_pressed != null && (up || !held))
        {
            var b = _pressed;
            _pressed = null;
            b.IsHeld = false;
            if (up && top != null && top.GetComponent<Button>() == b) Click(b);
        }
    }

    void HotKeys()
    {
        var modal = Ui.ModalRoot is { WasDestroyed: false } m ? m : null;
        var buttons = _world.All<Button>();
        for (int i = 0; i < buttons.Count; i++)
        {
            var b = buttons[i];
            bool key = b.HotKey is { } k && Input.GetKeyDown(k);
            bool pad = b.PadButton is { } p && Input.GetButtonDown(p);
            if ((key || pad) && b.IsActiveAndEnabled && b.Interactable && !b.WasDestroyed && (modal == null || Ui.IsUnder(b.Object, modal)))
            {
                // One hot key fires one button: the first that is on screen.
                Click(b);
                if (key) Input.ConsumeKey(b.HotKey!.Value);
            }
        }
        if (modal != null)
        {
            Input.ConsumeKey(Key.Escape);
            Input.ConsumeButton(GamepadButton.B);
        }
    }

    void Click(Button b)
    {
        Ui.ClickHook?.Invoke(b);
        b.Click();
    }

    SceneObject? HitTest(Vector2 p)
    {
        Ui.CollectDrawOrder(_world, _order);
        for (int i = _order.Count - 1; i >= 0; i--)
        {
            var o = _order[i];
            var rt = o.GetComponent<RectTransform>();
            if (rt == null) continue;
            bool interactive = o.GetComponent<Button>() != null || o.GetComponent<TouchField>() != null || o.GetComponent<Joystick>() != null;
            bool blocks = interactive || (o.GetComponent<Image>() is { RaycastTarget: true } img && img.color.A > 0.01f);
            if (!blocks) continue;
            if (!Ui.GetScreenRect(rt).Contains(p)) continue;
            return interactive ? o : null;
        }
        return null;
    }
}
