using SirenCity.Platform;

namespace SirenCity.Game;

/// <summary>
/// The countdown's last seconds: from <see cref="WarnFrom"/> seconds left the clock turns a bright red that
/// flashes with every second it loses, and a tick sounds with each one (twice a second at the scene, where the
/// clock runs at double pace). The captions line for the tick follows the same threshold. Once the mission ends
/// or the clock is reset, the clock gets its own colours back.
/// </summary>
public sealed class CountdownWarning : Component
{
    public GameManager Gm = null!;
    /// <summary>Seconds left from which the clock warns.</summary>
    public int WarnFrom = 20;
    /// <summary>The clock's panel while it warns; each tick flashes it towards <see cref="FlashColor"/>.</summary>
    public Rgba WarnColor = new(0.92f, 0.08f, 0.06f, 0.95f);
    public Rgba FlashColor = new(1f, 0.4f, 0.3f, 1f);
    /// <summary>Seconds a flash takes to fade back to the warning red.</summary>
    public float FlashSeconds = 0.35f;
    /// <summary>A light ring round the clock while it warns, brightest on the tick: red alone is not enough for everyone.</summary>
    public float RingWidth = 3f;

    SoundEmitter _sound = null!;
    Image? _panel;
    Rgba _panelColor;
    Rgba _ringColor;
    float _ringWidth;
    bool _warning;
    int _lastLeft = int.MaxValue;
    float _flash;

    /// <summary>Adds the warning to the play scene: its own object under the game manager, with a voice for the tick.</summary>
    public static CountdownWarning Attach(GameManager gm, SoundClip tick)
    {
        var o = gm.Object.AddChild(new SceneObject("CountdownWarning"));
        var sound = o.AddComponent<SoundEmitter>();
        sound.clip = tick;
        sound.Group = SoundGroup.Effects;
        var warning = o.AddComponent<CountdownWarning>();
        warning.Gm = gm;
        if (gm.GetComponent<Captions>() is { } captions) captions.TickFrom = warning.WarnFrom;
        return warning;
    }

    /// <summary>The clock is warning now.</summary>
    public bool Warning => _warning;

    public override void onCreate()
    {
        _sound = GetComponent<SoundEmitter>()!;
        _panel = Gm.Timer_text_obj?.GetComponent<Image>();
    }

    // After the scheduled ticks of this frame, so the warning and the clock's new figure show together.
    public override void onLateFrame()
    {
        var timer = Timer.instance;
        bool running = GameManager.mission_continue && timer != null && !timer.WasDestroyed && Gm.Timer_text_obj.ActiveInHierarchy;
        int left = running ? timer!.CountDown : int.MaxValue;
        bool warn = left > 0 && left <= WarnFrom;
        if (warn != _warning) SetWarning(warn);
        if (warn && left < _lastLeft)
        {
            _sound.PlayOneShot(_sound.clip);
            _flash = 1f;
        }
        _lastLeft = left;
        if (!_warning || _panel == null) return;
        _flash = MathF.Max(0f, _flash - Time.unscaledDeltaTime / FlashSeconds);
        _panel.color = Rgba.Lerp(WarnColor, FlashColor, _flash * _flash);
        _panel.OutlineColor = new Rgba(1f, 1f, 1f, 0.45f + 0.55f * _flash);
    }

    public override void onDeactivate()
    {
        if (_warning) SetWarning(false);
        _lastLeft = int.MaxValue;
    }

    void SetWarning(bool on)
    {
        _warning = on;
        if (_panel == null) return;
        // The clock's own colour is read when the warning starts, so a restyled clock gets its own back.
        if (on)
        {
            _panelColor = _panel.color;
            _ringColor = _panel.OutlineColor;
            _ringWidth = _panel.Outline;
            _panel.Outline = RingWidth;
        }
        else
        {
            _panel.color = _panelColor;
            _panel.OutlineColor = _ringColor;
            _panel.Outline = _ringWidth;
        }
    }
}
