/*
 * Feeds 2,500 generated documents to the manager and checks that each run ends, throws nothing and
 * writes new files into the cache folder alone. Generate builds a document from Entry, Value and
 * Json, mixing usable entries with wrong types, missing members and extreme lengths. Every
 * document gets a new fixture, which is stepped until no sequence is left before lists and files
 * are examined. The counters at the end make sure enough documents got through to a choice and to
 * a written image.
 */
using System.Text;
using SirenCity.Platform;

namespace SirenCity.Game.Tests.Promo;

/// <summary>Thousands of generated feeds, most of them wrong in some way, through the real fetch sequences.</summary>
[Collection(RunsAlone.Name)]
public sealed class Ruvo_ManagerFuzzTests
{
    const int Feeds = 2500;
    // Frames a feed may take to settle; each frame also yields to the threads reading the files.
    const int FrameBound = 200_000;

    /// <summary>
    /// The pictures that exist. Some have awkward names or lie outside the image folder, so that
    /// ImageAddresses can reach them: "../../prefs.png", taken from /feeds/ad/, is /prefs.png.
    /// </summary>
    static readonly string[] Sources = ["/feeds/ad/img/ok1.png", "/feeds/ad/img/ok2.png", "/feeds/ad/img/CON.png", "/feeds/ad/img/a b.png", "/prefs.png", "/feeds/ad/banners/rel.png", "/feeds/ad/img/" + new string('n', 200) + ".png"];

    static readonly string[] ImageAddresses =
    [
        "file:///feeds/ad/img/ok1.png", "file:///feeds/ad/img/ok1.png?7", "file:///feeds/ad/img/ok2.png?7?9", "file:///feeds/ad/img/ok2.png?v=3", "file:///feeds/ad/img/CON.png?1",
        "file:///feeds/ad/img/a%20b.png", "file:///feeds/ad/img/..%2F..%2Fprefs.png?2", "banners/rel.png?4", "../../prefs.png", "file:///feeds/ad/img/missing.png",
        "file:///feeds/ad/img/" + new string('n', 200) + ".png?1", "ftp://example.com/x.png", "", "file:///feeds/ad/1.json", "?", "??",
    ];

    static readonly string[] StoreAddresses =
    [
        "https://store.example/app?id=com.orvasta.A", "https://store.example/app?id=com.orvasta.B", "https://store.example/app?id=com.tovmar.C",
        "https://store.example/app?id=com.orvasta.SirenCity", "https://store.example/no-id", "=", "a=b=c", "", "javascript:alert(1)",
        "https://store.example/app?id=", "file:///etc/passwd?id=x",
    ];

    [Fact]
    public void Generated_feeds_never_throw_always_settle_and_write_only_into_the_cache_folder()
    {
        // One stream with a fixed seed runs through all documents, so a failure comes back at the
        // same number. Document n depends on every draw before it, which is why the messages quote
        // the text itself.
        var random = new GameRandom(20261224);
        int ready = 0, written = 0;
        for (int n = 0; n < Feeds; n++)
        {
            string feed = Generate(random);
            using var f = new PromoFixture();
            foreach (string source in Sources) f.Image(source, 40);
            f.Text("/feeds/ad/1.json", feed);
            // Taken after the sources and the feed are written and before the start, so any
            // further path was written by the manager.
            var before = new HashSet<string>(f.Files.AllFiles());

            var m = f.Start(m =>
            {
                m.isAd1 = m.isAd2 = true;
                // Makes one of the store packages count as installed, so that the rules for
                // installed games are reached too.
                m.InstalledApps.Add("com.orvasta.B");
            });
            bool settled = f.StepUntilSpinning(() => f.World.SequenceCount == 0, FrameBound);

            Assert.True(settled, "feed " + n + " never settled: " + Short(feed));
            Assert.True(f.World.Exceptions == 0, "feed " + n + " threw: " + Short(feed));
            foreach (string path in f.Files.AllFiles())
            {
                if (before.Contains(path)) continue;
                written++;
                Assert.True(Path.GetDirectoryName(path) == PromoFixture.Cache, "feed " + n + " wrote " + path);
            }
            Assert.Equal(m.Main_BannerURLs.Count, m.Main_BannerImageURLs.Count);
            // A choice can stop before its images are loaded, so fewer textures than addresses is
            // allowed; the main lists must match once the kind is ready.
            Assert.True(m.Main_BannerTextures.Count <= m.Main_BannerURLs.Count);
            Assert.True(m.Backscreen_BannerTextures.Count <= m.Backscreen_BannerURLs.Count);
            if (m.Main_RuvoReady) Assert.Equal(m.Main_BannerURLs.Count, m.Main_BannerTextures.Count);
            if (m.Main_RuvoReady || m.Backscreen_RuvoReady) ready++;
            // Asks below, inside and beyond the lists; an exception fails the test. Each id asks
            // one kind for the address and the other for the texture, by parity. In C# -1 % 2 is
            // -1, so -1 counts as odd here.
            for (int id = -1; id <= 12; id++)
            {
                m.GetAdURL(id, id % 2 == 0);
                m.GetAdTexture(id, id % 2 != 0);
            }
        }
        // The generator must reach the choice often, or it tests only the parser.
        Assert.True(ready > Feeds / 5, "only " + ready + " feeds got as far as a choice");
        // Both limits are 500, a fifth of the documents.
        Assert.True(written > Feeds / 5, "only " + written + " images reached the cache");
    }

    static string Short(string feed) => feed.Length <= 300 ? feed : feed[..300] + "…";

    static string Pick(GameRandom r, string[] from) => from[r.Range(0, from.Length)];

    static string Generate(GameRandom r)
    {
        // One document in twenty has no usable slots list and one in twenty nests arrays 200 deep;
        // the other eighteen are well-formed JSON with entries of mixed quality.
        int shape = r.Range(0, 20);
        if (shape == 0) return Pick(r, ["", "null", "[]", "42", "\"slots\"", "{", "{\"slots\":{}}", "{\"slots\":null}"]);
        if (shape == 1) return "{\"slots\":[" + new string('[', 200) + new string(']', 200) + "]}";
        var text = new StringBuilder("{");
        if (r.Range(0, 10) == 0) text.Append("\"other\":").Append(Value(r, 0)).Append(',');
        text.Append("\"slots\":[");
        int entries = r.Range(0, 13);
        // Mostly screens served from high to low, so the choice is reached; sometimes any order.
        bool ordered = r.Range(0, 3) > 0;
        int screens = r.Range(1, 5);
        for (int i = 0; i < entries; i++)
        {
            if (i > 0) text.Append(',');
            // Ordered screens fall evenly: 3 screens over 6 entries give 3, 3, 2, 2, 1, 1, which
            // read from the end opens 1, 2, 3. With fewer entries than screens, numbers are
            // skipped. Unordered entries draw 0 to 10, and one in thirty is an arbitrary value
            // instead of an entry.
            text.Append(r.Range(0, 30) == 0 ? Value(r, 0) : Entry(r, ordered ? Math.Max(1, screens - i * screens / Math.Max(1, entries)) : r.Range(0, 11), i));
        }
        text.Append("]}");
        return text.ToString();
    }

    static string Entry(GameRandom r, int screen, int i)
    {
        var members = new List<string>();
        // 27 of 30 ids are well-formed, such as "s2a". The rest are malformed text, a value of any
        // type, or a screen number of up to 19,999 digits, far beyond what an int holds.
        string slot = r.Range(0, 30) switch
        {
            0 => Json(Pick(r, ["", "a", "1", "sxa", "s0a", "9", "\u00e9\u00e9"])),
            1 => Value(r, 0),
            2 => Json("s" + new string('7', r.Range(1, 20000)) + "z"),
            _ => Json("s" + screen + (char)('a' + i % 26)),
        };
        if (r.Range(0, 30) > 0) members.Add("\"slotid\":" + slot);
        string store = r.Range(0, 10) switch
        {
            0 => Value(r, 0),
            1 => Json(new string('=', r.Range(1, 30000))),
            _ => Json(Pick(r, StoreAddresses)),
        };
        // One entry in fifteen lacks this member, so a missing address is tried as well as a wrong
        // one.
        if (r.Range(0, 15) > 0) members.Add("\"adurl\":" + store);
        string image = r.Range(0, 10) switch
        {
            0 => Value(r, 0),
            1 => Json("file:///feeds/ad/img/" + new string('%', r.Range(1, 10000)) + ".png"),
            _ => Json(Pick(r, ImageAddresses)),
        };
        if (r.Range(0, 15) > 0) members.Add("\"imgurl\":" + image);
        if (r.Range(0, 6) == 0) members.Add("\"extra\":" + Value(r, 0));
        // Members in any order.
        for (int k = members.Count - 1; k > 0; k--)
        {
            // A Fisher-Yates shuffle: position k swaps with one at or below it, k itself included,
            // so every order can come up and no member is lost.
            int j = r.Range(0, k + 1);
            (members[k], members[j]) = (members[j], members[k]);
        }
        return "{" + string.Join(",", members) + "}";
    }

    /// <summary>
    /// The first four shapes are leaves and the other three recurse. Beyond depth 40 just the
    /// leaves remain, which bounds the nesting whatever the stream yields.
    /// </summary>
    static string Value(GameRandom r, int depth) => r.Range(0, depth > 40 ? 4 : 7) switch
    {
        0 => "null",
        1 => r.Range(-5, 5).ToString(System.Globalization.CultureInfo.InvariantCulture),
        2 => r.Range(0, 2) == 0 ? "true" : "1.5e300",
        3 => Json(new string('x', r.Range(0, 40))),
        4 => "[" + Value(r, depth + 1) + "," + Value(r, depth + 1) + "]",
        5 => "{\"k\":" + Value(r, depth + 1) + "}",
        _ => "[" + Value(r, depth + 1) + "]",
    };

    /// <summary>
    /// The serializer adds the quotes and escapes, so odd characters in a string do not break the
    /// document around it.
    /// </summary>
    static string Json(string s) => System.Text.Json.JsonSerializer.Serialize(s);
}
