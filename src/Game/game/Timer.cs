using SirenCity.Platform;

namespace SirenCity.Game;

/// <summary>
/// The countdown of one emergency's scene: seconds left to reach the goal. Lives in the scene's template, ticks
/// once a second per running schedule, and fails the mission when it runs out.
/// </summary>
public sealed class Timer : Component
{
    /// <summary>Seconds left; set per emergency template, restored on every activation.</summary>
    public int CountDown;
    /// <summary>CountDown as set on the template, kept at creation.</summary>
    public int temp;
    /// <summary>The countdown display (GameManager.Timer_text_obj); its child 0 is a text label.</summary>
    public SceneObject? Timer_text;
    public static Timer? instance { get => World.Instance<Timer>(); set => World.SetInstance(value); }

    TextLabel? _label;
    int _shownSeconds = int.MinValue;

    public override void onCreate()
    {
        temp = CountDown;
        Timer_text = GameManager.Instance?.Timer_text_obj;
        instance = this;
    }

    public override void onActivate()
    {
        CountDown = temp;
        var label = Label();
        if (label != null) label.text = "00";
        _shownSeconds = int.MinValue;
        Timer_text?.SetActive(true);
    }

    public override void onDeactivate()
    {
        if (Timer_text != null && !Timer_text.WasDestroyed && Timer_text.ActiveSelf) Timer_text.SetActive(false);
        cancelScheduled("Timer_Start");
    }

    public override void onZoneEnter(CollisionShape other)
    {
        if (other.Object.Tag != "Player_collider") return;
        Timer_text?.SetActive(true);
        // A clock runs at one second a second: the zone starts it only where Accept has not, so a hold-up on
        // the way back costs what it lasts, not twice that.
        if (!IsScheduled("Timer_Start")) Time_Count();
        // The zone fires once.
        var zone = GetComponent<CollisionShape>();
        if (zone != null) zone.Enabled = false;
    }

    /// <summary>Adds a repeating one-second tick; each call adds one more.</summary>
    public void Time_Count() => scheduleRepeating("Timer_Start", 1f, 1f);

    /// <summary>One tick of the countdown.</summary>
    public void Timer_Start()
    {
        if (CountDown > 0 && GameManager.mission_continue)
        {
            CountDown -= 1;
        }
        else
        {
            Stop_Timer();
            Timer_text?.SetActive(false);
            CountDown = temp;
            var gm = GameManager.Instance;
            if (gm != null)
            {
                gm.GamePlay.SetActive(false);
                // The camera stays with the ambulance as it rolls to a stop, so the result panel closes on it where it is.
                gm.StopPlayerEngine();
                gm.Mission_Failed_sound();
            }
            scheduleOnce("mission_Failed", 0.7f);
        }
        ShowTime();
    }

    public void Stop_Timer() => cancelScheduled("Timer_Start");

    public void mission_Failed()
    {
        var gm = GameManager.Instance;
        if (gm == null) return;
        gm.Mission_Failed_Fn();
        gm.failed_text.text = "*Times up,Patient died";
        gm.avoid.SetActive(false);
    }

    /// <summary>The countdown as the display shows it: minutes, then two-digit seconds ("2:40", "0:05").</summary>
    public static string FormatTime(int seconds)
    {
        int minutes = seconds / 60;
        return string.Format(System.Globalization.CultureInfo.InvariantCulture, "{0:0}:{1:00}", minutes, seconds - 60 * minutes);
    }

    // PERF: the texts of the first ten minutes are made once, so a tick allocates nothing.
    static readonly string?[] Texts = new string?[601];

    void ShowTime()
    {
        var label = Label();
        if (label == null || CountDown == _shownSeconds) return;
        _shownSeconds = CountDown;
        if ((uint)CountDown < (uint)Texts.Length) label.text = Texts[CountDown] ??= FormatTime(CountDown);
        else label.text = FormatTime(CountDown);
    }

    TextLabel? Label()
    {
        if (_label == null && Timer_text != null && Timer_text.Transform.ChildCount > 0)
            _label = Timer_text.GetChild(0).GetComponent<TextLabel>();
        return _label;
    }
}
