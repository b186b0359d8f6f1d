using System.Numerics;
using SirenCity.Platform;

namespace SirenCity.Game;

/// <summary>
/// Short lines near the bottom of the screen for the sounds that carry meaning, while the captions option is
/// on: the siren switched on or off, a horn near the player, a crash, the fuel running low, the countdown
/// ticking in its last seconds, and the call coming in. Each line stays a few seconds; the newest is at the bottom.
/// </summary>
public sealed class Captions : Component
{
    public GameManager Gm = null!;
    /// <summary>The lines on screen while driving, bottom one last (each a label on a backing; hidden while empty).</summary>
    public readonly List<TextLabel> Lines = new();
    /// <summary>The lines on foot, where the use control and the aid kit take the bottom: under the top row of the HUD.</summary>
    public readonly List<TextLabel> OnFootLines = new();
    /// <summary>Seconds of real time a caption stays.</summary>
    public float Hold = 3.5f;
    /// <summary>A horn farther than this from the player is not captioned, metres.</summary>
    public float HornRange = 40f;
    /// <summary>Fuel seconds left when "fuel low" is captioned.</summary>
    public int FuelLowAt = 20;
    /// <summary>Countdown seconds from which each tick is captioned.</summary>
    public int TickFrom = 10;

    readonly List<(string Text, double Until)> _shown = new();
    bool _sirenOff = true;
    bool _callShown;
    bool _fuelLow;
    int _lastTick = int.MaxValue;
    float _lastDamage;
    bool _dirty;
    bool _onFoot;

    /// <summary>The captions on screen now, oldest first.</summary>
    public IEnumerable<string> Shown
    {
        get { foreach (var s in _shown) yield return s.Text; }
    }

    public override void onCreate() => Audio.Started += OnSound;

    public override void onDestroy() => Audio.Started -= OnSound;

    void OnSound(SoundClip clip, SoundEmitter emitter)
    {
        if (clip.Name == "horn" && Gm.Player != null && !Gm.Player.WasDestroyed && !emitter.WasDestroyed)
        {
            var me = Gm.fps_Object.ActiveInHierarchy ? Gm.fps_Object.Transform.Position : Gm.Player.Transform.Position;
            if (Vector3.Distance(me, emitter.WorldPosition) <= HornRange) Say("[horn nearby]");
        }
        else if (clip.Name is "small crash" or "big crash")
        {
            Say("[crash]");
        }
        else if (clip.Name == "splash")
        {
            Say("[splash]");
        }
    }

    public override void onFrame()
    {
        // The siren's own state, not its HUD badge: the badge goes with the HUD when a panel hides it.
        bool sirenOff = !Gm.HasCarScript || Gm.PS == null || Gm.PS.WasDestroyed || !Gm.PS.moop_enabled;
        if (sirenOff != _sirenOff)
        {
            if (Gm.HasCarScript) Say(sirenOff ? "[siren off]" : "[siren wailing]");
            _sirenOff = sirenOff;
        }
        bool call = Gm.mission_Call_Object.ActiveInHierarchy;
        if (call && !_callShown) Say("[radio] Emergency call: accept with " + Bindings.KeyName(GameActions.Accept.Key));
        _callShown = call;
        bool low = Gm.HasCarScript && !GameManager.mission_continue && Gm.count > 0 && Gm.count <= FuelLowAt;
        if (low && !_fuelLow) Say("[warning beeps] Fuel low");
        _fuelLow = low;
        int left = GameManager.mission_continue && Timer.instance != null && !Timer.instance.WasDestroyed ? Timer.instance.CountDown : int.MaxValue;
        if (left <= TickFrom && left > 0 && left < _lastTick) SayInstead("[clock ticking]", "[clock ticking] " + left + " s left");
        _lastTick = left;
        float damage = Gm.HasCarScript ? Gm.CarScript!.Damage : 0f;
        if (damage > _lastDamage + 0.02f) Say("[crash]");
        _lastDamage = damage;

        bool onFoot = Gm.fps_Object.ActiveInHierarchy;
        if (onFoot != _onFoot) { _onFoot = onFoot; _dirty = true; }

        double now = Time.unscaledTime;
        for (int i = _shown.Count - 1; i >= 0; i--)
            if (_shown[i].Until <= now) { _shown.RemoveAt(i); _dirty = true; }
        if (_dirty) Show();
    }

    /// <summary>Adds a caption (the same text again only renews it).</summary>
    public void Say(string text)
    {
        if (!GameOptions.Current.Captions.On) return;
        double until = Time.unscaledTime + Hold;
        for (int i = 0; i < _shown.Count; i++)
            if (_shown[i].Text == text) { _shown.RemoveAt(i); break; }
        _shown.Add((text, until));
        while (_shown.Count > Math.Max(Lines.Count, OnFootLines.Count)) _shown.RemoveAt(0);
        _dirty = true;
    }

    /// <summary>Says a caption in place of the one shown with the same lead, so a running figure keeps to one line.</summary>
    void SayInstead(string lead, string text)
    {
        for (int i = 0; i < _shown.Count; i++)
            if (_shown[i].Text.StartsWith(lead, StringComparison.Ordinal)) { _shown.RemoveAt(i); break; }
        Say(text);
    }

    void Show()
    {
        _dirty = false;
        var shown = _onFoot ? OnFootLines : Lines;
        Fill(_onFoot ? Lines : OnFootLines, 0);
        Fill(shown, Math.Min(shown.Count, _shown.Count));
    }

    /// <summary>Writes the newest <paramref name="count"/> captions into the last lines of <paramref name="lines"/>; hides the rest.</summary>
    void Fill(List<TextLabel> lines, int count)
    {
        int offset = lines.Count - count;
        for (int i = 0; i < lines.Count; i++)
        {
            int k = _shown.Count - count + (i - offset);
            bool on = i >= offset;
            lines[i].Transform.Parent!.Object.SetActive(on);
            if (on) lines[i].text = _shown[k].Text;
        }
    }
}
