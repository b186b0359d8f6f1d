/*
 * Fetches a promo feed and its images with Ruvo_Manager from a local HTTP server and checks what
 * the game then shows and caches. Feed registers a good image for each package and returns the
 * JSON, which a test must itself serve before Start points the manager at it. Bad answers are
 * chosen by name in a switch, and the frames are then stepped until the fetch ends. A bad feed
 * must leave nothing ready, while one bad image must cost its own place alone.
 */
using System.Text;
using SirenCity.Game.Promo;
using SirenCity.Platform;

namespace SirenCity.Game.Tests.Promo;

/// <summary>The feed and its images over real HTTP on the loopback address, served well and badly.</summary>
[Collection(RunsAlone.Name)]
public sealed class Ruvo_ManagerHttpTests : IDisposable
{
    readonly PromoFixture _f = new();
    readonly PromoServer _server = new();

    public void Dispose()
    {
        _f.Dispose();
        _server.Dispose();
    }

    /// <summary>
    /// Registers images as a side effect, so a test that wants a bad image must call Serve for that
    /// path after this. For g3, g2, g1 the slot ids run s3a, s2a, s1a.
    /// </summary>
    string Feed(params string[] packages)
    {
        var slots = new StringBuilder();
        for (int i = 0; i < packages.Length; i++)
        {
            if (i > 0) slots.Append(',');
            // Served from the highest screen down, one game per screen.
            slots.Append("{\"slotid\":\"s" + (packages.Length - i) + "a\",\"adurl\":\"" + PromoFixture.StoreUrl(packages[i])
                + "\",\"imgurl\":\"" + _server.Url + "/img/" + packages[i] + ".png?3\"}");
            _server.Serve("/img/" + packages[i] + ".png", new PromoServer.Answer(200, PromoFixture.Png(PromoFixture.Colour(packages[i])), Type: "image/png"));
        }
        return "{\"slots\":[" + slots + "]}";
    }

    // A slow answer outlasts a short time-out; everything else has plenty of time, even on a loaded machine.
    Ruvo_Manager Start(bool slow = false) => _f.Start(m => m.RequestTimeout = slow ? 0.3f : 10f, feedUrl: _server.Url + "/ad/1.json");

    [Fact]
    public void A_feed_and_its_images_over_http_are_chosen_cached_and_shown()
    {
        // The feed lists screen 3 first, yet the banners must come out as g1, g2, g3, so the order
        // has to come from the slot ids.
        _server.Serve("/ad/1.json", Feed("g3", "g2", "g1"));
        var m = Start();
        _f.Ready();

        Assert.Equal(["g1", "g2", "g3"], m.Main_BannerTextures.ConvertAll(t => Path.GetFileNameWithoutExtension(t!.Name)));
        Assert.Equal(PromoFixture.Colour("g2"), PromoFixture.Red(m.Main_BannerTextures[1]));
        Assert.Equal(3, _f.Files.ListFiles(PromoFixture.Cache).Length);
        Assert.Equal(0, _f.World.Exceptions);
    }

    [Theory]
    [InlineData("slow")]
    [InlineData("404")]
    [InlineData("truncated")]
    [InlineData("huge")]
    [InlineData("invalid JSON")]
    public void A_feed_served_badly_leaves_both_kinds_not_ready_and_the_game_plays_on(string why)
    {
        // The slow, 404 and truncated answers carry a feed that would otherwise work, so only the
        // delivery can cause the refusal. The huge one is valid JSON whose padding alone fills
        // MaxFeedBytes, which puts the whole just over the limit.
        _server.Serve("/ad/1.json", why switch
        {
            "slow" => new PromoServer.Answer(200, Encoding.UTF8.GetBytes(Feed("g1")), DelayMs: 3000),
            "404" => new PromoServer.Answer(404, Encoding.UTF8.GetBytes(Feed("g1"))),
            "truncated" => new PromoServer.Answer(200, Encoding.UTF8.GetBytes(Feed("g1")), Truncated: true),
            "huge" => new PromoServer.Answer(200, Encoding.UTF8.GetBytes("{\"slots\":[],\"pad\":\"" + new string('x', Ruvo_Manager.MaxFeedBytes) + "\"}")),
            _ => new PromoServer.Answer(200, "{\"slots\": [} not json"u8.ToArray()),
        });
        var m = Start(slow: why == "slow");

        Assert.True(_f.Settle(), why + ": the fetch never ended");
        // Sixty more frames give a late effect of the failed fetch time to show before the
        // asserts.
        _f.Step(60);

        Assert.False(m.Main_RuvoReady, why);
        Assert.False(m.Backscreen_RuvoReady, why);
        Assert.Equal(0, _f.World.Exceptions);
        Assert.Empty(_f.Files.ListFiles(PromoFixture.Cache));
    }

    [Theory]
    [InlineData("slow")]
    [InlineData("404")]
    [InlineData("truncated")]
    [InlineData("huge")]
    [InlineData("not an image")]
    public void An_image_served_badly_leaves_its_place_empty_writes_nothing_and_the_others_show(string why)
    {
        _server.Serve("/ad/1.json", Feed("g3", "g2", "g1"));
        var png = PromoFixture.Png(1);
        // Replaces the good g2 image that Feed has just registered. The 404 body is a real PNG, so
        // the status alone must rule it out.
        _server.Serve("/img/g2.png", why switch
        {
            "slow" => new PromoServer.Answer(200, png, DelayMs: 3000),
            "404" => new PromoServer.Answer(404, png),
            "truncated" => new PromoServer.Answer(200, png, Truncated: true),
            "huge" => new PromoServer.Answer(200, new byte[Ruvo_Manager.MaxImageBytes + 1]),
            _ => new PromoServer.Answer(200, "<html>moved</html>"u8.ToArray()),
        });
        var m = Start(slow: why == "slow");

        Assert.True(_f.Settle(), why + ": the fetch never ended");
        Assert.True(m.Main_RuvoReady, why);
        // Index 1 is screen 2, the place of g2; it stays as a gap instead of g3 moving up.
        Assert.Null(m.Main_BannerTextures[1]);
        Assert.NotNull(m.Main_BannerTextures[0]);
        Assert.NotNull(m.Main_BannerTextures[2]);
        Assert.DoesNotContain(_f.Files.ListFiles(PromoFixture.Cache), p => p.Contains("g2", StringComparison.Ordinal));
        Assert.Equal(0, _f.World.Exceptions);
    }
}
