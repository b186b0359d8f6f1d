/*
 * Checks that game options reach the play scene, with a PlayHarness stepping the world frame by
 * frame. Each test sets options through GameOptions.Current or feeds virtual input, steps so the
 * scene can react, then reads the outcome from scene objects. The touch test changes its option in
 * mid-drive, while the other two set theirs at the title, before StartPlay.
 */
using SirenCity.Platform;

namespace SirenCity.Game.Tests.GameFlow;

/// <summary>The options that change play: touch controls, pausing on focus loss, units and the camera a drive starts in.</summary>
public sealed class HudOptionsTests
{
    /// <summary>
    /// Reads the image's enabled flag, not the object's active state: an undrawn pedal stays in the
    /// scene and can still take a press.
    /// </summary>
    static bool Drawn(Button b) => b.GetComponent<Image>()!.Enabled;

    [Fact]
    public void Auto_touch_controls_show_after_a_press_on_them_and_hide_while_the_keys_drive()
    {
        using var h = new PlayHarness();
        h.StartPlay();
        var brake = h.Gm.DriveButtons!.Brake;
        Assert.False(Drawn(brake));

        // A mouse press on the (undrawn) brake pedal.
        var at = Ui.GetScreenRect(brake.GetComponent<RectTransform>()!).Center;
        Input.Virtual.MousePosition = at;
        h.Step();
        Input.Virtual.MouseButtons[0] = true;
        h.Step(2);
        Input.Virtual.MouseButtons[0] = false;
        h.Step();
        Assert.True(Drawn(brake));

        // W is up again before the check, so the pedals must stay hidden after the key is
        // released.
        h.Hold(Key.W, true);
        h.Step();
        h.Hold(Key.W, false);
        h.Step();
        Assert.False(Drawn(brake));

        var o = GameOptions.Current;
        o.Set(o.TouchControls, GameOptions.TouchAlways);
        h.Step();
        Assert.True(Drawn(brake));
        o.Set(o.TouchControls, GameOptions.TouchNever);
        h.Step();
        Assert.False(Drawn(brake));
    }

    [Theory]
    [InlineData(1, true)]
    [InlineData(0, false)]
    public void Losing_the_window_focus_pauses_play_only_when_the_option_says_so(int option, bool pauses)
    {
        using var h = new PlayHarness();
        h.Step();
        GameOptions.Current.Set(GameOptions.Current.PauseOnFocusLoss, option);
        // Still at the title here, where losing focus must not open the pause panel even with the
        // option at 1.
        h.World.NotifyAppFocus(false);
        h.Step();
        Assert.False(h.Gm.PausePanel.ActiveSelf);

        h.StartPlay();
        // No return of focus is reported since the first loss, yet this second one must still
        // pause.
        h.World.NotifyAppFocus(false);
        h.Step();
        Assert.Equal(pauses, h.Gm.PausePanel.ActiveSelf);
        // Coming back does not resume by itself: the player does.
        h.World.NotifyAppFocus(true);
        h.Step();
        Assert.Equal(pauses, h.Gm.PausePanel.ActiveSelf);
    }

    [Fact]
    public void Units_and_the_starting_camera_apply_to_the_next_drive()
    {
        using var h = new PlayHarness();
        h.Step();
        var o = GameOptions.Current;
        o.Set(o.Units, 1);
        o.Set(o.Camera, 2);
        h.StartPlay();
        Assert.Equal("mph", h.Gm.speed_Object.Find("Unit")!.GetComponent<TextLabel>()!.text);
        Assert.Equal(FollowCameraMode.Bonnet, h.Gm.mainCamera.GetComponent<FollowCamera>()!.Mode);

        h.Hold(Key.W, true);
        h.Run(3);
        h.Hold(Key.W, false);
        float kmh = h.Gm.CarScript!.SpeedKmh;
        int shown = int.Parse(h.Gm.speedText.text, System.Globalization.CultureInfo.InvariantCulture);
        // The label holds a whole number, so the range leaves room for rounding: at 50 km/h, about
        // 31 mph, 30 to 32 pass and an unconverted 50 fails.
        Assert.InRange(shown, kmh * GameOptions.MphPerKmh - 1.5f, kmh * GameOptions.MphPerKmh + 1.5f);
    }
}
