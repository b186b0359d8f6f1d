/*
 * Builds the garage screen under the canvas and stores the parts that change later in GameManager
 * fields, whose methods the buttons call. Build lays out the screen and calls VideoPanel for the
 * unlock dialog; both are left hidden, as are the widgets for a locked ambulance. After this,
 * showing and filling them is up to whoever uses those fields. HudExtras looks up buttons by name
 * under gm.MainMenuPanel, so this has to run first, and a renamed button loses its key badge
 * without an error.
 */
using System.Numerics;
using SirenCity.Game.Scene.Vehicles;
using SirenCity.Platform;

namespace SirenCity.Game.Scene.Panels;

/// <summary>The garage menu: browse, lock state, price bar, the video unlock panel, select and play.</summary>
public static class GaragePanel
{
    /// <summary>
    /// Anchor for the parent's middle. Anchors are fractions of the parent with y up, so (0, 1) is
    /// the top left, unlike the y-down icons.
    /// </summary>
    static readonly Vector2 Center = new(0.5f, 0.5f);

    /// <summary>
    /// The order of models matters: their index becomes the index of the name and traits lists. An
    /// empty list builds the same screen with no names to show.
    /// </summary>
    public static void Build(SceneObject canvas, GameManager gm, IReadOnlyList<AmbulanceModel> models)
    {
        // Parent of everything below, so switching this one object shows or hides the whole
        // garage.
        var root = UiKit.Fill(canvas, "MainMenuPanel");
        gm.MainMenuPanel = root;

        UiKit.Button(root, "BackGame", gm.BackGame, new Vector2(0f, 1f), new Vector2(100, -55), new Vector2(160, 64), "BACK", GameIcons.Left, UiKit.ButtonGrey, 24f);

        // Clear of the name card in a narrow window.
        var coins = UiKit.Panel(root, "Coins", new Vector2(1f, 1f), new Vector2(-30, -55), new Vector2(220, 64), UiKit.PanelColor, 32f);
        UiKit.Icon(coins.Object, "Coin", GameIcons.Coin, new Vector2(0f, 0.5f), new Vector2(36, 0), 44f, UiKit.Gold);
        // "0" is only a starting text; the balance is written through the manager's field.
        gm.Cash_textFoMainMenu = UiKit.Label(coins.Object, "Cash_textFoMainMenu", "0", Center, new Vector2(22, 0), new Vector2(150, 56), 32f, bold: true);

        // Name and handling of the ambulance on show.
        var info = UiKit.Panel(root, "Info", new Vector2(0.5f, 1f), new Vector2(0, -62), new Vector2(520, 100), UiKit.PanelColor, 20f);
        var name = UiKit.Label(info.Object, "Name", "", Center, new Vector2(0, 18), new Vector2(500, 50), 36f, bold: true);
        var traits = UiKit.Label(info.Object, "Traits", "", Center, new Vector2(0, -26), new Vector2(500, 36), 20f, UiKit.TextSoft);
        // The component holds both labels and the texts for them, so the panel needs no access to
        // the models later.
        var shown = info.Object.AddComponent<GarageVehicleInfo>();
        shown.NameLabel = name;
        shown.TraitsLabel = traits;
        // Both lists are filled in the same step, so entry i of each belongs to models[i]. Adding
        // to only one would pair names with the wrong traits.
        for (int i = 0; i < models.Count; i++)
        {
            shown.Names.Add(models[i].DisplayName);
            shown.Traits.Add(models[i].Traits);
        }

        // Previous and Next carry no text, only an icon. Their keys are set here, while the badge
        // that names the key is a separate literal in HudExtras; change both together.
        UiKit.Button(root, "Previous", gm.Previous, new Vector2(0f, 0.5f), new Vector2(80, 0), new Vector2(96, 120), null, GameIcons.Left, UiKit.ButtonGrey, 24f, Key.Left);
        UiKit.Button(root, "Next", gm.Next, new Vector2(1f, 0.5f), new Vector2(-80, 0), new Vector2(96, 120), null, GameIcons.Right, UiKit.ButtonGrey, 24f, Key.Right);

        // Shares its spot and size with LockBtn below: both are 260 by 80 at (-160, 70) from the
        // bottom centre. Only one of them should be active at a time, and moving one means moving
        // the other.
        gm.SelecBtn = UiKit.Button(root, "SelectBike", gm.SelectBike, new Vector2(0.5f, 0f), new Vector2(-160, 70), new Vector2(260, 80), "SELECT", GameIcons.Check, UiKit.AccentBlue, 30f).Object;
        // The same pairing holds on the right, where DRIVE and the VIDEOS button use (160, 70).
        var play = UiKit.Button(root, "Play", gm.Play, new Vector2(0.5f, 0f), new Vector2(160, 70), new Vector2(260, 80), "DRIVE", GameIcons.Play, UiKit.Green, 32f, Key.Enter);
        UiKit.Pulse(play.Object, 0.035f, 3.5f);
        gm.PLAY_BUTTON = play.Object;

        // A plain panel and not a button, so LOCKED has no click handler.
        var locked = UiKit.Panel(root, "LockBtn", new Vector2(0.5f, 0f), new Vector2(-160, 70), new Vector2(260, 80), new Rgba(0.3f, 0.3f, 0.34f, 0.95f), 20f);
        UiKit.Icon(locked.Object, "Lock", GameIcons.Lock, new Vector2(0f, 0.5f), new Vector2(45, 0), 48f);
        UiKit.Label(locked.Object, "Text", "LOCKED", Center, new Vector2(25, 0), new Vector2(180, 60), 30f, bold: true);
        gm.LockBtn = locked.Object;
        locked.Object.SetActive(false);

        // A lambda is needed because VideoAdStatus takes a bool. This button passes true, and
        // CLOSE in the dialog passes false.
        gm.VideoAdBtn = UiKit.Button(root, "VideoAdStatus", () => gm.VideoAdStatus(true), new Vector2(0.5f, 0f), new Vector2(160, 70), new Vector2(260, 80), "VIDEOS", GameIcons.Play, UiKit.Gold, 28f).Object;
        gm.VideoAdBtn.SetActive(false);

        // Placed above the button row, centred between the two buttons.
        var price = UiKit.Panel(root, "price_bar", new Vector2(0.5f, 0f), new Vector2(0, 160), new Vector2(620, 58), UiKit.PanelColor, 29f);
        UiKit.Icon(price.Object, "Coin", GameIcons.Coin, new Vector2(0f, 0.5f), new Vector2(36, 0), 40f, UiKit.Gold);
        gm.Pricetext = UiKit.Label(price.Object, "Pricetext", "", Center, new Vector2(20, 0), new Vector2(560, 50), 24f, bold: true);
        // The coin leads the text; the bar grows with the price.
        PillFit.Attach(price.Object, gm.Pricetext, 84f, 30f, 300f, 900f);
        gm.price_bar = price.Object;
        // The garage opens on ambulance 0, which is always unlocked: the lock widgets start hidden.
        price.Object.SetActive(false);

        // Starts hidden; the manager reaches it through BikeSelected.
        var selected = UiKit.Panel(root, "BikeSelected", Center, new Vector2(0, -150), new Vector2(300, 64), UiKit.Green, 32f);
        UiKit.Label(selected.Object, "Text", "SELECTED!", Center, Vector2.Zero, new Vector2(280, 60), 32f, bold: true);
        selected.Object.SetActive(false);
        gm.BikeSelected = selected.Object;

        // The promotion banner (Ruvo_IMAGE) is placed with the other banners (PromoBanners).

        gm.VideoAdPanel = VideoPanel(root, gm);
        // Hidden only after all parts are built and stored, so the fields are set even though the
        // screen isn't visible yet.
        root.SetActive(false);
    }

    /// <summary>
    /// Returns the dialog's root, hidden, and fills the three manager fields for its texts and bar.
    /// As a child of the garage root it can be seen only while the garage itself is active.
    /// </summary>
    static SceneObject VideoPanel(SceneObject parent, GameManager gm)
    {
        // Covers the whole parent in black at 60 percent, which dims the garage behind the card.
        var root = UiKit.Fill(parent, "VideoAdPanel", new Rgba(0f, 0f, 0f, 0.6f));
        var card = UiKit.Panel(root, "Card", Center, Vector2.Zero, new Vector2(600, 360), UiKit.PanelColor, 24f).Object;
        UiKit.Label(card, "Title", "FREE AMBULANCE", new Vector2(0.5f, 1f), new Vector2(0, -45), new Vector2(560, 50), 36f, UiKit.Gold, bold: true);
        gm.VideosToWatch = UiKit.Label(card, "VideosToWatch", "", new Vector2(0.5f, 1f), new Vector2(0, -100), new Vector2(560, 40), 24f, UiKit.TextSoft);
        // The bar starts empty. The count label is added after it at the same centre and with the
        // same height of 34, so the number is read on top of the bar.
        gm.VideosFillImg = UiKit.Bar(card, "VideosFillImg", Center, new Vector2(0, 0), new Vector2(460, 34), UiKit.Gold, 0f);
        gm.TotalVideosWatched = UiKit.Label(card, "TotalVideosWatched", "", Center, new Vector2(0, 0), new Vector2(200, 34), 22f, bold: true);
        UiKit.Button(card, "WatchVideoAdForFreeCar", gm.WatchVideoAdForFreeCar, new Vector2(0.5f, 0f), new Vector2(-100, 70), new Vector2(300, 76), "WATCH VIDEO", GameIcons.Play, UiKit.Green, 26f);
        // The "#2" keeps this name distinct from the VIDEOS button, which calls the same method,
        // so a search by name can tell them apart.
        UiKit.Button(card, "VideoAdStatus#2", () => gm.VideoAdStatus(false), new Vector2(0.5f, 0f), new Vector2(170, 70), new Vector2(180, 76), "CLOSE", null, UiKit.ButtonGrey, 26f);
        root.SetActive(false);
        return root;
    }
}
