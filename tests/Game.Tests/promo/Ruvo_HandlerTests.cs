/*
 * Drives banner widgets through frames and clicks and checks the texture, the tint, the log and
 * the store pages opened. Each test places its widget, starts the manager, waits with Ready until
 * the choice is complete, then steps a few more frames so that the widget can fetch its texture.
 * The fixture is the state they share: the constructor gives it a feed of three screens with two
 * games each, which a test may overwrite or damage before the start.
 */
using SirenCity.Game.Promo;
using SirenCity.Platform;

namespace SirenCity.Game.Tests.Promo;

/// <summary>The banner widget: invisible until its banner is there, the reload after each choice, the store page click.</summary>
[Collection(RunsAlone.Name)]
public sealed class Ruvo_HandlerTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test case, so every case has its own
    /// fixture and Dispose ends it.
    /// </summary>
    readonly PromoFixture _f = new();

    public Ruvo_HandlerTests()
    {
        // Served for screens 3, 2, 1; each screen rotates between two games.
        _f.Feed(("s3b", "g3b"), ("s3a", "g3a"), ("s2b", "g2b"), ("s2a", "g2a"), ("s1b", "g1b"), ("s1a", "g1a"));
    }

    public void Dispose() => _f.Dispose();

    /// <summary>
    /// A texture with alpha 0 counts as not shown, so "" covers both an absent and an invisible
    /// banner. Otherwise the file name without extension is the game's package: g1a.png gives
    /// "g1a".
    /// </summary>
    static string Shown(Ruvo_Handler h) => h.TextureRuvo.texture == null || h.TextureRuvo.color.A == 0f ? "" : Path.GetFileNameWithoutExtension(h.TextureRuvo.texture.Name);

    [Fact]
    public void A_widget_is_invisible_until_its_kind_is_ready_then_shows_its_banner_and_opens_its_store_page()
    {
        var widget = _f.Widget("Banner", 2, false);
        using var log = Log.Capture();
        _f.Start(m => m.isAd2 = true);
        Assert.Equal(0f, widget.TextureRuvo.color.A);

        Assert.True(Ui.Press("Banner"));
        // The whole log is compared, and it was captured before the start, so the start must not
        // have logged anything either.
        Assert.Equal(["[info] Banner: I am clicked."], log.Lines);
        Assert.Empty(_f.Opened);

        _f.Ready(backscreen: false);
        _f.Step(2);
        // Position 1 of the main lists: screen 2's banner.
        Assert.Equal(_f.Manager.Main_BannerURLs[1], PromoFixture.StoreUrl(Shown(widget)));
        // White is the neutral tint: the picture appears in its own colours and fully opaque.
        Assert.Equal(Rgba.White, widget.TextureRuvo.color);
        Assert.True(Ui.Press("Banner"));
        Assert.Equal([_f.Manager.Main_BannerURLs[1]], _f.Opened);
    }

    [Fact]
    public void After_a_reset_the_old_image_stays_until_the_new_choice_is_ready_then_it_switches_within_two_frames()
    {
        var widget = _f.Widget("Banner", 1, false);
        // The flag makes the rotation keep its place between choices. With two games on screen 1,
        // consecutive choices then alternate, which the NotEqual at the end relies on.
        var m = _f.Start(m => m.isAd1 = true);
        _f.Ready(backscreen: false);
        // A second choice, so that both of screen 1's images have been seen.
        m.ResetMainBanners();
        _f.Ready(backscreen: false);
        // Ready ends when the main banners are complete; Settle also lets the remaining sequences
        // finish, so the next reset starts from rest.
        Assert.True(_f.Settle());
        _f.Step(2);
        string first = Shown(widget);
        Assert.NotEqual("", first);

        // The new choice holds both images already, so it is ready at the end of this frame; the second reset is ignored.
        m.ResetMainBanners();
        m.ResetMainBanners();
        // No frame has run since the resets, so the widget must still hold the earlier image
        // instead of going blank.
        Assert.Equal(first, Shown(widget));
        _f.Step();
        Assert.True(m.Main_RuvoReady);
        _f.Step(2);

        Assert.NotEqual(first, Shown(widget));
        Assert.Equal(m.Main_BannerURLs[0], PromoFixture.StoreUrl(Shown(widget)));
        // A second sequence started by the repeated reset, or one left hanging, would show up in
        // this count.
        Assert.Equal(0, _f.World.SequenceCount);
    }

    /// <summary>
    /// Banner numbers count from 1. With three screens in the feed, 0 and 4 are the nearest numbers
    /// outside the main lists; 99 and -3 lie far outside the backscreen's.
    /// </summary>
    [Theory]
    [InlineData(0, false)]
    [InlineData(4, false)]
    [InlineData(99, true)]
    [InlineData(-3, true)]
    public void A_banner_number_outside_its_lists_shows_nothing_and_clicks_open_nothing(int bannerID, bool backscreen)
    {
        var widget = _f.Widget("Banner", bannerID, backscreen);
        _f.Start();
        _f.Ready();
        _f.Step(3);
        Ui.Press("Banner");

        Assert.Equal("", Shown(widget));
        Assert.Empty(_f.Opened);
        Assert.Equal(0, _f.World.Exceptions);
    }

    [Theory]
    [InlineData("javascript:alert(1)")]
    [InlineData("file:///etc/passwd")]
    [InlineData("market://details?id=com.orvasta.x")]
    [InlineData("--help")]
    public void A_store_address_that_is_not_http_or_https_is_logged_once_and_never_opened(string adurl)
    {
        // Replaces the constructor's feed with a single entry, so screen 1 can choose nothing but
        // this address. One game is too few for the backscreen, hence the wait for the main kind
        // alone.
        _f.Text("/feeds/ad/1.json", "{\"slots\":[{\"slotid\":\"s1a\",\"adurl\":\"" + adurl + "\",\"imgurl\":\"file:///feeds/ad/img/g1a.png\"}]}");
        _f.Widget("Banner", 1, false);
        using var log = Log.Capture();
        _f.Start();
        _f.Ready(backscreen: false);
        _f.Step(2);

        Ui.Press("Banner");
        Ui.Press("Banner");

        Assert.Empty(_f.Opened);
        // Two clicks, one line: the refusal is reported on the first and stays silent on the
        // second.
        Assert.Single(log.Lines, l => l.Contains("not http or https", StringComparison.Ordinal));
    }

    [Fact]
    public void A_widget_whose_image_failed_stays_invisible_and_its_click_opens_nothing()
    {
        // Both of screen 1's images go, so it does not matter which game the rotation picks. This
        // has to happen before the start, while nothing is held in memory.
        _f.Files.Delete("/feeds/ad/img/g1a.png");
        _f.Files.Delete("/feeds/ad/img/g1b.png");
        var widget = _f.Widget("Banner", 1, false);
        using var log = Log.Capture();
        _f.Start();
        _f.Ready(backscreen: false);
        // Thirty frames give the widget many chances to ask again, which is what the single log
        // line below is measured against.
        _f.Step(30);
        Ui.Press("Banner");

        Assert.Equal("", Shown(widget));
        Assert.Empty(_f.Opened);
        // It asks every frame, but the question reaches the log once per choice.
        Assert.Single(log.Lines, l => l.StartsWith("[info] GetAdTexture requested! bannerIndex:1, isBackscreen:False", StringComparison.Ordinal));
    }

    [Fact]
    public void The_count_line_reports_the_backscreen_textures_even_for_a_main_banner()
    {
        _f.Start();
        _f.Ready();
        // Captured after both kinds are ready, so the two lines expected below come from this one
        // call.
        using var log = Log.Capture();

        _f.Manager.GetAdTexture(1, false);

        Assert.Equal(["[info] GetAdTexture requested! bannerIndex:1, isBackscreen:False", "[info] COUNT IS>>>>>>>>>>>>>>3"], log.Lines);
    }
}
