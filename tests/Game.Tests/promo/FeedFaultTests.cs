/*
 * Feeds the promotion manager hostile or damaged feeds and checks what it reads, shows and writes.
 * Some tests run it whole: they put a feed into the fixture's in-memory files or on a local web
 * server, start the manager, step until its banners are ready and look at textures, entries and
 * logs. Others call the static ImageAllowed rule directly with an image address and the address of
 * the feed naming it. Feed contents and options must be in place before Start, since Start already
 * runs a frame.
 */
using System.Text;
using SirenCity.Game.Promo;
using SirenCity.Platform;
using SirenCity.Tests;

namespace SirenCity.Game.Tests.Promo;

/// <summary>A feed that names images it may not, and text that is not text: the game reads only what it may.</summary>
public sealed class FeedFaultTests : IDisposable
{
    readonly PromoFixture _f = new();
    readonly PromoServer _server = new();

    public void Dispose()
    {
        _f.Dispose();
        _server.Dispose();
    }

    /// <summary>
    /// Joins the JSON by hand without escaping, so the arguments must already be valid inside a
    /// JSON string.
    /// </summary>
    static string Slot(string slot, string package, string image) =>
        "{\"slotid\":\"" + slot + "\",\"adurl\":\"" + PromoFixture.StoreUrl(package) + "\",\"imgurl\":\"" + image + "\"}";

    [Theory]
    [InlineData("file:///secret/g1.png")]
    [InlineData("file:///dev/zero")]
    [InlineData("FILE:///secret/g1.png?3")]
    public void A_web_feed_never_makes_the_game_read_a_local_file(string image)
    {
        // A picture the web feed must not reach; were it read, it would show as the banner.
        _f.Image("/secret/g1.png", 77);
        _server.Serve("/ad/1.json", "{\"slots\":[" + Slot("s1a", "g1", image) + "]}");
        using var log = Log.Capture();
        var m = _f.Start(m => m.RequestTimeout = 10f, feedUrl: _server.Url + "/ad/1.json");
        // Readiness is still expected although the one image is refused: the entry stays in the
        // feed with an empty ImgURL and its texture is null.
        _f.Ready(backscreen: false);

        Assert.Null(m.Main_BannerTextures[0]);
        Assert.Equal("", m.FeedEntries()[0].ImgURL);
        Assert.Contains(log.Lines, l => l.Contains("Ruvo feed names an image it may not", StringComparison.Ordinal));
        Assert.Equal(0, _f.World.Exceptions);
    }

    [Theory]
    [InlineData("file:///secret/g1.png", false)]
    [InlineData("../../secret/g1.png", false)]
    [InlineData("file:///feeds/ad/../../secret/g1.png", false)]
    [InlineData("file:///feeds/ad-other/g1.png", false)]
    [InlineData("https://cdn.example/g1.png", false)]
    [InlineData("file:///feeds/ad/img/g1.png", true)]
    [InlineData("img/g1.png?4", true)]
    public void A_feed_on_disk_names_only_files_inside_its_own_folder(string image, bool allowed)
    {
        string resolved = image.Contains("://", StringComparison.Ordinal) ? image : new Uri(new Uri(PromoFixture.FeedUrl), image).AbsoluteUri;
        // The "ad-other" case shows that a plain prefix test on "/feeds/ad" would not do: the
        // folder name has to end there.
        Assert.Equal(allowed, Ruvo_Manager.ImageAllowed(resolved, PromoFixture.FeedUrl));
        Assert.Equal(image.StartsWith("http", StringComparison.Ordinal), Ruvo_Manager.ImageAllowed(image, "https://feeds.example/ad/1.json"));
    }

    [Fact]
    public void A_link_inside_the_feeds_folder_to_a_file_outside_it_is_outside()
    {
        string folder = Path.Combine(Path.GetTempPath(), "siren-feed-link-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(folder);
        try
        {
            string feed = new Uri(Path.Combine(folder, "1.json")).AbsoluteUri;
            // Both files lie in the feed's folder by name, and only the link's target differs, so
            // the rule has to follow links on the real disk.
            File.CreateSymbolicLink(Path.Combine(folder, "zero.png"), "/dev/zero");
            File.WriteAllBytes(Path.Combine(folder, "ok.png"), PromoFixture.Png(5));
            Assert.False(Ruvo_Manager.ImageAllowed(new Uri(Path.Combine(folder, "zero.png")).AbsoluteUri, feed));
            Assert.True(Ruvo_Manager.ImageAllowed(new Uri(Path.Combine(folder, "ok.png")).AbsoluteUri, feed));
        }
        finally
        {
            // Deleting recursively removes the link itself and does not touch what it points to.
            Directory.Delete(folder, recursive: true);
        }
    }

    [Theory]
    [InlineData("\\ud800a", "\uFFFDa")]
    [InlineData("a\\udc00", "a\uFFFD")]
    [InlineData("\\ud800\\ud800", "\uFFFD\uFFFD")]
    [InlineData("\\ud83d\\ude91", "\ud83d\ude91")]
    [InlineData("\\\\ud800", "\\ud800")]
    public void A_lone_surrogate_in_a_feed_costs_that_character_and_both_sequences_run(string escaped, string read)
    {
        _f.Feed(("s1a", "g1"), ("s1b", "g2"), ("s1c", "g3"));
        string feed = Encoding.UTF8.GetString(_f.Files.ReadAllBytes("/feeds/ad/1.json"));
        // The escape is spliced into the finished JSON text so that the parser meets it raw. A
        // lone half becomes U+FFFD, a proper pair stays whole, and a doubled backslash is just a
        // backslash followed by plain letters.
        feed = feed.Replace("app?id=g2", "app?id=g2" + escaped, StringComparison.Ordinal);
        _f.Text("/feeds/ad/1.json", feed);
        var m = _f.Start();
        _f.Ready();

        Assert.Equal(0, _f.World.Exceptions);
        Assert.Contains(m.FeedEntries(), e => e.AdURL == PromoFixture.StoreUrl("g2") + read);
        // The three s1 slots give three quit-screen banners but a single main one, so both
        // sequences got past the damaged entry.
        Assert.Equal(3, m.Backscreen_BannerTextures.Count(t => t != null));
        Assert.NotNull(Assert.Single(m.Main_BannerTextures));
    }

    [Fact]
    public void A_second_copy_reads_the_promotion_cache_and_writes_nothing_there()
    {
        _f.World.Context.Options.OwnsDataFolder = false;
        _f.Feed(("s2a", "g2"), ("s1a", "g1"));
        var m = _f.Start();
        _f.Ready(backscreen: false);

        Assert.Equal(2, m.Main_BannerTextures.Count(t => t != null));
        Assert.Empty(_f.Files.ListFiles(PromoFixture.Cache));
    }
}
