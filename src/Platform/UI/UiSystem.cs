/*
 * Turns sampled pointer, keyboard and gamepad input into button clicks, menu focus, look drags and
 * stick values. Each Update settles menu navigation and hot keys first, then refreshes touch
 * fields and idle sticks, then hit-tests the pointer and carries on whatever an earlier press
 * captured. The captured widget is kept between frames, so a drag goes on after the pointer leaves
 * its rectangle. Keys are consumed as they are used, so the order of steps inside HotKeys matters.
 */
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
        // Runs before the early return below, so the last drag does not linger once the pointer
        // rests. An injected drag lasts one frame, while a stick's injected value stays until
        // changed.
        for (int i = 0; i < touch.Count; i++) { touch[i].Drag = touch[i].InjectedDrag; touch[i].InjectedDrag = Vector2.Zero; }
        var sticks = _world.All<Joystick>();
        for (int i = 0; i < sticks.Count; i++) if (!sticks[i].Pressed) sticks[i].Value = sticks[i].InjectedValue;

        var mouse = Input.MousePosition;
        bool down = Input.GetMouseButtonDown(0), held = Input.GetMouseButton(0), up = Input.GetMouseButtonUp(0);
        bool moved = Input.MouseDelta != Vector2.Zero;
        // A captured button keeps the pass going without pointer activity, so it is let go even if
        // the release itself was not seen.
        if (!down && !up && !held && !moved && _pressed == null) return;

        SceneObject? top = down || moved || up ? HitTest(mouse) : null;
        var hoverButton = top?.GetComponent<Button>();
        var buttons = _world.All<Button>();
        for (int i = 0; i < buttons.Count; i++) buttons[i].IsHovered = buttons[i] == hoverButton;

        if (down && top != null)
        {
            // A button that is not interactable is not captured, yet it still hides what lies
            // behind it, because HitTest has already stopped at it.
            if (top.GetComponent<Button>() is { Interactable: true } b) { _pressed = b; b.IsHeld = true; }
            else if (top.GetComponent<TouchField>() is { } tf) { _dragging = tf; tf.Pressed = true; tf.LastPointer = mouse; }
            else if (top.GetComponent<Joystick>() is { } js) { _stick = js; js.Pressed = true; }
        }
        if (_dragging != null)
        {
            if (held)
            {
                var d = mouse - _dragging.LastPointer;
                // Screen y runs down and Drag runs up: a move of 10 right and 4 down adds (10,
                // -4).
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
                // Half the width is full travel on both axes: with a width of 200 and HandleRange
                // 1, 50 pixels right of centre gives 0.5. The floor of 1 avoids dividing by zero
                // on a collapsed rectangle.
                var v = (mouse - r.Center) / (MathF.Max(1f, r.Width * 0.5f) * _stick.HandleRange);
                v = new Vector2(v.X, -v.Y);
                // Keeps the value inside the unit circle, so (1, 1) becomes about (0.71, 0.71) and
                // diagonals are no stronger.
                if (v.LengthSquared() > 1f) v = Vector2.Normalize(v);
                _stick.Value = v;
            }
            if (up || !held) { _stick.Pressed = false; _stick.Value = Vector2.Zero; _stick = null; }
        }
        if (_pressed != null && (up || !held))
        {
            var b = _pressed;
            // Cleared before the click, so the handler runs with the button already released.
            _pressed = null;
            b.IsHeld = false;
            // Only a release over the same button clicks; sliding off first cancels the press.
            if (up && top != null && top.GetComponent<Button>() == b) Click(b);
        }
    }

    void HotKeys()
    {
        var menu = TopMenu();
        if (menu is { Navigation: true }) Navigate(menu);
        var buttons = _world.All<Button>();
        for (int i = 0; i < buttons.Count; i++)
        {
            var b = buttons[i];
            if (menu is { Modal: true } && !menu.Contains(b)) continue;
            bool key = b.HotKey is { } k && Input.GetKeyDown(k);
            bool pad = b.PadButton is { } p && Input.GetButtonDown(p);
            // Checked afresh for each button, since a handler run earlier in this loop may have
            // hidden, disabled or destroyed it.
            if ((key || pad) && b.IsActiveAndEnabled && b.Interactable && !b.WasDestroyed)
            {
                // One hot key fires one button: the first that is on screen.
                Click(b);
                if (key) Input.ConsumeKey(b.HotKey!.Value);
                if (pad) Input.ConsumeButton(b.PadButton!.Value);
                // The pad's B and Start hold Escape too: the panel that took the back key takes them with it.
                if (key && b.HotKey == Key.Escape) { Input.ConsumeButton(GamepadButton.B); Input.ConsumeButton(GamepadButton.Start); }
            }
        }
        // Comes after the loop so the menu's own buttons can still answer the back key first.
        if (menu is { HoldsBackKey: true })
        {
            Input.ConsumeKey(Key.Escape);
            Input.ConsumeButton(GamepadButton.B);
        }
    }

    /// <summary>The shown menu made last, or null; one that holds the back key (it holds the screen) comes first.</summary>
    MenuFocus? TopMenu()
    {
        var menus = _world.All<MenuFocus>();
        MenuFocus? top = null;
        for (int i = 0; i < menus.Count; i++)
        {
            var m = menus[i];
            if (!m.IsActiveAndEnabled) continue;
            // Tuples compare left to right and false sorts below true: a back-key holder created
            // 3rd beats a plain menu created 7th.
            if (top == null || (m.HoldsBackKey, m.CreationOrder).CompareTo((top.HoldsBackKey, top.CreationOrder)) > 0) top = m;
        }
        return top;
    }

    readonly List<Button> _menuButtons = new();

    static readonly (Key Key, GamepadButton Pad, Vector2 Dir)[] Moves =
    {
        (Key.Up, GamepadButton.DpadUp, new Vector2(0, -1)), (Key.Down, GamepadButton.DpadDown, new Vector2(0, 1)),
        (Key.Left, GamepadButton.DpadLeft, new Vector2(-1, 0)), (Key.Right, GamepadButton.DpadRight, new Vector2(1, 0)),
    };

    /// <summary>Arrows and d-pad move the menu's focus; Enter (the pad's A holds it too) presses the focused button.</summary>
    void Navigate(MenuFocus menu)
    {
        _menuButtons.Clear();
        var buttons = _world.All<Button>();
        for (int i = 0; i < buttons.Count; i++)
        {
            if (buttons[i].IsActiveAndEnabled && buttons[i].Interactable && menu.Contains(buttons[i])) _menuButtons.Add(buttons[i]);
        }
        var focused = menu.Focused;
        // Focus is checked again each frame, so a focused button that gets hidden or disabled
        // hands over to the default, then to the first candidate.
        if (focused == null || !_menuButtons.Contains(focused))
        {
            focused = menu.DefaultButton != null && _menuButtons.Contains(menu.DefaultButton) ? menu.DefaultButton
                : _menuButtons.Count > 0 ? _menuButtons[0] : null;
            menu.Focus(focused);
        }
        if (focused == null) return;
        // Only a moving pointer takes the focus; a resting one would otherwise undo each arrow
        // press.
        if (Input.MouseDelta != Vector2.Zero)
        {
            // The pointer takes the focus with it, so Enter and a click mean the same button.
            for (int i = 0; i < _menuButtons.Count; i++)
            {
                if (_menuButtons[i].IsHovered && _menuButtons[i] != focused) { focused = _menuButtons[i]; menu.Focus(focused); break; }
            }
        }
        for (int i = 0; i < Moves.Length; i++)
        {
            var (key, pad, dir) = Moves[i];
            if (!menu.LeftRight && dir.X != 0f) continue;
            if (!Input.GetKeyDown(key) && !Input.GetButtonDown(pad)) continue;
            if (MenuFocus.Nearest(focused, dir, _menuButtons) is { } next) menu.Focus(next);
            // Consumed even when no button lies that way, so the arrow does not also fire a hot
            // key.
            Input.ConsumeKey(key);
            return;
        }
        if (Input.GetKeyDown(Key.Enter))
        {
            // Consumed before the click, so the hot key loop that follows does not act on the same
            // Enter.
            Input.ConsumeKey(Key.Enter);
            Click(focused);
        }
    }

    void Click(Button b)
    {
        // Ui.Press calls the button directly and so bypasses this hook.
        Ui.ClickHook?.Invoke(b);
        b.Click();
    }

    SceneObject? HitTest(Vector2 p)
    {
        Ui.CollectDrawOrder(_world, _order);
        // Walks from front to back, so the topmost blocking widget decides.
        for (int i = _order.Count - 1; i >= 0; i--)
        {
            var o = _order[i];
            var rt = o.GetComponent<RectTransform>();
            if (rt == null) continue;
            bool interactive = o.GetComponent<Button>() != null || o.GetComponent<TouchField>() != null || o.GetComponent<Joystick>() != null;
            bool blocks = interactive || (o.GetComponent<Image>() is { RaycastTarget: true } img && img.color.A > 0.01f);
            if (!blocks) continue;
            if (!Ui.GetScreenRect(rt).Contains(p)) continue;
            // A visible raycast image returns null just as empty space does, which keeps a panel
            // from letting presses through to the buttons behind it.
            return interactive ? o : null;
        }
        return null;
    }
}
