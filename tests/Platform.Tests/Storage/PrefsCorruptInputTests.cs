/*
 * Writes damaged store files byte by byte, opens them with Prefs and compares what survives. Cases
 * lists each kind of damage with the coins, unlock level and name that must remain, and one theory
 * takes them all through the same path: open, check values, check the single warning and the kept
 * copy, parse the rewritten store, open again in silence. Two further tests mark the limits of
 * that repair: a byte order mark is no damage, and with saves off nothing in the folder may
 * change.
 */
using System.Text;
using System.Text.Json;
using SirenCity.Platform;

namespace SirenCity.Platform.Tests.Storage;

/// <summary>
/// A store damaged by hand, by a disk or by another program: the game opens it, keeps every entry it can read,
/// logs one line, keeps the file as it was beside it and saves a clean store that any build can read.
/// </summary>
public sealed class PrefsCorruptInputTests : IDisposable
{
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "siren-prefs-bad-" + Guid.NewGuid().ToString("N"));

    public PrefsCorruptInputTests()
    {
        Log.Quiet = true;
        Directory.CreateDirectory(_folder);
    }

    private string StorePath => Path.Combine(_folder, Prefs.FileName);

    public void Dispose()
    {
        // The store returns to memory before the folder it was opened on is deleted.
        Prefs.UseMemoryOnly();
        Directory.Delete(_folder, recursive: true);
    }

    private static byte[] Bytes(string text) => Encoding.UTF8.GetBytes(text);

    /// <summary>
    /// Puts raw bytes between encoded text. A byte such as 0xF6, which UTF-8 never contains, can't
    /// come from encoding a string.
    /// </summary>
    private static byte[] Join(params byte[][] parts) => parts.SelectMany(p => p).ToArray();

    // The player's store: 5000 coins, unlock level 3, a name.
    private const string Ints = "\"ints\":{\"DriftCount\":5000,\"Unlock\":3}";

    /// <summary>Name of the case, the file, then what a player keeps: coins, unlock level and name (null: gone).</summary>
    public static TheoryData<string, byte[], int, int, string?> Cases()
    {
        // The brackets match, so depth is the only trouble. It is far past the 64 levels
        // System.Text.Json allows by default, and Unlock, which follows it, must still be found.
        string deep = new string('[', 10_000) + new string(']', 10_000);
        // The rules behind the numbers: a fraction is cut off, so 5000.5 gives 5000; a number too
        // large stops at int.MaxValue, whether it is one over or 1e400; digits in quotes still
        // count as a number. The first of two equal keys wins, but an int beats a text of the same
        // name in either order. A text that is unfinished or too long is dropped, while a bad
        // character inside one becomes U+FFFD.
        return new TheoryData<string, byte[], int, int, string?>
        {
            { "cut short in a text", Bytes("{" + Ints + ",\"strings\":{\"Name\":\"Bj"), 5000, 3, null },
            { "cut short after the coins", Bytes("{\"ints\":{\"DriftCount\":5000,\"Unl"), 5000, 0, null },
            { "invalid UTF-8 in a text", Join(Bytes("{" + Ints + ",\"strings\":{\"Name\":\"Bj"), [0xF6], Bytes("rn\"}}")), 5000, 3, "Bj\uFFFDrn" },
            { "invalid UTF-8 in a key", Join(Bytes("{\"ints\":{\"DriftCount\":5000,\"Unlock\":3,\"Bj"), [0xF6], Bytes("rn\":1}}")), 5000, 3, null },
            { "a lone surrogate escape", Bytes("{" + Ints + ",\"strings\":{\"Name\":\"A\\ud800B\"}}"), 5000, 3, "A\uFFFDB" },
            { "coins with a fraction", Bytes("{\"ints\":{\"DriftCount\":5000.5,\"Unlock\":3}}"), 5000, 3, null },
            { "coins as a text", Bytes("{\"ints\":{\"DriftCount\":\"5000\",\"Unlock\":3}}"), 5000, 3, null },
            { "coins beyond the range", Bytes("{\"ints\":{\"DriftCount\":2147483648,\"Unlock\":3}}"), int.MaxValue, 3, null },
            { "coins far beyond the range", Bytes("{\"ints\":{\"DriftCount\":1e400,\"Unlock\":3}}"), int.MaxValue, 3, null },
            { "an object where a number belongs", Bytes("{\"ints\":{\"DriftCount\":5000,\"Unlock\":{\"x\":[1]}},\"strings\":{\"Name\":\"Ann\"}}"), 5000, 0, "Ann" },
            { "a section that is not an object", Bytes("{" + Ints + ",\"floats\":[],\"strings\":{\"Name\":\"Ann\"}}"), 5000, 3, "Ann" },
            { "a number where a text belongs", Bytes("{" + Ints + ",\"strings\":{\"Name\":7}}"), 5000, 3, "7" },
            { "coins under ints and strings", Bytes("{" + Ints + ",\"strings\":{\"DriftCount\":\"lots\"}}"), 5000, 3, null },
            { "coins under strings first", Bytes("{\"strings\":{\"DriftCount\":\"lots\"}," + Ints + "}"), 5000, 3, null },
            { "coins twice under ints", Bytes("{\"ints\":{\"DriftCount\":5000,\"Unlock\":3,\"DriftCount\":7}}"), 5000, 3, null },
            { "a huge text", Bytes("{" + Ints + ",\"strings\":{\"Name\":\"" + new string('x', PrefsReader.MaxTextLength + 1) + "\"}}"), 5000, 3, null },
            { "10,000-deep nesting", Bytes("{\"ints\":{\"DriftCount\":5000,\"Deep\":" + deep + ",\"Unlock\":3}}"), 5000, 3, null },
        };
    }

    [Theory]
    [MemberData(nameof(Cases))]
    public void A_damaged_store_keeps_what_is_readable_logs_once_and_saves_a_clean_copy(string name, byte[] file, int coins, int unlock, string? player)
    {
        File.WriteAllBytes(StorePath, file);
        using var capture = Log.Capture();

        // Open does the whole repair. Save is never called in this test, yet a clean store is at
        // the path below.
        Prefs.Open(_folder);

        // The fallback of 100 appears in no case, so lost coins can't pass for kept ones.
        Assert.True(coins == Prefs.GetInt("DriftCount", 100), name + ": coins " + Prefs.GetInt("DriftCount", 100));
        Assert.Equal(unlock, Prefs.GetInt("Unlock", 0));
        // Null means the key is gone altogether, not that it holds an empty text.
        if (player == null) Assert.False(Prefs.HasKey("Name"), name);
        else Assert.Equal(player, Prefs.GetString("Name"));
        string line = Assert.Single(capture.Lines);
        Assert.StartsWith("[warn] The settings file " + StorePath + " has entries that cannot be read (", line);
        Assert.EndsWith("and the file as it was as " + StorePath + ".broken-1", line);
        // Compared as bytes, because decoding would hide a change to the invalid ones.
        Assert.Equal(file, File.ReadAllBytes(StorePath + ".broken-1"));

        // The saved store is plain JSON of the old shape: every int an int, every text a valid string.
        using (var saved = JsonDocument.Parse(File.ReadAllBytes(StorePath)))
        {
            // GetProperty throws when a section is missing, so both must be written even if the
            // damaged file had no strings. TryGetInt32 refuses 5000.5 and 2147483648.
            Assert.All(saved.RootElement.GetProperty("ints").EnumerateObject(), e => Assert.True(e.Value.TryGetInt32(out _)));
            // GetString throws on a lone surrogate escape, so such a text can't have been copied
            // over as it stood.
            Assert.All(saved.RootElement.GetProperty("strings").EnumerateObject(), e => Assert.NotNull(e.Value.GetString()));
        }
        capture.Lines.Clear();
        Prefs.Open(_folder);
        // A second warning would mean the repaired store still had something unreadable in it.
        Assert.Empty(capture.Lines);
        Assert.Equal(coins, Prefs.GetInt("DriftCount", 100));
    }

    [Fact]
    public void A_byte_order_mark_is_read_and_costs_nothing()
    {
        // These three bytes are the UTF-8 byte order mark, which some editors put at the start of
        // a file.
        byte[] file = Join([0xEF, 0xBB, 0xBF], Bytes("{" + Ints + ",\"strings\":{\"Name\":\"Ann\"}}"));
        File.WriteAllBytes(StorePath, file);
        using var capture = Log.Capture();

        Prefs.Open(_folder);

        Assert.Equal(5000, Prefs.GetInt("DriftCount"));
        Assert.Equal("Ann", Prefs.GetString("Name"));
        Assert.Empty(capture.Lines);
        // A file that is read whole must not be kept aside.
        Assert.Empty(Directory.GetFiles(_folder, "*.broken-*"));
    }

    [Fact]
    public void With_saves_off_a_damaged_store_is_read_but_the_folder_is_left_alone()
    {
        byte[] file = Bytes("{\"ints\":{\"DriftCount\":\"5000\"}}");
        File.WriteAllBytes(StorePath, file);
        using var capture = Log.Capture();

        Prefs.Open(_folder, savesEnabled: false);
        Prefs.SetInt("DriftCount", 9000);
        // True although nothing is written: with saves off this is not a failure. The new value
        // lives in memory only.
        Assert.True(Prefs.Save());

        Assert.Equal(9000, Prefs.GetInt("DriftCount"));
        Assert.Single(capture.Lines);
        Assert.Equal(file, File.ReadAllBytes(StorePath));
        // The damaged file is the one entry, so neither a kept copy nor a temporary file was left
        // behind.
        Assert.Single(Directory.GetFileSystemEntries(_folder));
    }
}
