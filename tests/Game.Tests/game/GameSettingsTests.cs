/*
 * Checks how GameSettings.Load turns a folder's settings file into usable addresses, whatever
 * state that file is in. A test puts text, raw bytes or a special file at SettingsFile, calls Load
 * on the folder and compares the result with the public defaults. Where side effects matter, it
 * also reads the captured log lines and what is left on disk. Two kinds of damage are kept apart:
 * a bad value loses just itself, while a file that can't be read as settings is renamed to a
 * numbered .broken file.
 */
using SirenCity.Platform;
using SirenCity.Tests;

namespace SirenCity.Game.Tests.GameFlow;

public sealed class GameSettingsTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for each test case, so the GUID gives every case its own folder.
    /// Nothing creates it here, which lets the missing-file test start without one.
    /// </summary>
    readonly string _folder = Path.Combine(Path.GetTempPath(), "siren-settings-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        // Directory.Delete throws on a path that isn't there, hence the check. The recursive flag
        // is needed because files are still inside.
        if (Directory.Exists(_folder)) Directory.Delete(_folder, true);
    }

    string SettingsFile => Path.Combine(_folder, GameSettings.FileName);

    [Fact]
    public void A_missing_file_gives_the_defaults_and_writes_them_for_editing()
    {
        var s = GameSettings.Load(_folder);

        Assert.Equal(GameSettings.DefaultStorePageUrl, s.StorePageUrl);
        Assert.Equal(GameSettings.DefaultDeveloperPageUrl, s.DeveloperPageUrl);
        Assert.True(File.Exists(SettingsFile));
        // This second Load reads the file the first one wrote, so the defaults must survive being
        // written and parsed again.
        var again = GameSettings.Load(_folder);
        Assert.Equal(GameSettings.DefaultStorePageUrl, again.StorePageUrl);
    }

    [Fact]
    public void Addresses_in_the_file_are_used()
    {
        Directory.CreateDirectory(_folder);
        File.WriteAllText(SettingsFile, "{\"storePageUrl\": \"https://shop.example/siren\", \"developerPageUrl\": \"http://dev.example/games\"}");

        var s = GameSettings.Load(_folder);

        Assert.Equal("https://shop.example/siren", s.StorePageUrl);
        Assert.Equal("http://dev.example/games", s.DeveloperPageUrl);
    }

    /// <summary>
    /// The address is pasted into the JSON unescaped, so a new row must hold no quote or backslash.
    /// The file has no developerPageUrl, so the single log line shows that a rejected address is
    /// reported and an absent one is not.
    /// </summary>
    [Theory]
    [InlineData("file:///etc/passwd")]
    [InlineData("javascript:alert(1)")]
    [InlineData("--help")]
    [InlineData("ftp://files.example/x")]
    [InlineData("")]
    public void An_address_that_is_not_http_or_https_keeps_the_default(string address)
    {
        Directory.CreateDirectory(_folder);
        File.WriteAllText(SettingsFile, "{\"storePageUrl\": \"" + address + "\"}");
        using var log = Log.Capture();

        var s = GameSettings.Load(_folder);

        Assert.Equal(GameSettings.DefaultStorePageUrl, s.StorePageUrl);
        Assert.Equal(GameSettings.DefaultDeveloperPageUrl, s.DeveloperPageUrl);
        Assert.Single(log.Lines);
    }

    /// <summary>
    /// Rows hold a label, the file's bytes and the expected store address. Bytes are used because a
    /// lone 0xF6 can't come from encoding a string as UTF-8. That byte becomes U+FFFD with the rest
    /// of the address kept, whereas the surrogate escape and the number 5 fall back to the default.
    /// </summary>
    public static TheoryData<string, byte[], string> DamagedFiles()
    {
        static byte[] B(string text) => System.Text.Encoding.UTF8.GetBytes(text);
        // Begins with a comma and closes the object, so the text before it must end in a complete
        // value with the object still open.
        const string Dev = ",\"developerPageUrl\": \"https://dev.example/games\"}";
        return new TheoryData<string, byte[], string>
        {
            { "a lone surrogate escape", B("{\"storePageUrl\": \"https://shop.example/\\ud800\"" + Dev), GameSettings.DefaultStorePageUrl },
            { "a byte that is not UTF-8", [.. B("{\"storePageUrl\": \"https://shop.example/"), 0xF6, .. B("\"" + Dev)], "https://shop.example/\uFFFD" },
            { "a byte-order mark", [0xEF, 0xBB, 0xBF, .. B("{\"storePageUrl\": \"https://shop.example/\"" + Dev)], "https://shop.example/" },
            { "deep nesting beside", B("{\"x\": " + new string('[', 10_000) + new string(']', 10_000) + ",\"storePageUrl\": 5" + Dev), GameSettings.DefaultStorePageUrl },
        };
    }

    [Theory]
    [MemberData(nameof(DamagedFiles))]
    public void A_damaged_value_costs_only_that_value(string name, byte[] file, string store)
    {
        Directory.CreateDirectory(_folder);
        File.WriteAllBytes(SettingsFile, file);
        using var log = Log.Capture();

        var s = GameSettings.Load(_folder);

        Assert.True(store == s.StorePageUrl, name + ": " + s.StorePageUrl);
        Assert.Equal("https://dev.example/games", s.DeveloperPageUrl);
        Assert.True(log.Lines.Count <= 1, name);
    }

    [Theory]
    [InlineData(null, null)]
    [InlineData("https://promo.example/ad/1.json", "https://promo.example/ad/1.json")]
    [InlineData("file:///srv/feeds/ad/1.json", "file:///srv/feeds/ad/1.json")]
    [InlineData("javascript:alert(1)", null)]
    [InlineData("file://relative/ad/1.json", null)]
    [InlineData("ad/1.json", null)]
    [InlineData("", null)]
    public void The_promotion_feed_is_an_http_https_or_file_address_and_defaults_to_the_feed_shipped_with_the_game(string? address, string? expected)
    {
        Directory.CreateDirectory(_folder);
        File.WriteAllText(SettingsFile, address == null ? "{}" : "{\"promoFeedUrl\": \"" + address + "\"}");

        var s = GameSettings.Load(_folder);

        Assert.Equal(expected ?? GameSettings.BundledPromoFeedUrl, s.PromoFeedUrl);
        Assert.EndsWith("/promo/ad/1.json", GameSettings.BundledPromoFeedUrl, StringComparison.Ordinal);
        Assert.True(File.Exists(new Uri(GameSettings.BundledPromoFeedUrl).LocalPath), "the game ships its feed");
    }

    /// <summary>
    /// The text [1, 2] is valid JSON, but its root is an array, so it is treated like broken
    /// syntax.
    /// </summary>
    [Theory]
    [InlineData("{ not json")]
    [InlineData("[1, 2]")]
    [InlineData("")]
    public void An_unreadable_file_gives_the_defaults_is_kept_aside_and_logged_in_one_line(string content)
    {
        Directory.CreateDirectory(_folder);
        File.WriteAllText(SettingsFile, content);
        using var log = Log.Capture();

        var s = GameSettings.Load(_folder);

        Assert.Equal(GameSettings.DefaultStorePageUrl, s.StorePageUrl);
        var line = Assert.Single(log.Lines);
        Assert.Contains("broken-1", line, StringComparison.Ordinal);
        Assert.DoesNotContain('\n', line.TrimEnd());
        // Load leaves the place empty after moving the file aside; unlike the missing-file case,
        // it doesn't write the defaults in the same call.
        Assert.False(File.Exists(SettingsFile));
        Assert.Equal(content, File.ReadAllText(SettingsFile + ".broken-1"));
    }

    [Fact]
    public void A_second_broken_file_gets_a_new_name_and_the_first_stays()
    {
        Directory.CreateDirectory(_folder);
        File.WriteAllText(SettingsFile, "{ first");
        GameSettings.Load(_folder);
        File.WriteAllText(SettingsFile, "{ second");

        GameSettings.Load(_folder);

        Assert.Equal("{ first", File.ReadAllText(SettingsFile + ".broken-1"));
        Assert.Equal("{ second", File.ReadAllText(SettingsFile + ".broken-2"));
    }

    [Theory]
    [InlineData("zero")]
    [InlineData("fifo")]
    [InlineData("folder")]
    public void A_device_pipe_or_folder_in_the_files_place_gives_the_defaults_at_once_and_is_kept_aside(string kind)
    {
        Directory.CreateDirectory(_folder);
        SpecialFiles.Make(kind, SettingsFile);
        GameSettings? s = null;

        // Opening a pipe that has no writer blocks, so Load runs under a time limit instead of
        // hanging the whole run.
        SpecialFiles.Within(TimeSpan.FromSeconds(20), () => s = GameSettings.Load(_folder), SettingsFile);

        Assert.Equal(GameSettings.DefaultStorePageUrl, s!.StorePageUrl);
        string aside = SettingsFile + ".broken-1";
        // File.Exists is false for a directory, so the "folder" kind needs the second check.
        Assert.True(File.Exists(aside) || Directory.Exists(aside), "kept aside as broken-1");
    }

    [Fact]
    public void A_copy_that_does_not_own_the_data_folder_writes_and_moves_nothing()
    {
        Directory.CreateDirectory(_folder);
        var missing = GameSettings.Load(_folder, writable: false);
        Assert.False(File.Exists(SettingsFile));
        File.WriteAllText(SettingsFile, "{ broken");

        var broken = GameSettings.Load(_folder, writable: false);

        Assert.Equal(GameSettings.DefaultStorePageUrl, missing.StorePageUrl);
        Assert.Equal(GameSettings.DefaultStorePageUrl, broken.StorePageUrl);
        // Listing the whole folder rules out a .broken copy as well as a moved original.
        Assert.Equal([SettingsFile], Directory.GetFileSystemEntries(_folder));
    }
}
