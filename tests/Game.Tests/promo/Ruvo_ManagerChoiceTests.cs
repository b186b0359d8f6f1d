/*
 * Checks which games the manager takes from a feed and where they land in its parallel lists of
 * store addresses, image addresses and textures. Feed entries are read from the last to the first.
 * The main choice takes the screen number from the slot id and rotates within each screen, while
 * the backscreen mixes distinct games from the whole feed. Tests call Ready when a kind must
 * complete and Settle when it may end without becoming ready. Feeds, flags and the FakeBridge that
 * answers for installed packages have to be in place before the start.
 */
using SirenCity.Platform;

namespace SirenCity.Game.Tests.Promo;

/// <summary>How the manager chooses banners from a feed: main screens with their rotation, the backscreen's random few.</summary>
[Collection(RunsAlone.Name)]
public sealed class Ruvo_ManagerChoiceTests : IDisposable
{
    readonly PromoFixture _f = new();

    public void Dispose() => _f.Dispose();

    /// <summary>The package a banner's texture shows ("" for none, "blank" for the placeholder).</summary>
    static string Shown(Texture2D? t) => t == null ? "" : t.Name == "blank" ? "blank" : Path.GetFileNameWithoutExtension(t.Name);

    static List<string> Packages(List<string> storeUrls) => storeUrls.ConvertAll(u => u[(u.IndexOf('=') + 1)..]);

    /// <summary>
    /// In reading order the places are 0 = g1c, 1 = g1b, 2 = g1a. A choice moves one place on and
    /// then shows it, so a saved rotation runs 1, 2, 0, 1. Unsaved, each choice starts over and
    /// lands on place 1, and no key is written.
    /// </summary>
    [Theory]
    [InlineData(true, new[] { "g1b", "g1a", "g1c", "g1b" }, new[] { 1, 2, 0, 1 })]
    [InlineData(false, new[] { "g1b", "g1b", "g1b", "g1b" }, new int[0])]
    public void A_screen_rotates_on_every_choice_and_saves_its_place_only_when_its_flag_is_set(bool saved, string[] shows, int[] keys)
    {
        // Served 1a, 1b, 1c: read from the last, so the reading order is 1c, 1b, 1a.
        _f.Feed(("s1a", "g1a"), ("s1b", "g1b"), ("s1c", "g1c"));
        var m = _f.Start(m => m.isAd1 = saved);

        var seen = new List<string>();
        var stored = new List<int>();
        for (int i = 0; i < shows.Length; i++)
        {
            _f.Ready(backscreen: false);
            seen.Add(Packages(m.Main_BannerURLs)[0]);
            Assert.Equal(seen[i], Shown(m.Main_BannerTextures[0]));
            // The default -1 cannot be a place in the rotation, so it would stand out. An absent
            // key is skipped, which leaves the list empty in the unsaved case.
            if (Prefs.HasKey("Ruvo_ADSlot_0")) stored.Add(Prefs.GetInt("Ruvo_ADSlot_0", -1));
            // Starts the next choice, which the Ready at the top of the loop waits for.
            m.ResetMainBanners();
        }

        Assert.Equal(shows, seen);
        Assert.Equal(keys, stored);
    }

    [Fact]
    public void Screens_come_grouped_the_game_itself_is_never_a_main_banner_and_installed_games_wait_until_a_screen_would_be_empty()
    {
        // Served from screen 3 down to 1. Screen 1 holds this game and an installed one; screen 2 one installed of two.
        _f.Feed(("s3a", "g3a"),
                ("s2b", "com.orvasta.Owned"), ("s2a", "g2a"),
                ("s1b", "com.orvasta.SirenCity"), ("s1a", "com.orvasta.Owned2"));
        // The separator after the last package belongs to the answer's format, and it has to be
        // set before the start, when the list of installed apps is filled.
        DeviceBridge.Current = new FakeBridge { Answers = { ["com.orvasta."] = "com.orvasta.Owned," } };
        using var log = Log.Capture();
        var m = _f.Start();
        _f.Ready();

        Assert.Equal(3, m.Main_BannerURLs.Count);
        Assert.Equal(m.Main_BannerURLs.Count, m.Main_BannerImageURLs.Count);
        Assert.Equal(m.Main_BannerURLs.Count, m.Main_BannerTextures.Count);
        var chosen = Packages(m.Main_BannerURLs);
        // "com.orvasta.Owned" is a prefix of "com.orvasta.Owned2", so the substring test counts both as installed:
        // screen 1 is left with only installed games and its re-run allows them; the game itself stays out.
        Assert.Equal("com.orvasta.Owned2", chosen[0]);
        Assert.Equal("g2a", chosen[1]);
        Assert.Equal("g3a", chosen[2]);
        // One line for screen 1 alone: screen 2 still has g2a, which is not installed, and needs
        // no exception.
        Assert.Single(log.Lines, l => l == "[info] All games in slot installed (Main) Screen ID: 1");
        // Three games are not installed, g3a, g2a and this game, enough for the backscreen's three
        // places. The check therefore does not depend on the shuffle.
        Assert.Contains("com.orvasta.SirenCity", string.Join(" ", m.Backscreen_BannerURLs));
    }

    /// <summary>
    /// In the first case screen 1 holds nothing but this game, which no re-run may choose, so the
    /// screen drops out and screen 2's banner takes index 0.
    /// </summary>
    [Theory]
    [InlineData("a screen of only this game", new[] { "s2a:g2a", "s1a:com.orvasta.SirenCity" }, new[] { "g2a" })]
    // Reading order 1a, 2a, 1b: screen 1 opened twice leaves an empty third screen record; the rotation is not saved.
    [InlineData("screen 1 opened again after screen 2", new[] { "s1b:g1b", "s2a:g2a", "s1a:g1a" }, new[] { "g2a" })]
    public void The_re_run_of_the_main_feed_happens_once_and_the_choice_still_ends(string why, string[] served, string[] expected)
    {
        // Splits each "slot:package" at its first colon, so "s2a:g2a" becomes the pair s2a and
        // g2a.
        _f.Feed(Array.ConvertAll(served, s => (s[..s.IndexOf(':')], s[(s.IndexOf(':') + 1)..])));
        using var log = Log.Capture();
        var m = _f.Start();

        // Settle comes first because a re-run that kept asking for another would not end; the wait
        // then fails with the case's name.
        Assert.True(_f.Settle(), why + ": the fetch never ended");
        Assert.True(m.Main_RuvoReady, why);
        Assert.Equal(expected, Packages(m.Main_BannerURLs));
        Assert.Single(log.Lines, l => l.Contains("choosing without it", StringComparison.Ordinal));
    }

    [Theory]
    [InlineData("")]
    [InlineData("x")]
    [InlineData("s0a")]
    [InlineData("sxa")]
    public void A_malformed_slot_id_stops_the_main_choice_without_marking_it_ready(string badSlot)
    {
        // The bad entry sits between two good ones, so the main choice has already taken s1b when
        // it meets it. All three games differ, and the backscreen needs gbad as its third to
        // become ready.
        _f.Feed(("s1a", "g1a"), (badSlot, "gbad"), ("s1b", "g1b"));
        var m = _f.Start();

        Assert.True(_f.Settle());
        Assert.False(m.Main_RuvoReady);
        // The backscreen reads no slot number and still chooses.
        Assert.True(m.Backscreen_RuvoReady);
    }

    [Fact]
    public void A_main_feed_opening_screen_3_before_screen_2_stops_at_that_entry()
    {
        // Reading order: screen 1, then 3.
        _f.Feed(("s3a", "g3a"), ("s1a", "g1a"));
        var m = _f.Start();

        Assert.True(_f.Settle());
        Assert.False(m.Main_RuvoReady);
        // The stop comes before any loading: even screen 1, read without trouble, has no texture.
        Assert.Empty(m.Main_BannerTextures);
    }

    [Fact]
    public void Backscreen_takes_each_game_once_allows_installed_games_when_short_and_shuffles_from_its_own_stream()
    {
        // g2 twice under the same id; g3 installed.
        var orders = new HashSet<string>();
        for (int seed = 0; seed < 12; seed++)
        {
            using var f = new PromoFixture(seed);
            // Comes after the fixture is built, so the shared stream stands at its beginning when
            // the manager starts.
            GameRandom.Reset(77);
            // Four entries hold three distinct games. Only g1 and g2 are not installed, one short
            // of three, so the installed g3 is let in.
            f.Feed(("s1a", "com.orvasta.g1"), ("s1b", "com.orvasta.g2"), ("s2a", "com.orvasta.g2"), ("s2b", "com.orvasta.g3"));
            DeviceBridge.Current = new FakeBridge { Answers = { ["com.orvasta."] = "com.orvasta.g3," } };
            var m = f.Start();
            f.Ready(main: false);
            Assert.Equal(["com.orvasta.g3"], m.InstalledApps);
            var chosen = Packages(m.Backscreen_BannerURLs);
            // Sorted before comparing, because the order depends on the seed and just the set of
            // games is fixed.
            Assert.Equal(["com.orvasta.g1", "com.orvasta.g2", "com.orvasta.g3"], chosen.Order(StringComparer.Ordinal));
            for (int i = 0; i < 3; i++) Assert.Equal(chosen[i], Shown(m.Backscreen_BannerTextures[i]));
            // Three games have six possible orders. Twelve seeds need to produce at least two of
            // them for the check after the loop.
            orders.Add(string.Join(",", chosen));
            // The game's own stream was not drawn from.
            Assert.Equal(new GameRandom(77).NextUInt(), GameRandom.Shared.NextUInt());
        }

        Assert.True(orders.Count > 1, "the backscreen order never changed");
    }

    [Fact]
    public void Backscreen_with_fewer_distinct_games_than_its_limit_is_never_ready()
    {
        // Three entries but two distinct games, since g2 appears under two slots. Their images are
        // still loaded, as the count of 2 below shows, yet the kind does not become ready.
        _f.Feed(("s2a", "g2"), ("s1b", "g2"), ("s1a", "g1"));
        var m = _f.Start();

        Assert.True(_f.Settle());
        Assert.False(m.Backscreen_RuvoReady);
        Assert.True(m.Main_RuvoReady);
        Assert.Equal(2, m.Backscreen_BannerTextures.Count);
    }

    [Fact]
    public void Included_screens_load_only_their_images_the_others_keep_a_blank_in_place()
    {
        _f.Feed(("s3a", "g3"), ("s2a", "g2"), ("s1a", "g1"));
        // With no ids in the list the other tests load every screen. Once it holds 2, screens 1
        // and 3 get a 100 by 100 blank, which keeps each banner at its screen number minus one.
        var m = _f.Start(m => m.includedScreenIDs.Add(2));
        _f.Ready(backscreen: false);

        Assert.Equal(["blank", "g2", "blank"], m.Main_BannerTextures.ConvertAll(Shown));
        Assert.Equal((100, 100), (m.Main_BannerTextures[0]!.Width, m.Main_BannerTextures[0]!.Height));
    }

    [Fact]
    public void A_banner_whose_image_fails_leaves_null_at_its_place_and_the_others_stay_aligned()
    {
        _f.Feed(("s4a", "g4"), ("s3a", "g3"), ("s2a", "g2"), ("s1a", "g1"));
        // Two ways to fail: g2's file is missing, g3's is there but cannot be decoded. Both must
        // end as null, and neither may keep the choice from becoming ready.
        _f.Files.Delete("/feeds/ad/img/g2.png");
        _f.Text("/feeds/ad/img/g3.png", "not a picture");
        var m = _f.Start();
        _f.Ready();

        Assert.Equal(["g1", "", "", "g4"], m.Main_BannerTextures.ConvertAll(Shown));
        Assert.Equal(["g1", "g2", "g3", "g4"], Packages(m.Main_BannerURLs));
        // The backscreen loads its first three of the four chosen; each image sits at its game's place.
        Assert.Equal(3, m.Backscreen_BannerTextures.Count);
        var back = Packages(m.Backscreen_BannerURLs);
        for (int i = 0; i < 3; i++)
            Assert.Equal(back[i] is "g2" or "g3" ? "" : back[i], Shown(m.Backscreen_BannerTextures[i]));
        // Bytes that do not decode are not kept either; a cached copy would greet the next launch
        // as a corrupt file.
        Assert.Empty(Array.FindAll(_f.Files.ListFiles(PromoFixture.Cache), p => p.Contains("g2", StringComparison.Ordinal) || p.Contains("g3", StringComparison.Ordinal)));
    }

    /// <summary>
    /// Cut-off JSON, an object without slots, an array at the top and an empty text: four different
    /// ways to yield no list of entries.
    /// </summary>
    [Theory]
    [InlineData("{\"slots\": [")]
    [InlineData("{\"banners\": []}")]
    [InlineData("[1, 2, 3]")]
    [InlineData("")]
    public void A_feed_that_cannot_be_read_leaves_both_kinds_not_ready_and_resets_do_nothing(string text)
    {
        _f.Text("/feeds/ad/1.json", text);
        var m = _f.Start();
        Assert.True(_f.Settle());

        // With no entries a reset has nothing to choose from. It must not leave a sequence behind,
        // which the count of 0 confirms.
        m.ResetMainBanners();
        m.ResetBackscreenBanners();
        _f.Step(3);

        Assert.False(m.Main_RuvoReady);
        Assert.False(m.Backscreen_RuvoReady);
        Assert.Equal(0, _f.World.SequenceCount);
        Assert.Equal(0, _f.World.Exceptions);
    }

    [Fact]
    public void Other_parts_of_the_game_read_the_feeds_games_with_relative_images_made_absolute_and_their_held_images()
    {
        _f.Text("/feeds/ad/1.json", "{\"slots\":[{\"slotid\":\"s1a\",\"adurl\":\"https://store.example/app?id=g1\",\"imgurl\":\"pics/g1.png?5\"}]}");
        _f.Image("/feeds/ad/pics/g1.png", 33);
        // Right after the start the feed is not read yet, and callers get an empty list, not null.
        Assert.Empty(_f.Start().FeedEntries());
        _f.Ready(backscreen: false);

        var entry = Assert.Single(_f.Manager.FeedEntries());
        Assert.Equal(("s1a", "https://store.example/app?id=g1", "file:///feeds/ad/pics/g1.png?5"), (entry.SlotID, entry.AdURL, entry.ImgURL));
        Assert.Equal(33, PromoFixture.Red(_f.Manager.CachedTexture(entry.ImgURL)));
        // Images are held under the full address, timestamp included, so ?6 is another picture
        // than the ?5 held here.
        Assert.Null(_f.Manager.CachedTexture("file:///feeds/ad/pics/g1.png?6"));
    }

    [Fact]
    public void Installed_packages_come_from_the_bridge_answers_without_their_closing_separator()
    {
        // The first answer has blanks at both ends and a closing comma and must still give two
        // trimmed names. The second is nothing but separators, which counts as zero packages and
        // is logged so.
        var bridge = new FakeBridge { Answers = { ["com.orvasta."] = " com.orvasta.A,com.orvasta.B, ", ["com.tovmar."] = ",," } };
        DeviceBridge.Current = bridge;
        _f.Feed(("s1a", "g1"));
        using var log = Log.Capture();
        var m = _f.Start();

        Assert.Equal(["com.orvasta.A", "com.orvasta.B"], m.InstalledApps);
        Assert.Contains("[info] Installed package array length was 0", log.Lines);
        Assert.NotNull(_f.World.Find("JarLoaderObj"));
    }
}

/// <summary>A host bridge with canned answers.</summary>
internal sealed class FakeBridge : IDeviceBridge
{
    public readonly Dictionary<string, string> Answers = new();
    public readonly List<string> Toasts = new();
    public int Density = 160;

    /// <summary>
    /// A prefix without a canned answer gives "", so a test lists just the packages it cares about.
    /// </summary>
    public string GetPackageList(string prefix) => Answers.TryGetValue(prefix, out var a) ? a : "";
    public int GetDensity() => Density;
    /// <summary>
    /// Toasts and cancels go into one list in call order, a toast as "text/seconds", so a test can
    /// check their sequence.
    /// </summary>
    public void DisplayToast(string text, int seconds) => Toasts.Add(text + "/" + seconds);
    public void ForceEndToast() => Toasts.Add("cancel");
}
