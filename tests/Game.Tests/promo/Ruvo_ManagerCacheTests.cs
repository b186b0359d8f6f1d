/*
 * Checks how an image address becomes a cache file name, and when the manager reads, touches,
 * replaces or deletes files in promo-cache/. The naming tests call SplitImageAddress and
 * LocalFileName directly. The others place feeds, pictures and cache files in the fixture's
 * in-memory file system, start the manager and then inspect its textures and the files left
 * behind. File ages come from that file system's own clock, which the tests move by hand, so no
 * test has to wait.
 */
using System.Text.RegularExpressions;
using SirenCity.Game.Promo;
using SirenCity.Platform;

namespace SirenCity.Game.Tests.Promo;

/// <summary>The banner images in memory and in promo-cache/: names, timestamps, hits, bad files and the clean-up.</summary>
[Collection(RunsAlone.Name)]
public sealed partial class Ruvo_ManagerCacheTests : IDisposable
{
    readonly PromoFixture _f = new();

    public void Dispose() => _f.Dispose();

    /// <summary>
    /// Accepts a stem of 1 to 80 plain characters, an underscore, the timestamp with an optional
    /// minus, and an optional extension of up to 8 characters: racer_17.png and racer_4 both match.
    /// Dots elsewhere, slashes, spaces and percent signs do not.
    /// </summary>
    [GeneratedRegex(@"^[A-Za-z0-9_-]{1,80}_-?[0-9]{1,11}(\.[A-Za-z0-9]{1,8})?$")]
    private static partial Regex SafeName();

    /// <summary>
    /// The text between the first and second question mark is the timestamp; without one, or when
    /// it is no number as in "v=3", the stamp is 0. "racer.png?17?x" gives 17, and the stamp goes
    /// between stem and extension: racer_17.png.
    /// </summary>
    [Theory]
    [InlineData("https://cdn.example/banners/racer.png", "https://cdn.example/banners/racer.png", 0, "racer_0.png")]
    [InlineData("https://cdn.example/banners/racer.png?17", "https://cdn.example/banners/racer.png", 17, "racer_17.png")]
    [InlineData("https://cdn.example/banners/racer.png?17?x", "https://cdn.example/banners/racer.png", 17, "racer_17.png")]
    [InlineData("https://cdn.example/banners/racer.png?v=3", "https://cdn.example/banners/racer.png", 0, "racer_0.png")]
    [InlineData("https://cdn.example/banners/racer?4", "https://cdn.example/banners/racer", 4, "racer_4")]
    public void Image_addresses_split_into_base_and_timestamp_and_name_their_cache_file(string address, string expectedBase, int expectedStamp, string expectedName)
    {
        Ruvo_Manager.SplitImageAddress(address, out string baseAddress, out int stamp);
        Ruvo_Manager.LocalFileName(baseAddress, stamp, out _, out _, out string name);

        Assert.Equal((expectedBase, expectedStamp, expectedName), (baseAddress, stamp, name));
    }

    [Theory]
    [InlineData("https://evil.example/..")]
    [InlineData("https://evil.example/a/..%2F..%2F..%2Fprefs%2Fprefs.json")]
    [InlineData("https://evil.example/a\\..\\..\\prefs.json")]
    [InlineData("https://evil.example/CON.png")]
    [InlineData("https://evil.example/nul")]
    [InlineData("https://evil.example/")]
    [InlineData("https://evil.example/.png")]
    [InlineData("https://evil.example/banner.p/n/g")]
    [InlineData("https://evil.example/ba nner\u0000\u00e9.png")]
    [InlineData("https://evil.example/banner.png%00.exe")]
    public void A_hostile_image_address_gives_a_short_safe_name_inside_the_cache_folder(string baseAddress)
    {
        Ruvo_Manager.LocalFileName(baseAddress, 9, out _, out _, out string name);
        // GetFullPath resolves dot segments and separators, so a name that climbed out of the
        // folder or into a subfolder would give a different parent below.
        string path = Path.GetFullPath(Path.Combine(PromoFixture.Cache, name));

        Assert.Matches(SafeName(), name);
        Assert.Equal(PromoFixture.Cache, Path.GetDirectoryName(path));
        // Windows reserves these device names in either case and also with an extension, so the
        // name is upper-cased first. The test is stricter than that: CON.png with stamp 9 may not
        // become CON_9.png either.
        Assert.DoesNotMatch("^(CON|PRN|AUX|NUL|COM[0-9]|LPT[0-9])(_|\\.|$)", name.ToUpperInvariant());
    }

    [Fact]
    public void A_huge_name_is_bounded_and_names_changed_to_fit_stay_apart()
    {
        string longName = "https://cdn.example/" + new string('a', 10_000) + ".png";
        Ruvo_Manager.LocalFileName(longName, 1, out _, out _, out string a);
        // Differs from the first name only after 10,000 equal letters, so plain cutting would give
        // both the same file.
        Ruvo_Manager.LocalFileName(longName.Replace(".png", "b.png", StringComparison.Ordinal), 1, out _, out _, out string b);
        // A space and a plus are both outside the allowed characters. Replacing each with the same
        // substitute would make these two names collide, and one game would show the other's
        // picture.
        Ruvo_Manager.LocalFileName("https://cdn.example/x y.png", 1, out _, out _, out string c);
        Ruvo_Manager.LocalFileName("https://cdn.example/x+y.png", 1, out _, out _, out string d);

        Assert.True(a.Length <= 100, a);
        Assert.NotEqual(a, b);
        Assert.NotEqual(c, d);
    }

    [Fact]
    public void A_downloaded_image_is_written_once_and_a_new_choice_of_held_images_needs_no_request_and_ends_in_its_frame()
    {
        _f.Feed(("s2a", "g2"), ("s1a", "g1"));
        var m = _f.Start();
        _f.Ready(backscreen: false);
        // The main banners are ready already; this lets the other sequences end, so that none is
        // still reading when the files are deleted.
        Assert.True(_f.Settle());
        Assert.Equal(["/data/promo-cache/g1_5.png", "/data/promo-cache/g2_5.png"], _f.Files.ListFiles(PromoFixture.Cache));

        // The sources and the cache files go; what is held in memory still serves.
        foreach (string p in _f.Files.AllFiles()) if (p.StartsWith("/feeds/ad/img/", StringComparison.Ordinal) || p.StartsWith(PromoFixture.Cache, StringComparison.Ordinal)) _f.Files.Delete(p);
        m.ResetMainBanners();
        // One frame has to be enough, because both pictures are in memory and nothing is left to
        // wait for.
        _f.Step();

        Assert.True(m.Main_RuvoReady);
        Assert.Equal(["g1", "g2"], m.Main_BannerTextures.ConvertAll(t => Path.GetFileNameWithoutExtension(t!.Name)));
    }

    [Fact]
    public void A_cache_file_from_an_earlier_launch_is_used_and_touched()
    {
        _f.Feed(("s1a", "g1"));
        // Red 200 marks the cached copy, so the texture's colour tells whether it came from this
        // file or from the feed's picture.
        _f.Files.WriteAllBytes(PromoFixture.Cache + "/g1_5.png", PromoFixture.Png(200));
        _f.Files.Advance(TimeSpan.FromDays(20));
        var m = _f.Start();
        _f.Ready(backscreen: false);

        Assert.Equal(200, PromoFixture.Red(m.Main_BannerTextures[0]));
        // Written 20 days ago by the file system's clock, the file now carries the current time.
        // Use restarts its 30 days; otherwise the clean-up could take it ten days later although
        // it is still being shown.
        Assert.Equal(_f.Files.UtcNow, _f.Files.GetLastWriteTimeUtc(PromoFixture.Cache + "/g1_5.png"));
    }

    [Fact]
    public void A_corrupt_cache_file_is_deleted_and_the_image_downloaded_again_at_once()
    {
        _f.Feed(("s1a", "g1"));
        _f.Text(PromoFixture.Cache + "/g1_5.png", "half a png");
        var m = _f.Start();
        _f.Ready(backscreen: false);

        Assert.Equal(PromoFixture.Colour("g1"), PromoFixture.Red(m.Main_BannerTextures[0]));
        // The cache file holds the source's exact bytes again, so the next launch finds a good
        // file under the same name.
        Assert.Equal(PromoFixture.Png(PromoFixture.Colour("g1")), _f.Files.ReadAllBytes(PromoFixture.Cache + "/g1_5.png"));
    }

    [Fact]
    public void A_corrupt_cache_file_that_cannot_be_deleted_still_ends_in_a_download_not_a_loop()
    {
        _f.Feed(("s1a", "g1"));
        _f.Text(PromoFixture.Cache + "/g1_5.png", "half a png");
        // Set after the feed and the bad file are written, since those writes must succeed. From
        // here on the bad file stays, so looking in the cache again would find it each time.
        _f.Files.ReadOnly = true;
        var m = _f.Start();

        Assert.True(_f.Settle());
        Assert.True(m.Main_RuvoReady);
        Assert.Equal(PromoFixture.Colour("g1"), PromoFixture.Red(m.Main_BannerTextures[0]));
    }

    [Fact]
    public void A_new_timestamp_downloads_into_a_new_file_and_the_old_one_stays()
    {
        _f.Feed(("s1a", "g1"));
        // The feed's address carries stamp 5, so g1_4.png is a different name and no hit. Its age
        // is far below 30 days, so it survives as well.
        _f.Files.WriteAllBytes(PromoFixture.Cache + "/g1_4.png", PromoFixture.Png(9));
        _f.Start();
        _f.Ready(backscreen: false);

        Assert.Equal(["/data/promo-cache/g1_4.png", "/data/promo-cache/g1_5.png"], _f.Files.ListFiles(PromoFixture.Cache));
    }

    [Fact]
    public void The_clean_up_deletes_cache_files_30_days_old_to_the_second_and_nothing_outside_the_cache()
    {
        var m = _f.Start();
        var now = _f.Files.UtcNow;
        // Sets the clock back by the wanted age before writing, because the file system stamps a
        // file with its current time.
        void File(string path, TimeSpan age)
        {
            _f.Files.UtcNow = now - age;
            _f.Files.WriteAllBytes(path, [1]);
        }
        // Exactly 30 days is old enough and one second less is not. The extension plays no part,
        // so notes.txt goes too, while a file in a subfolder stays.
        File(PromoFixture.Cache + "/old_1.png", TimeSpan.FromDays(30));
        File(PromoFixture.Cache + "/young_1.png", TimeSpan.FromDays(30) - TimeSpan.FromSeconds(1));
        File(PromoFixture.Cache + "/notes.txt", TimeSpan.FromDays(400));
        File(PromoFixture.Cache + "/sub/deep_1.png", TimeSpan.FromDays(400));
        File(PromoFixture.Data + "/prefs/prefs.json", TimeSpan.FromDays(400));
        File(PromoFixture.Data + "/settings.json", TimeSpan.FromDays(400));
        // The clock must be back at the present before the clean-up, which measures ages against
        // it.
        _f.Files.UtcNow = now;

        m.CleanOldCacheData();

        Assert.True(m.CacheCleanedThisSession);
        Assert.Equal(["/data/prefs/prefs.json", "/data/promo-cache/sub/deep_1.png", "/data/promo-cache/young_1.png", "/data/settings.json"],
            Array.FindAll(_f.Files.AllFiles(), p => p.StartsWith(PromoFixture.Data, StringComparison.Ordinal)));
    }

    [Fact]
    public void The_clean_up_runs_once_when_both_kinds_are_first_ready()
    {
        // Three distinct games are what the backscreen needs to become ready; with fewer, the
        // moment when both kinds are ready would not come.
        _f.Feed(("s3a", "g3"), ("s2a", "g2"), ("s1a", "g1"));
        _f.Files.WriteAllBytes(PromoFixture.Cache + "/stale_1.png", [1]);
        _f.Files.Advance(TimeSpan.FromDays(31));
        var m = _f.Start();
        _f.Ready();

        Assert.True(m.CacheCleanedThisSession);
        Assert.False(_f.Files.Exists(PromoFixture.Cache + "/stale_1.png"));
    }
}
