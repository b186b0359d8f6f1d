using System.Numerics;
using SirenCity.Game.Replay;
using SirenCity.Platform;

namespace SirenCity.Game.Scene.Panels;

/// <summary>The title menu, pause menu, quit confirmation, loading panel, advert cover and black screen.</summary>
public static class MenuPanels
{
    static readonly Vector2 Center = new(0.5f, 0.5f);

    public static void Build(SceneObject canvas, GameManager gm)
    {
        gm.newMaineMenu = Title(canvas, gm);
        // The pause menu mirrors the title's sound badge, so the title is built first.
        gm.PausePanel = Pause(canvas, gm);
        gm.Quit_panel = QuitPanel(canvas, gm);
        gm.LoadingPanel = Loading(canvas);
        gm.loading_advert_panel = AdvertCover(canvas);
        gm.BlackScreen = UiKit.Placeholder(canvas, "BlackScreen");
        gm.BlackScreen.AddComponent<Image>().color = Rgba.Black;
        gm.Notice = NoticePill.Build(canvas, gm);
    }

    static SceneObject Title(SceneObject canvas, GameManager gm)
    {
        var root = UiKit.Fill(canvas, "newMaineMenu");
        // A soft vignette so the garage behind reads as a backdrop.
        var shade = UiKit.Fill(root, "Shade").AddComponent<Image>();
        shade.color = new Rgba(0.02f, 0.04f, 0.1f, 0.25f);
        shade.GradientBottom = new Rgba(0.02f, 0.04f, 0.1f, 0.75f);
        shade.RaycastTarget = false;

        var titleCard = UiKit.Panel(root, "TitleCard", new Vector2(0.5f, 1f), new Vector2(0, -60), new Vector2(640, 170), new Rgba(1f, 1f, 1f, 0.92f), 26f);
        titleCard.Object.GetComponent<RectTransform>()!.Pivot = new Vector2(0.5f, 1f);
        // The red-cross sign of an ambulance (an "X" here read as a close button).
        // The sign and the name stand as one group centred on the card, a clear gap between them.
        UiKit.Icon(titleCard.Object, "Cross", GameIcons.Medical, new Vector2(0f, 0.5f), new Vector2(62, 0), 104f, UiKit.Accent);
        UiKit.Label(titleCard.Object, "Title", "SIREN CITY", new Vector2(0.5f, 0.5f), new Vector2(66, 22), new Vector2(440, 80), 68f, UiKit.Accent, bold: true);
        UiKit.Label(titleCard.Object, "Subtitle", "Ambulance Rescue", new Vector2(0.5f, 0.5f), new Vector2(66, -40), new Vector2(440, 40), 30f, new Rgba(0.15f, 0.2f, 0.3f), bold: true);

        var play = UiKit.Button(root, "PlayGame", gm.PlayGame, Center, new Vector2(0, -20), new Vector2(320, 96), "PLAY", GameIcons.Play, UiKit.Green, 40f, Key.Enter);
        UiKit.Pulse(play.Object, 0.04f, 3.5f);

        // Each round button says what it does beneath it.
        var row = UiKit.Group(root, "Row", new Vector2(0.5f, 0f), new Vector2(0, 110), new Vector2(800, 90));
        var sound = Labelled(UiKit.Button(row, "SoundSetting", gm.SoundSetting, Center, new Vector2(-325, 0), new Vector2(84, 84), null, GameIcons.Mute), "Sound");
        gm.SoundOn = SoundBadge(sound.Object);
        Labelled(UiKit.Button(row, "OpenOptions", () => OptionsMenu.Instance?.OpenOptions(), Center, new Vector2(-195, 0), new Vector2(84, 84), null, GameIcons.Gear, UiKit.ButtonGrey), "Options");
        Labelled(UiKit.Button(row, "OpenRecords", () => ReplayMenu.Instance?.OpenRecords(), Center, new Vector2(-65, 0), new Vector2(84, 84), null, GameIcons.Cup, new Rgba(0.55f, 0.3f, 0.85f)), "Records");
        Labelled(UiKit.Button(row, "Rate_us", gm.Rate_us, Center, new Vector2(65, 0), new Vector2(84, 84), null, GameIcons.Star, UiKit.Gold), "Rate us");
        Labelled(UiKit.Button(row, "MoreGames", gm.MoreGames, Center, new Vector2(195, 0), new Vector2(84, 84), null, GameIcons.Car, UiKit.AccentBlue), "More games");
        Labelled(UiKit.Button(row, "Quit", gm.Quit, Center, new Vector2(325, 0), new Vector2(84, 84), null, GameIcons.Exit, UiKit.Accent), "Quit");
        return root;
    }

    /// <summary>A caption under a round button.</summary>
    static Button Labelled(Button button, string caption)
    {
        UiKit.Label(button.Object, "Label", caption, new Vector2(0.5f, 0f), new Vector2(0, -30), new Vector2(130, 28), 20f, bold: true)
            .Object.GetComponent<RectTransform>()!.Pivot = new Vector2(0.5f, 0.5f);
        return button;
    }

    /// <summary>The "sound on" badge drawn over a mute icon: shown while sound is on.</summary>
    static SceneObject SoundBadge(SceneObject button)
    {
        var badge = UiKit.Fill(button, "SoundOn");
        var bg = badge.AddComponent<Image>();
        bg.color = new Rgba(0.24f, 0.28f, 0.36f, 1f);
        bg.Rounded = 20f;
        bg.RaycastTarget = false;
        UiKit.Icon(badge, "Icon", GameIcons.Sound, Center, Vector2.Zero, 52f);
        return badge;
    }

    static SceneObject Modal(SceneObject canvas, string name, Vector2 size, out SceneObject card)
    {
        var root = UiKit.Fill(canvas, name, new Rgba(0f, 0f, 0f, 0.55f));
        card = UiKit.Panel(root, "Card", Center, Vector2.Zero, size, UiKit.PanelColor, 22f).Object;
        root.SetActive(false);
        return root;
    }

    static SceneObject Pause(SceneObject canvas, GameManager gm)
    {
        // Even margins above the title and below the round buttons' captions.
        var root = Modal(canvas, "PausePanel", new Vector2(480, 560), out var card);
        UiKit.Label(card, "Title", "PAUSED", new Vector2(0.5f, 1f), new Vector2(0, -40), new Vector2(400, 60), 48f, bold: true);
        UiKit.Button(card, "Pause_Resume#2", gm.Pause_Resume, Center, new Vector2(0, 120), new Vector2(320, 76), "RESUME", GameIcons.Play, UiKit.Green, 30f);
        UiKit.Button(card, "OpenOptions#2", () => OptionsMenu.Instance?.OpenOptions(), Center, new Vector2(0, 32), new Vector2(320, 76), "OPTIONS", GameIcons.Gear, UiKit.ButtonGrey, 30f);
        UiKit.Button(card, "Restart", gm.Restart, Center, new Vector2(0, -56), new Vector2(320, 76), "RESTART", GameIcons.Reset, UiKit.ButtonGrey, 30f);
        // Sound and, during a mission, abort: centred together, each with its caption.
        var row = UiKit.Group(card, "Row", Center, new Vector2(0, -160), new Vector2(320, 84));
        row.AddComponent<CentredRow>().Spacing = 60f;
        var sound = Labelled(UiKit.Button(row, "SoundSetting#2", gm.SoundSetting, Center, Vector2.Zero, new Vector2(84, 84), null, GameIcons.Mute), "Sound");
        // The pause menu's own badge follows the title's through the sound state each time it opens.
        var mirror = sound.Object.AddComponent<SoundBadgeMirror>();
        mirror.Badge = SoundBadge(sound.Object);
        mirror.Source = gm.SoundOn;
        var abort = Labelled(UiKit.Button(row, "Abort", gm.Abort, Center, Vector2.Zero, new Vector2(84, 84), null, GameIcons.Cross, UiKit.Accent), "Abort");
        abort.Object.SetActive(false);
        gm.abort_button = abort.Object;
        return root;
    }

    static SceneObject QuitPanel(SceneObject canvas, GameManager gm)
    {
        // The question and its hint at the top, the answers under them, and along the bottom the row of promotion
        // banners on the card itself, so none lies over the dimmed title beneath.
        var root = Modal(canvas, "Quit_panel", new Vector2(900, 390), out var card);
        UiKit.Label(card, "Question", "Leave Siren City?", new Vector2(0.5f, 1f), new Vector2(0, -36), new Vector2(460, 56), 40f, bold: true);
        UiKit.Label(card, "Hint", "Your coins and ambulances are saved.", new Vector2(0.5f, 1f), new Vector2(0, -94), new Vector2(460, 34), 22f, UiKit.TextSoft);
        UiKit.Button(card, "Quit_Yes", gm.Quit_Yes, new Vector2(0.5f, 0f), new Vector2(-115, 130), new Vector2(200, 72), "QUIT", null, UiKit.Accent, 28f);
        UiKit.Button(card, "Quit#2", gm.Quit, new Vector2(0.5f, 0f), new Vector2(115, 130), new Vector2(200, 72), "STAY", null, UiKit.Green, 28f);
        return root;
    }

    static SceneObject Loading(SceneObject canvas)
    {
        var root = UiKit.Fill(canvas, "LoadingPanel", new Rgba(0.05f, 0.07f, 0.12f, 1f));
        root.GetComponent<Image>()!.GradientBottom = new Rgba(0.12f, 0.03f, 0.05f, 1f);
        UiKit.Icon(root, "Cross", GameIcons.Medical, Center, new Vector2(0, 80), 120f, UiKit.Accent);
        var wheel = UiKit.Icon(root, "Spinner", GameIcons.Reset, Center, new Vector2(0, -60), 64f, UiKit.TextSoft);
        UiKit.Spin(wheel.Object);
        UiKit.Label(root, "Text", "Loading…", Center, new Vector2(0, -140), new Vector2(400, 50), 34f, bold: true);
        UiKit.Label(root, "Tip", "Tip: press C to change the camera, R to put the ambulance back on the road.", new Vector2(0.5f, 0f), new Vector2(0, 60), new Vector2(1000, 40), 22f, UiKit.TextSoft);
        root.SetActive(false);
        return root;
    }

    static SceneObject AdvertCover(SceneObject canvas)
    {
        var root = UiKit.Fill(canvas, "loading_advert_panel", new Rgba(0f, 0f, 0f, 0.8f));
        var wheel = UiKit.Icon(root, "Spinner", GameIcons.Reset, Center, new Vector2(0, 30), 56f, UiKit.TextSoft);
        UiKit.Spin(wheel.Object);
        UiKit.Label(root, "Text", "Loading advert…", Center, new Vector2(0, -40), new Vector2(400, 50), 28f);
        root.SetActive(false);
        return root;
    }
}
