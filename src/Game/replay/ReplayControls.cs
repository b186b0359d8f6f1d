using System.Globalization;
using System.Numerics;
using SirenCity.Platform;

namespace SirenCity.Game.Replay;

/// <summary>How a replay is being watched: what the viewer asked for, shown by <see cref="ReplayControls"/>.</summary>
public enum ReplayCamera { Chase, Orbit, OnFoot }

/// <summary>
/// The bar a watched replay shows: pause, the four speeds, the three cameras, a progress bar to seek and the way
/// out. It is drawn with the game's UI but answers only the watcher's own mouse (the host asks
/// <see cref="HitTest"/>), never the replayed input, so the recorded clicks reach the game as they did.
/// </summary>
public sealed class ReplayControls : Component
{
    public static readonly float[] Speeds = { 0.5f, 1f, 2f, 4f };

    public SceneObject Bar = null!;
    public Image PauseIcon = null!;
    public readonly List<Image> SpeedButtons = new();
    public readonly List<Image> CameraButtons = new();
    public Image Exit = null!;
    public Image Track = null!;
    public Image Fill = null!;
    public TextLabel TimeText = null!;
    public TextLabel TitleText = null!;
    public SceneObject Banner = null!;
    public TextLabel BannerText = null!;
    public IconShape PlayIcon = null!, PausedIcon = null!;

    /// <summary>
    /// The part of the HUD that stands where the bar lies (the speedometer): lifted over the bar while it shows, so
    /// the bar never covers it, and put back when the watching ends.
    /// </summary>
    public RectTransform? Beneath;
    /// <summary>Where <see cref="Beneath"/> stands while the bar shows.</summary>
    public Vector2 BeneathLifted;
    Vector2? _beneathAt;

    public override void onActivate()
    {
        if (Beneath == null || _beneathAt != null) return;
        _beneathAt = Beneath.AnchoredPosition;
        Beneath.AnchoredPosition = BeneathLifted;
    }

    public override void onDeactivate()
    {
        if (Beneath == null || _beneathAt is not { } at) return;
        Beneath.AnchoredPosition = at;
        _beneathAt = null;
    }

    static readonly Rgba Chosen = new(0.12f, 0.45f, 0.95f, 1f);
    static readonly Rgba Plain = new(0.24f, 0.28f, 0.36f, 0.95f);

    /// <summary>Shows the watcher's state: paused, speed index, camera, where the replay is and the banner, if any.</summary>
    public void Show(bool paused, int speed, ReplayCamera camera, double seconds, double totalSeconds, float progress, string? banner)
    {
        PauseIcon.Icon = paused ? PlayIcon : PausedIcon;
        for (int i = 0; i < SpeedButtons.Count; i++) SpeedButtons[i].color = i == speed ? Chosen : Plain;
        for (int i = 0; i < CameraButtons.Count; i++) CameraButtons[i].color = i == (int)camera ? Chosen : Plain;
        Fill.FillAmount = progress;
        TimeText.text = Clock(seconds) + " / " + Clock(totalSeconds);
        Banner.SetActive(banner != null);
        if (banner != null) BannerText.text = banner;
    }

    /// <summary>
    /// What the watcher's pointer is on: "Pause", "Speed0".."Speed3", "Camera0".."Camera2", "Exit", or "Seek" with the
    /// place along the track (0..1); null elsewhere.
    /// </summary>
    public string? HitTest(Vector2 pointer, out float along)
    {
        along = 0f;
        if (!Bar.ActiveInHierarchy) return null;
        if (Inside(PauseIcon.Object.Transform.Parent!.Object, pointer)) return "Pause";
        for (int i = 0; i < SpeedButtons.Count; i++) if (Inside(SpeedButtons[i].Object, pointer)) return "Speed" + i.ToString(CultureInfo.InvariantCulture);
        for (int i = 0; i < CameraButtons.Count; i++) if (Inside(CameraButtons[i].Object, pointer)) return "Camera" + i.ToString(CultureInfo.InvariantCulture);
        if (Inside(Exit.Object, pointer)) return "Exit";
        var r = Ui.GetScreenRect(Track.Object.GetComponent<RectTransform>()!);
        // The track is thin: a generous band around it takes the click.
        var band = new ScreenRect(r.X - 8, r.Y - 14, r.Width + 16, r.Height + 28);
        if (!band.Contains(pointer)) return null;
        along = r.Width > 0 ? Math.Clamp((pointer.X - r.X) / r.Width, 0f, 1f) : 0f;
        return "Seek";
    }

    /// <summary>Whether the pointer is over the bar at all (a drag there does not turn the orbit camera).</summary>
    public bool Over(Vector2 pointer) => Bar.ActiveInHierarchy && Inside(Bar, pointer);

    static bool Inside(SceneObject o, Vector2 pointer)
    {
        var rt = o.GetComponent<RectTransform>();
        return rt != null && o.ActiveInHierarchy && Ui.GetScreenRect(rt).Contains(pointer);
    }

    static string Clock(double seconds)
    {
        int s = (int)Math.Max(0, seconds);
        return (s / 60).ToString(CultureInfo.InvariantCulture) + ":" + (s % 60).ToString("00", CultureInfo.InvariantCulture);
    }
}
