/*
 * Checks that an unusable replay file is refused both in-process, by ReplayStore.ReadFile, and by
 * a headless game started as its own process. Make builds the bytes for each kind listed in Files,
 * and the message thrown by the in-process read becomes the text expected on the game's standard
 * error. The data folder is listed before and after the process runs, so an added, removed or
 * altered file fails the test. Each test instance works in its own temp folder, which Dispose
 * deletes.
 */
using System.Text;
using SirenCity.Game.Replay;

namespace SirenCity.Desktop.Tests;

/// <summary>A file that is no replay of this game is refused with one line, exit 1, and the data folder as it was.</summary>
public sealed class ReplayRefusalTests : IDisposable
{
    readonly string _dir = Path.Combine(Path.GetTempPath(), "siren-refusal-tests-" + Guid.NewGuid().ToString("N"));

    public ReplayRefusalTests() => Directory.CreateDirectory(_dir);

    public void Dispose()
    {
        try { Directory.Delete(_dir, true); } catch (IOException) { }
    }

    static byte[] Good()
    {
        var f = new ReplayFile { Seed = 3, FrameCount = 1, Frames = new byte[] { 0 }, Prefs = "{}"u8.ToArray() };
        f.Figures.Add(("coins", "100"));
        return f.ToBytes();
    }

    /// <summary>
    /// Each reason is matched as the start of the message, so the version row can stop just before
    /// the running game's own version.
    /// </summary>
    public static TheoryData<string, string> Files => new()
    {
        { "corrupt", "it is damaged (its checksum does not match)" },
        { "truncated", "the file is cut short" },
        { "future", "it was written by a newer version of the game (replay format 99; this game reads 1)" },
        { "version", "it was recorded by version 0.0.1-elsewhere of the game; this is version " },
        { "foreign", "it is not a Siren City replay" },
        { "empty", "it is not a Siren City replay" },
        { "missing", "there is no such file" },
    };

    static byte[]? Make(string kind)
    {
        var bytes = Good();
        switch (kind)
        {
            // XOR with a non-zero mask changes the byte whatever it held, and the length stays the
            // same.
            case "corrupt": bytes[^3] ^= 0x55; return bytes;
            case "truncated": return bytes[..(bytes.Length - 10)];
            // The byte after the magic holds the format number. The checksum is not renewed, so
            // this row also requires the format to be judged before the checksum.
            case "future": bytes[ReplayFile.Magic.Length] = 99; return bytes;
            case "version": return new ReplayFile { GameVersion = "0.0.1-elsewhere", Prefs = "{}"u8.ToArray() }.ToBytes();
            case "foreign": return Encoding.UTF8.GetBytes("{\"ints\":{\"DriftCount\":100}}");
            case "empty": return Array.Empty<byte>();
            // "missing" lands here: null tells the test to write no file at all.
            default: return null;
        }
    }

    [Theory]
    [MemberData(nameof(Files))]
    public void A_file_that_is_no_replay_of_this_game_is_refused_in_one_line(string kind, string why)
    {
        var data = Path.Combine(_dir, "data");
        Directory.CreateDirectory(Path.Combine(data, "prefs"));
        File.WriteAllText(Path.Combine(data, "prefs", "prefs.json"), "{\"ints\":{\"DriftCount\":4321}}");
        var path = Path.Combine(_dir, kind + ".replay");
        if (Make(kind) is { } bytes) File.WriteAllBytes(path, bytes);

        // In-process first: the reader names the fault.
        var e = Assert.Throws<ReplayFormatException>(() => ReplayStore.ReadFile(path));
        Assert.StartsWith(why, e.Message, StringComparison.Ordinal);
        Assert.DoesNotContain('\n', e.Message);

        var before = Listing(data);
        using var game = GameProcess.Start("--headless", "--data-dir", data, "--replay", path);
        // Read to the end before waiting, because a child blocked on a full pipe would never exit.
        string err = game.StandardError.ReadToEnd();
        Assert.True(game.WaitForExit(60_000));
        Assert.Equal(1, game.ExitCode);
        Assert.Equal($"siren-city: cannot play {path}: {e.Message}", err.TrimEnd('\n'));
        Assert.Equal(before, Listing(data));
    }

    /// <summary>
    /// Sorted, since enumeration order is not guaranteed; a file carries the hash of its content
    /// and a folder a slash, so two listings can be compared as strings.
    /// </summary>
    static string Listing(string folder) => string.Join("\n", Directory.EnumerateFileSystemEntries(folder, "*", SearchOption.AllDirectories)
        .Order(StringComparer.Ordinal)
        .Select(p => p + (File.Exists(p) ? " " + Convert.ToHexString(System.Security.Cryptography.SHA256.HashData(File.ReadAllBytes(p))) : "/")));
}
