using SirenCity.Platform;

namespace SirenCity.Game;

/// <summary>
/// Applies the player's options to play as they change: the speed unit, the camera a drive starts in, the
/// minimap, the on-screen touch controls (in "auto" they show once a finger or the mouse presses one and hide
/// again while the keyboard or a gamepad drives), and the pause when the window loses focus.
/// </summary>
public sealed class HudOptions : Component
{
    public GameManager Gm = null!;
    public TextLabel? UnitLabel;
    /// <summary>The on-screen pedals and arrows, and the stick on foot: hidden (though still pressable) when the player does not use them.</summary>
    public readonly List<SceneObject> TouchControls = new();

    int _applied = -1;
    bool _hadCar;
    bool _touchSeen;
    bool _touchShown = true;
    readonly List<Image> _images = new();
    readonly List<TextLabel> _labels = new();

    /// <summary>The touch controls are drawn now.</summary>
    public bool TouchShown => _touchShown;

    public override void onFrame()
    {
        var options = GameOptions.Current;
        bool hasCar = Gm.HasCarScript;
        if (options.Version != _applied || hasCar != _hadCar)
        {
            _applied = options.Version;
            if (UnitLabel != null) UnitLabel.text = options.SpeedUnit;
            if (!options.MiniMap.On) Gm.HideMiniMap();
            // A new drive starts in the camera the player chose.
            if (hasCar && !_hadCar) SetCamera(options.Camera.Value);
            _hadCar = hasCar;
        }
        UpdateTouch(options.TouchControls.Value);
    }

    public override void onAppFocus(bool focused)
    {
        if (focused || !GameOptions.Current.PauseOnFocusLoss.On) return;
        // Only play pauses: the menus and the dialogs already wait for the player.
        bool inPlay = Gm.GamePlay.ActiveSelf && !Gm.PausePanel.ActiveSelf && !Gm.Quit_panel.ActiveSelf && Time.timeScale > 0f;
        if (inPlay) Gm.Pause_Resume();
    }

    void SetCamera(int mode)
    {
        var follow = Gm.mainCamera.GetComponent<FollowCamera>();
        if (follow != null) follow.Mode = (FollowCameraMode)mode;
    }

    void UpdateTouch(int mode)
    {
        if (PressedOnScreen()) _touchSeen = true;
        else if (DrivenByKeys()) _touchSeen = false;
        bool show = mode == GameOptions.TouchAlways || (mode == GameOptions.TouchAuto && _touchSeen);
        if (show == _touchShown) return;
        _touchShown = show;
        for (int i = 0; i < TouchControls.Count; i++)
        {
            var o = TouchControls[i];
            _images.Clear();
            _labels.Clear();
            o.GetComponentsInChildren(_images, true);
            o.GetComponentsInChildren(_labels, true);
            foreach (var img in _images) img.Enabled = show;
            foreach (var l in _labels) l.Enabled = show;
            if (o.GetComponent<Joystick>() is { } stick) stick.Drawn = show;
        }
    }

    bool PressedOnScreen()
    {
        for (int i = 0; i < TouchControls.Count; i++)
        {
            var o = TouchControls[i];
            if (!o.ActiveInHierarchy) continue;
            if (o.GetComponent<Button>() is { IsHeld: true }) return true;
            if (o.GetComponent<Joystick>() is { Pressed: true }) return true;
        }
        return false;
    }

    static bool DrivenByKeys()
    {
        if (DrivingActions.Throttle.Held || DrivingActions.Reverse.Held || DrivingActions.SteerLeft.Held || DrivingActions.SteerRight.Held) return true;
        if (WalkingActions.Forward.Held || WalkingActions.Back.Held || WalkingActions.Left.Held || WalkingActions.Right.Held) return true;
        return MathF.Abs(Input.GetAxis(GamepadAxis.LeftX)) > 0.3f || MathF.Abs(Input.GetAxis(GamepadAxis.LeftY)) > 0.3f
            || Input.GetAxis(GamepadAxis.RightTrigger) > 0.3f || Input.GetAxis(GamepadAxis.LeftTrigger) > 0.3f;
    }
}
