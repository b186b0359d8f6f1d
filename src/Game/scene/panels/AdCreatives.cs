/*
 * Builds the UI objects for adverts from a fixed list of creatives. A banner or a full-screen show
 * carries a serial number, and Of turns that number into a creative, so the same serial gives the
 * same advert. BuildBanner lays out a clickable strip, while BuildFullScreen chooses between the
 * video, a card for another game and a plain card. The full-screen builders only create objects
 * and store the ones that change in an AdScreenView; button presses go through that view to its
 * AdShow. The view's Show therefore has to be set before a button can be pressed.
 */
using System.Numerics;
using SirenCity.Game.Ads;
using SirenCity.Game.Promo;
using SirenCity.Game.Scene.Vehicles;
using SirenCity.Platform;

namespace SirenCity.Game.Scene.Panels;

/// <summary>
/// The house adverts the ad network shows: the garage's other ambulances and the game's features, drawn as a
/// banner, a full-screen card, a rewarded video clip and its skippable opening.
/// </summary>
public sealed class AdCreatives : IAdPresenter
{
    static readonly Vector2 Center = new(0.5f, 0.5f);

    /// <summary>One house advert: its icon, headline, line and colour.</summary>
    public readonly record struct Creative(IconShape Icon, string Headline, string Line, Rgba Color);

    /// <summary>
    /// Built once, when the type is first initialised, and not changed here afterwards. Of picks by
    /// position, so adding or reordering entries changes which advert a given serial shows.
    /// </summary>
    public static readonly IReadOnlyList<Creative> All = MakeAll();

    /// <summary>
    /// Makes one advert for each ambulance model after the first, then four fixed feature adverts.
    /// The list therefore has at least four entries even if there are no models, and Of depends on
    /// that to avoid a modulo by zero.
    /// </summary>
    static List<Creative> MakeAll()
    {
        var list = new List<Creative>();
        var colors = new[] { UiKit.Accent, UiKit.AccentBlue, UiKit.Green, new Rgba(0.55f, 0.3f, 0.85f), new Rgba(0.95f, 0.5f, 0.12f), new Rgba(0.1f, 0.6f, 0.65f) };
        var models = AmbulanceModel.All;
        // Starts at 1, so the first model gets no "unlock" advert. The colour index wraps round
        // the six colours: model 1 takes the second colour, model 5 the last and model 6 the first
        // again.
        for (int i = 1; i < models.Count; i++)
            list.Add(new Creative(GameIcons.Car, "Unlock the " + models[i].DisplayName, models[i].Traits + ". Waiting for you in the garage.", colors[i % colors.Length]));
        list.Add(new Creative(GameIcons.Siren, "Lights and siren", "Switch on the siren and the city makes way.", UiKit.Accent));
        list.Add(new Creative(GameIcons.Kit, "First aid on foot", "Injection, aid box and stretcher: treat the patient at the scene.", UiKit.Green));
        list.Add(new Creative(GameIcons.Hospital, "Beat the clock", "Deliver with time to spare for three stars and 600 coins.", UiKit.AccentBlue));
        list.Add(new Creative(GameIcons.Fuel, "Never run dry", "Watch a video for an extra tank of fuel.", new Rgba(0.95f, 0.5f, 0.12f)));
        return list;
    }

    /// <summary>
    /// The casts to uint keep the index in range for negative serials too, where a signed remainder
    /// could be negative. With 10 adverts, serial 23 gives index 3, and serial -1 becomes
    /// 4294967295 and gives index 5.
    /// </summary>
    public static Creative Of(int serial) => All[(int)((uint)serial % (uint)All.Count)];

    /// <summary>
    /// Builds the banner under the canvas and returns its root, leaving removal to the caller. The
    /// whole strip is one button that reports to banner.Click, and the sizes inside it are worked
    /// out from the banner's height and width.
    /// </summary>
    public SceneObject BuildBanner(SceneObject canvas, BannerView banner)
    {
        var c = Of(banner.Creative);
        var o = canvas.AddChild(new SceneObject("Banner") { Layer = Layers.UI });
        var rt = o.AddComponent<RectTransform>();
        Place(rt, banner);
        var bg = o.AddComponent<Image>();
        bg.color = new Rgba(0.97f, 0.97f, 0.99f, 0.97f);
        bg.Outline = 2f;
        bg.OutlineColor = c.Color;
        bg.Rounded = 6f;
        var button = o.AddComponent<Button>();
        button.OnClick = banner.Click;
        // Scripts press it by name like every other control.
        o.Name = "BannerAdvert";

        float h = banner.Size.Height;
        // Leaves 5 units above and below the icon, up to a limit of 80: a banner 50 high gets an
        // icon of 40, and one 100 high gets 80 rather than 90.
        float iconSize = MathF.Min(h - 10f, 80f);
        // Anchored by its left edge, 8 from the banner's.
        UiKit.Icon(o, "Icon", c.Icon, new Vector2(0f, 0.5f), new Vector2(8f, 0f), iconSize, c.Color);
        var text = UiKit.Fill(o, "Text");
        var trt = text.GetComponent<RectTransform>()!;
        // Clear of the icon on the left and of the advert tag (30 wide, 18 in from the right edge) on the right.
        float left = iconSize + 20f, right = 56f;
        // The text is stretched over the banner, so a negative SizeDelta is the margin taken off
        // it. At 320 x 50, left is 60 and right is 56, which leaves 204 of the width for text.
        trt.SizeDelta = new Vector2(-(left + right), -6f);
        // Shrinking takes the same amount from both sides, so half the difference of the margins
        // moves the text back to where it belongs. With 60 and 56 it moves 2 to the right, giving
        // gaps of exactly 60 and 56.
        trt.AnchoredPosition = new Vector2((left - right) * 0.5f, 0f);
        var label = text.AddComponent<TextLabel>();
        // Only a banner at least 90 high has room for the second line; a lower one shows the
        // headline alone.
        label.text = h >= 90f ? c.Headline + "\n" + c.Line : c.Headline;
        // The size asked for grows with the height up to 22: a height of 50 gives 19, and 90 would
        // give 34.2 but is held at 22. The width passed is what remains between the two margins.
        label.FontSize = UiKit.FitSize(label.text, banner.Size.Width - left - right, MathF.Min(22f, h * 0.38f));
        label.Color = new Rgba(0.1f, 0.12f, 0.18f);
        label.Bold = true;
        label.Shadow = false;
        label.Alignment = TextAlign.MiddleLeft;
        AdTag(o, new Vector2(1f, 1f), new Vector2(-18f, -12f));
        return o;
    }

    /// <summary>
    /// Turns the banner's position and size into anchors. A custom point is handled first, so it
    /// takes precedence over full width; a position not named in the switch goes to the bottom
    /// middle.
    /// </summary>
    static void Place(RectTransform rt, BannerView banner)
    {
        var size = new Vector2(banner.Size.Width, banner.Size.Height);
        Vector2 anchor = banner.Position switch
        {
            AdPosition.Top => new Vector2(0.5f, 1f),
            AdPosition.TopLeft => new Vector2(0f, 1f),
            AdPosition.TopRight => new Vector2(1f, 1f),
            AdPosition.BottomLeft => new Vector2(0f, 0f),
            AdPosition.BottomRight => new Vector2(1f, 0f),
            AdPosition.Center => Center,
            AdPosition.Custom => new Vector2(0f, 1f),
            _ => new Vector2(0.5f, 0f),
        };
        if (banner.Position == AdPosition.Custom)
        {
            // The point counts downwards from the top left corner while UI coordinates grow
            // upwards, so Y is negated: a point at (10, 20) lands at (10, -20) from that corner.
            rt.Place(anchor, new Vector2(banner.Point.X, -banner.Point.Y), size);
            return;
        }
        if (banner.Size.FullWidth)
        {
            // Stretches from the left edge to the right, keeping only the vertical part of the
            // anchor, so TopLeft, Top and TopRight all give the same strip. The zero width in
            // SizeDelta means exactly as wide as the parent.
            rt.AnchorMin = new Vector2(0f, anchor.Y);
            rt.AnchorMax = new Vector2(1f, anchor.Y);
            // Using the anchor's height as the pivot too keeps the strip inside the canvas: at the
            // top (1) it hangs down from the edge, and at the bottom (0) it stands on it.
            rt.Pivot = new Vector2(0.5f, anchor.Y);
            rt.AnchoredPosition = Vector2.Zero;
            rt.SizeDelta = new Vector2(0f, banner.Size.Height);
            return;
        }
        rt.Place(anchor, Vector2.Zero, size);
    }

    static void AdTag(SceneObject parent, Vector2 anchor, Vector2 position)
    {
        var tag = UiKit.Panel(parent, "AdTag", anchor, position, new Vector2(30, 18), new Rgba(0.95f, 0.75f, 0.1f), 4f);
        // The tag must not take the pointer, or a press on it would miss the button underneath,
        // such as the banner's.
        tag.RaycastTarget = false;
        var l = UiKit.FillLabel(tag.Object, "Text", "Ad", 13f, new Rgba(0.1f, 0.1f, 0.1f));
        l.Shadow = false;
    }

    /// <summary>
    /// Builds the full-screen advert for a show and returns its root. A video takes precedence;
    /// otherwise the card for another game is used when MoreGames finds one, and the creative's own
    /// card when it returns null.
    /// </summary>
    public SceneObject BuildFullScreen(SceneObject canvas, AdShow show)
    {
        var c = Of(show.Creative);
        var root = UiKit.Fill(canvas, show.IsVideo ? "RewardedAdvert" : "InterstitialAdvert", new Rgba(0.02f, 0.03f, 0.06f, 0.96f));
        var view = root.AddComponent<AdScreenView>();
        // Set before the builders run, because the buttons they make read view.Show when pressed.
        view.Show = show;
        if (show.IsVideo) Video(root, view, c, show);
        else if (MoreGames(show.Creative) is { } game) MoreGamesCard(root, view, game.Entry, game.Picture);
        else Card(root, view, c);
        return root;
    }

    /// <summary>
    /// Every third card shows one of the studio's other games once the promotion feed has its picture in memory;
    /// before that (or with no feed) the card is one of our own.
    /// </summary>
    static (Ruvo_FeedEntry Entry, Texture2D Picture)? MoreGames(int serial)
    {
        // Lets through serials 2, 5, 8 and so on; the others return null and get the ordinary
        // card.
        if ((uint)serial % 3u != 2u) return null;
        var promo = Ruvo_Manager.Instance;
        // A destroyed manager can still be a non-null reference, so both conditions are tested.
        if (promo == null || promo.WasDestroyed) return null;
        var entries = promo.FeedEntries();
        for (int k = 0; k < entries.Count; k++)
        {
            // Starts at a different entry on each turn and wraps round until a picture is found.
            // With 4 entries, serial 5 starts at 1 and tries 1, 2, 3, 0. An empty feed never
            // enters the loop, so the modulo by zero cannot happen.
            var entry = entries[(int)(((uint)serial / 3u + (uint)k) % (uint)entries.Count)];
            if (promo.CachedTexture(entry.ImgURL) is { } picture) return (entry, picture);
        }
        return null;
    }

    static void MoreGamesCard(SceneObject root, AdScreenView view, Ruvo_FeedEntry entry, Texture2D picture)
    {
        var card = UiKit.Panel(root, "Card", Center, Vector2.Zero, new Vector2(820, 500), new Rgba(0.98f, 0.98f, 1f), 26f);
        card.GradientBottom = new Rgba(0.88f, 0.9f, 0.96f);
        UiKit.Label(card.Object, "Headline", "More games from our studio", new Vector2(0.5f, 1f), new Vector2(0, -60), new Vector2(760, 60), 40f, new Rgba(0.08f, 0.1f, 0.16f), bold: true).Shadow = false;
        // The feed's banner picture (480 x 150), shown larger at its own shape.
        var banner = UiKit.Group(card.Object, "OpenStorePage", Center, new Vector2(0, 10), new Vector2(672, 210));
        // The group is 672 x 210, which is 480 x 150 times 1.4, so the picture keeps its
        // proportions.
        banner.AddComponent<RawImage>().texture = picture;
        string store = entry.AdURL;
        var open = banner.AddComponent<Button>();
        // The manager is looked up at the moment of the press, not captured, so a press after it
        // has gone does nothing.
        open.OnClick = () => Ruvo_Manager.Instance?.OpenStorePage(store);
        UiKit.Label(card.Object, "Line", "Click the picture to see it in the store.", new Vector2(0.5f, 0f), new Vector2(0, 95), new Vector2(740, 50), 24f, new Rgba(0.25f, 0.28f, 0.36f)).Shadow = false;
        UiKit.Label(card.Object, "Brand", "SIREN CITY", new Vector2(0.5f, 0f), new Vector2(0, 40), new Vector2(400, 40), 24f, UiKit.AccentBlue, bold: true).Shadow = false;
        AdTag(card.Object, new Vector2(0f, 1f), new Vector2(30f, -20f));
        CloseControls(root, view);
    }

    static void Card(SceneObject root, AdScreenView view, Creative c)
    {
        var card = UiKit.Panel(root, "Card", Center, Vector2.Zero, new Vector2(820, 500), new Rgba(0.98f, 0.98f, 1f), 26f);
        card.GradientBottom = new Rgba(0.88f, 0.9f, 0.96f);
        var band = UiKit.Panel(card.Object, "Band", new Vector2(0.5f, 1f), new Vector2(0, -110), new Vector2(820, 220), c.Color, 26f);
        // With a centred pivot, the offset of -110 is half the band's height of 220, so the band
        // covers exactly the top 220 of the card.
        band.Object.GetComponent<RectTransform>()!.Pivot = new Vector2(0.5f, 0.5f);
        band.RaycastTarget = false;
        var icon = UiKit.Icon(band.Object, "Icon", c.Icon, Center, Vector2.Zero, 150f);
        UiKit.Pulse(icon.Object, 0.06f, 2.5f);
        UiKit.Label(card.Object, "Headline", c.Headline, Center, new Vector2(0, -50), new Vector2(760, 60), 42f, new Rgba(0.08f, 0.1f, 0.16f), bold: true).Shadow = false;
        UiKit.Label(card.Object, "Line", c.Line, Center, new Vector2(0, -110), new Vector2(740, 60), 26f, new Rgba(0.25f, 0.28f, 0.36f)).Shadow = false;
        UiKit.Label(card.Object, "Brand", "SIREN CITY", new Vector2(0.5f, 0f), new Vector2(0, 40), new Vector2(400, 40), 24f, c.Color, bold: true).Shadow = false;
        AdTag(card.Object, new Vector2(0f, 1f), new Vector2(30f, -20f));
        CloseControls(root, view);
    }

    /// <summary>A card's close button, offered after its wait, and the hint counting down to it.</summary>
    static void CloseControls(SceneObject root, AdScreenView view)
    {
        var close = UiKit.Button(root, "CloseAdvert", () => view.Show.Close(), new Vector2(1f, 1f), new Vector2(-60, -50), new Vector2(76, 76), null, GameIcons.Cross, UiKit.ButtonGrey);
        view.CloseButton = close.Object;
        var hint = UiKit.Panel(root, "CloseHint", new Vector2(1f, 1f), new Vector2(-110, -50), new Vector2(180, 50), new Rgba(0f, 0f, 0f, 0.5f), 25f);
        view.CloseHint = hint.Object;
        view.CloseHintText = UiKit.FillLabel(hint.Object, "Text", "Close in 3 s", 22f, UiKit.TextSoft, bold: false);
        // The button starts hidden with the hint showing near the same corner. The view holds both
        // objects, and the card cannot be closed by this button until it is made active.
        close.Object.SetActive(false);
    }

    /// <summary>
    /// Lays out the clip from back to front: sky, road, vehicle and headline, then the controls,
    /// the close warning and, for one format, the opening. Keep that order, since later children
    /// are drawn over earlier ones.
    /// </summary>
    static void Video(SceneObject root, AdScreenView view, Creative c, AdShow show)
    {
        // The clip: a street at dusk, the advert's ambulance driving across, its headline over the sky.
        var sky = UiKit.Fill(root, "Sky", new Rgba(0.16f, 0.3f, 0.62f)).GetComponent<Image>()!;
        sky.GradientBottom = new Rgba(0.95f, 0.62f, 0.42f);
        sky.RaycastTarget = false;
        var road = UiKit.Panel(root, "Road", new Vector2(0.5f, 0f), new Vector2(0, 110), new Vector2(2400, 220), new Rgba(0.2f, 0.21f, 0.24f), 0f);
        road.RaycastTarget = false;
        var lane = UiKit.Panel(road.Object, "Lane", Center, Vector2.Zero, new Vector2(2400, 8), new Rgba(1f, 0.9f, 0.5f, 0.8f), 0f);
        lane.RaycastTarget = false;
        var car = UiKit.Icon(root, "Clip", c.Icon == GameIcons.Car ? GameIcons.Car : c.Icon, new Vector2(0.5f, 0f), new Vector2(0, 190), 170f, c.Color);
        // The view gets the vehicle's transform so that it can be moved; the siren is its child
        // and travels with it.
        view.Clip = car.Object.GetComponent<RectTransform>();
        var siren = UiKit.Icon(car.Object, "Siren", GameIcons.Siren, new Vector2(0.5f, 1f), new Vector2(0, 10), 50f, UiKit.Accent);
        UiKit.Pulse(siren.Object, 0.25f, 9f);
        UiKit.Label(root, "Headline", c.Headline, new Vector2(0.5f, 1f), new Vector2(0, -170), new Vector2(1100, 80), 56f, bold: true);
        UiKit.Label(root, "Line", c.Line, new Vector2(0.5f, 1f), new Vector2(0, -240), new Vector2(1100, 50), 28f, UiKit.TextSoft);

        var count = UiKit.Panel(root, "CountdownBox", new Vector2(0f, 1f), new Vector2(150, -50), new Vector2(260, 56), new Rgba(0f, 0f, 0f, 0.55f), 28f);
        view.Countdown = UiKit.FillLabel(count.Object, "Countdown", "Reward in 15 s", 24f);
        AdTag(root, new Vector2(0f, 1f), new Vector2(40f, -100f));
        view.Progress = UiKit.Bar(root, "Progress", new Vector2(0.5f, 0f), new Vector2(0, 14), new Vector2(1240, 12), UiKit.Gold, 0f);

        var mute = UiKit.Button(root, "MuteAdvert", () => view.Show.ToggleMute(), new Vector2(1f, 1f), new Vector2(-150, -50), new Vector2(76, 76), null, GameIcons.Sound, UiKit.ButtonGrey);
        // Relies on the icon being the button's first child, which the view needs in order to
        // switch between the two shapes given below.
        view.MuteIcon = mute.Object.GetChild(0).GetComponent<Image>();
        view.MutedShape = GameIcons.Mute;
        view.SoundShape = GameIcons.Sound;
        // Unlike the cards' close button, this one is left active from the start. The warning
        // below offers the choice between Resume and ConfirmClose.
        var close = UiKit.Button(root, "CloseAdvert", () => view.Show.Close(), new Vector2(1f, 1f), new Vector2(-60, -50), new Vector2(76, 76), null, GameIcons.Cross, UiKit.ButtonGrey);
        view.CloseButton = close.Object;

        var warning = UiKit.Fill(root, "CloseWarning", new Rgba(0f, 0f, 0f, 0.6f));
        var card = UiKit.Panel(warning, "Card", Center, Vector2.Zero, new Vector2(620, 300), new Rgba(0.07f, 0.09f, 0.13f, 0.98f), 22f).Object;
        UiKit.Label(card, "Title", "Close the video?", new Vector2(0.5f, 1f), new Vector2(0, -60), new Vector2(560, 60), 38f, bold: true);
        UiKit.Label(card, "Text", "Closing it now forfeits your reward.", new Vector2(0.5f, 1f), new Vector2(0, -115), new Vector2(560, 40), 24f, UiKit.TextSoft);
        UiKit.Button(card, "ResumeAdvert", () => view.Show.Resume(), new Vector2(0.5f, 0f), new Vector2(-140, 70), new Vector2(250, 72), "KEEP WATCHING", null, UiKit.Green, 22f);
        UiKit.Button(card, "ConfirmCloseAdvert", () => view.Show.ConfirmClose(), new Vector2(0.5f, 0f), new Vector2(140, 70), new Vector2(250, 72), "CLOSE", null, UiKit.Accent, 22f);
        // Hidden until it is needed; while active it covers the whole advert, including the
        // controls added before it.
        warning.SetActive(false);
        view.Warning = warning;

        // Only this format has the skippable opening. For other videos view.Intro and
        // view.IntroText are not assigned here, so code using them must allow for that.
        if (show.Format == AdFormat.RewardedInterstitial)
        {
            var intro = UiKit.Fill(root, "Intro", new Rgba(0.02f, 0.03f, 0.06f, 0.9f));
            var icard = UiKit.Panel(intro, "Card", Center, Vector2.Zero, new Vector2(680, 340), UiKit.PanelColor, 22f).Object;
            UiKit.Icon(icard, "Icon", GameIcons.Play, new Vector2(0.5f, 1f), new Vector2(0, -70), 80f, UiKit.Gold);
            UiKit.Label(icard, "Title", "Watch a short video for your reward", new Vector2(0.5f, 1f), new Vector2(0, -150), new Vector2(640, 50), 30f, bold: true);
            view.IntroText = UiKit.Label(icard, "Countdown", "Your video starts in 5 s", new Vector2(0.5f, 1f), new Vector2(0, -200), new Vector2(640, 40), 24f, UiKit.TextSoft);
            UiKit.Button(icard, "SkipAdvert", () => view.Show.Skip(), new Vector2(0.5f, 0f), new Vector2(0, 60), new Vector2(260, 68), "SKIP", null, UiKit.ButtonGrey, 22f);
            view.Intro = intro;
        }
    }
}
