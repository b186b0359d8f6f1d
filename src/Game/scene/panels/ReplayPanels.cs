/*
 * Builds three hidden pieces of interface and wires them to the components that run them: the
 * records page to ReplayMenu, the ghost's notice to GhostCar, and the replay bar to
 * ReplayControls. Build is the one entry point; it puts the first two components on the manager's
 * own object, while Controls puts the third on the root of the bar. The code here only lays things
 * out and hands over references, often in lists whose order carries the meaning, so reordering
 * rows or chips changes what an index stands for.
 */
using System.Numerics;
using SirenCity.Game.Replay;
using SirenCity.Game.Scene.Missions;
using SirenCity.Platform;

namespace SirenCity.Game.Scene.Panels;

/// <summary>The records page, the ghost and its notice, and the bar a watched replay shows.</summary>
public static class ReplayPanels
{
    static readonly Vector2 Center = new(0.5f, 0.5f);
    static readonly Vector2 Top = new(0.5f, 1f);
    static readonly Vector2 Left = new(0f, 0.5f);
    public const float RowHeight = 36f;

    /// <summary>
    /// Takes source, button_sound and speed_Object from the manager as they are now, so they must
    /// be set before this runs.
    /// </summary>
    public static void Build(SceneObject canvas, GameManager gm)
    {
        var menu = gm.Object.AddComponent<ReplayMenu>();
        menu.Source = gm.source;
        menu.Click = gm.button_sound;
        // The menu has to exist first, because Records binds the buttons to its methods and fills
        // its Rows.
        menu.RecordsPanel = Records(canvas, menu);
        // The arrows walk the page's WATCH buttons; the title's keys stay silent under it.
        MenuKeys.Menu(menu.RecordsPanel, "CloseRecords");

        var ghost = gm.Object.AddComponent<GhostCar>();
        var notice = UiKit.Panel(canvas, "GhostNotice", Top, new Vector2(0, -150), new Vector2(620, 46), new Rgba(0.05f, 0.12f, 0.22f, 0.85f), 23f);
        notice.RaycastTarget = false;
        notice.Outline = 2f;
        notice.OutlineColor = new Rgba(0.75f, 0.9f, 1f, 0.6f);
        ghost.NoticeText = UiKit.Label(notice.Object, "Text", "", Center, Vector2.Zero, new Vector2(600, 40), 22f, new Rgba(0.8f, 0.92f, 1f), bold: true);
        ghost.Notice = notice.Object;
        notice.Object.SetActive(false);

        Controls(canvas, gm);
    }

    /// <summary>
    /// Makes one row per emergency, in catalogue order, so Rows[i] belongs to Emergencies[i].
    /// Times, dates and stars are left blank here for the menu to fill in.
    /// </summary>
    static SceneObject Records(SceneObject canvas, ReplayMenu menu)
    {
        var root = UiKit.Fill(canvas, "RecordsPanel", new Rgba(0f, 0f, 0f, 0.6f));
        var size = new Vector2(1040, 640);
        var card = UiKit.Panel(root, "Card", Center, Vector2.Zero, size, new Rgba(0.07f, 0.09f, 0.13f, 0.97f), 24f).Object;
        UiKit.Icon(card, "Cup", GameIcons.Cup, Top, new Vector2(-470, -42), 44f, UiKit.Gold);
        UiKit.Label(card, "Title", "RECORDS", Top, new Vector2(-330, -42), new Vector2(220, 56), 40f, bold: true);
        UiKit.Label(card, "Hint", "Your best delivery of each: its ghost races you", Top, new Vector2(30, -42), new Vector2(480, 40), 17f, UiKit.TextSoft);
        UiKit.Button(card, "CloseRecords", menu.CloseRecords, new Vector2(1f, 1f), new Vector2(-100, -42), new Vector2(160, 56), "BACK", GameIcons.Left, UiKit.ButtonGrey, 24f, Key.Escape);
        float top = -100f;
        // Row centres are at -118, -154 and so on. The card neither grows nor scrolls: below the
        // heading it has 640 - 100 = 540 units, which is 15 rows of 36, and a sixteenth would fall
        // off its lower edge.
        for (int i = 0; i < EmergencyCatalog.Count; i++)
        {
            // A copy for the WATCH handler, as the loop variable is shared and would hold Count by
            // the time of a click. It counts from 0 while the names and titles count from 1, so
            // "WatchRecord_1" calls WatchRecord(0).
            int index = i;
            var line = UiKit.Panel(card, "Record_" + (i + 1), Top, new Vector2(0, top - i * RowHeight - RowHeight * 0.5f), new Vector2(size.X - 48, RowHeight - 4), i % 2 == 0 ? new Rgba(1f, 1f, 1f, 0.05f) : new Rgba(1f, 1f, 1f, 0.02f), 8f);
            line.RaycastTarget = false;
            var o = line.Object;
            var title = (i + 1) + "  " + EmergencyCatalog.Emergencies[i].Title;
            UiKit.Label(o, "Emergency", title, Left, new Vector2(16, 0), new Vector2(380, 30), 18f, align: TextAlign.MiddleLeft, bold: true);
            var row = new RecordRow();
            for (int s = 0; s < 3; s++)
            {
                // Each slot is drawn twice: a faint star that stays, and a gold one over it that
                // starts hidden. Only the gold ones go into row.Stars, so a result of two shows
                // two gold stars and one faint.
                UiKit.Icon(o, "StarSlot_" + s, GameIcons.Star, Left, new Vector2(410 + s * 30, 0), 26f, new Rgba(1f, 1f, 1f, 0.15f));
                var star = UiKit.Icon(o, "Star_" + s, GameIcons.Star, Left, new Vector2(410 + s * 30, 0), 26f, UiKit.Gold).Object;
                star.SetActive(false);
                row.Stars.Add(star);
            }
            row.SecondsText = UiKit.Label(o, "Seconds", "—", Left, new Vector2(520, 0), new Vector2(110, 30), 18f, bold: true);
            row.DateText = UiKit.Label(o, "Date", "", Left, new Vector2(650, 0), new Vector2(200, 30), 16f, UiKit.TextSoft);
            // Kept as an object rather than a button, since the row only needs to show or hide it;
            // it starts hidden, like a row with no record yet.
            row.Watch = UiKit.Button(o, "WatchRecord_" + (i + 1), () => menu.WatchRecord(index), new Vector2(1f, 0.5f), new Vector2(-12, 0), new Vector2(110, 28), "WATCH", null, UiKit.AccentBlue, 16f).Object;
            row.Watch.SetActive(false);
            menu.Rows.Add(row);
        }
        root.SetActive(false);
        return root;
    }

    /// <summary>
    /// Builds the banner and the bar under one root, so hiding the root hides both.
    /// </summary>
    static void Controls(SceneObject canvas, GameManager gm)
    {
        var root = UiKit.Fill(canvas, "ReplayControls");
        root.GetComponent<RectTransform>()!.Stretch();
        var c = root.AddComponent<ReplayControls>();
        c.PlayIcon = GameIcons.Play;
        c.PausedIcon = GameIcons.Pause;

        var banner = UiKit.Panel(root, "Banner", Center, new Vector2(0, 40), new Vector2(620, 60), new Rgba(0f, 0f, 0f, 0.7f), 20f);
        banner.RaycastTarget = false;
        c.BannerText = UiKit.Label(banner.Object, "Text", "", Center, Vector2.Zero, new Vector2(600, 52), 26f, bold: true);
        c.Banner = banner.Object;

        var barImage = UiKit.Panel(root, "Bar", new Vector2(0.5f, 0f), new Vector2(0, 84), new Vector2(1180, 124), new Rgba(0.05f, 0.07f, 0.1f, 0.96f), 20f);
        // The speedometer stands at the bar's right end: over the bar while a replay is watched, with a gap.
        if (gm.speed_Object?.GetComponent<RectTransform>() is { } speed)
        {
            // Skipped when the manager has no speed object or it lacks a RectTransform; Beneath is
            // then left as it was.
            c.Beneath = speed;
            // The bar's centre is at 84 and its half height 62, so its top is at 146; 12 more is
            // the gap, and half the speedometer's own height turns that edge into a centre. One
            // 100 high would stand at 208. The 84 and 124 repeat the bar's position and height
            // above and must change with them.
            c.BeneathLifted = speed.AnchoredPosition with { Y = 84f + 124f * 0.5f + speed.SizeDelta.Y * 0.5f + 12f };
        }
        barImage.RaycastTarget = false;
        var bar = barImage.Object;
        c.Bar = bar;
        var badge = UiKit.Panel(bar, "Badge", Center, new Vector2(-515, 38), new Vector2(110, 30), UiKit.Accent, 10f);
        badge.RaycastTarget = false;
        UiKit.Label(badge.Object, "Text", "REPLAY", Center, Vector2.Zero, new Vector2(106, 28), 18f, bold: true);
        c.TitleText = UiKit.Label(bar, "Title", "", Center, new Vector2(-100, 38), new Vector2(680, 30), 19f, UiKit.TextSoft, TextAlign.MiddleLeft, bold: true);
        c.TimeText = UiKit.Label(bar, "Time", "0:00 / 0:00", Center, new Vector2(490, 38), new Vector2(170, 30), 19f, bold: true);

        c.Fill = UiKit.Bar(bar, "Seek", Center, new Vector2(0, 8), new Vector2(1120, 14), UiKit.AccentBlue, 0f);
        // UiKit.Bar returns only the filled part, so the track is reached as its parent. This
        // needs the fill to sit directly under the object with the track's Image.
        c.Track = c.Fill.Object.Transform.Parent!.Object.GetComponent<Image>()!;
        c.Track.RaycastTarget = false;

        // Shared height of the lower row: a chip 44 high reaches down to -56, inside the bar's
        // edge at -62.
        const float y = -34f;
        var pause = UiKit.Panel(bar, "Pause", Center, new Vector2(-528, y), new Vector2(64, 44), new Rgba(0.24f, 0.28f, 0.36f, 0.95f), 12f);
        pause.RaycastTarget = false;
        c.PauseIcon = UiKit.Icon(pause.Object, "Icon", GameIcons.Pause, Center, Vector2.Zero, 28f);
        string[] speeds = { "×0.5", "×1", "×2", "×4" };
        // ReplayControls gets these by position, so index 0 is ×0.5 and index 3 is ×4, the same
        // order as keys 1–4 in the hint. Steps of 82 with a width of 74 leave gaps of 8.
        for (int i = 0; i < speeds.Length; i++) c.SpeedButtons.Add(Chip(bar, "Speed_" + i, speeds[i], new Vector2(-440 + i * 82, y), 74f));
        string[] cameras = { "CHASE", "ORBIT", "ON FOOT" };
        // Centres at -60, 62 and 184. A new label here needs a matching case in ReplayControls,
        // which sees only the index.
        for (int i = 0; i < cameras.Length; i++) c.CameraButtons.Add(Chip(bar, "Camera_" + i, cameras[i], new Vector2(-60 + i * 122, y), 112f));
        var keys = UiKit.Label(bar, "Keys", "Space pause · 1–4 speed · C camera · ←/→ seek", Center, new Vector2(340, y), new Vector2(220, 44), 14f, UiKit.TextSoft);
        // Makes x = 340 the label's middle, so its box ends at 450, short of the EXIT chip that
        // starts at 465.
        keys.Object.GetComponent<RectTransform>()!.Pivot = new Vector2(0.5f, 0.5f);
        c.Exit = Chip(bar, "Exit", "EXIT", new Vector2(515, y), 100f);
        c.Exit.color = UiKit.Accent;
        root.SetActive(false);
    }

    /// <summary>
    /// Makes a plain picture with a caption and no click handler, unlike UiKit.Button; the returned
    /// Image is what ReplayControls has to work with.
    /// </summary>
    static Image Chip(SceneObject bar, string name, string text, Vector2 at, float width)
    {
        var chip = UiKit.Panel(bar, name, Center, at, new Vector2(width, 44), new Rgba(0.24f, 0.28f, 0.36f, 0.95f), 12f);
        chip.RaycastTarget = false;
        UiKit.Label(chip.Object, "Text", text, Center, Vector2.Zero, new Vector2(width - 8, 40), 19f, bold: true);
        return chip;
    }
}
