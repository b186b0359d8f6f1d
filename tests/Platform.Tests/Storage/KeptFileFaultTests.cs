/*
 * Puts an obstacle or an oversized store in a fresh temporary folder, opens Prefs or
 * AdNetworkSettings on it, and checks what was moved aside, logged and saved. SpecialFiles makes
 * the obstacles and runs the opens that could block under a time limit. Log.Capture has to start
 * before the call whose lines are examined. Several tests open the folder a second time, because
 * what the next launch reads back is the real measure of a save.
 */
using System.Text;
using SirenCity.Platform;
using SirenCity.Tests;

namespace SirenCity.Platform.Tests.Storage;

/// <summary>
/// The store against what a disk, a link or another program can leave in its place: devices, pipes, folders,
/// files that cannot be read, and a store that grows past what the next launch reads.
/// </summary>
[System.Runtime.Versioning.UnsupportedOSPlatform("windows")]
public sealed class KeptFileFaultTests : IDisposable
{
    /// <summary>
    /// Reading an endless device never finishes, and opening a pipe waits for a writer. The limit
    /// turns such a hang into a failed test.
    /// </summary>
    private static readonly TimeSpan Hang = TimeSpan.FromSeconds(20);
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "siren-kept-" + Guid.NewGuid().ToString("N"));

    public KeptFileFaultTests()
    {
        Log.Quiet = true;
        Directory.CreateDirectory(_folder);
    }

    private string StorePath => Path.Combine(_folder, Prefs.FileName);

    public void Dispose()
    {
        // The store goes back to memory before its folder is deleted, and the cap that two tests
        // lower is restored for the tests that follow.
        Prefs.UseMemoryOnly();
        Prefs.FileCap = Prefs.MaxFileBytes;
        Directory.Delete(_folder, recursive: true);
    }

    [Theory]
    [InlineData("zero")]
    [InlineData("fifo")]
    [InlineData("folder")]
    public void A_device_pipe_or_folder_in_the_stores_place_is_kept_aside_and_play_starts_at_once(string kind)
    {
        SpecialFiles.Make(kind, StorePath);
        using var capture = Log.Capture();

        SpecialFiles.Within(Hang, () => Prefs.Open(_folder), StorePath);

        // The fallback of 100 comes back, so nothing was taken from the obstacle.
        Assert.Equal(100, Prefs.GetInt("DriftCount", 100));
        Assert.True(File.Exists(StorePath + ".broken-1") || Directory.Exists(StorePath + ".broken-1"), "kept aside as broken-1");
        Assert.Contains(capture.Lines, l => l.Contains("kept it as " + StorePath + ".broken-1", StringComparison.Ordinal));
        // With the obstacle moved away its place is free, and an ordinary save must work there.
        Prefs.SetInt("DriftCount", 250);
        Assert.True(Prefs.Save());
        Assert.Contains("\"DriftCount\":250", File.ReadAllText(StorePath));
    }

    public static TheoryData<string> UnreadableKinds()
    {
        var kinds = new TheoryData<string> { "io error" };
        // Without read permission a file is unreadable only to a user who is not root.
        if (!SpecialFiles.RunningAsRoot) kinds.Add("no permission");
        return kinds;
    }

    [Theory]
    [MemberData(nameof(UnreadableKinds))]
    public void A_store_that_exists_but_cannot_be_read_is_kept_aside_before_anything_is_saved(string kind)
    {
        if (kind == "no permission")
        {
            File.WriteAllText(StorePath, "{\"ints\":{\"DriftCount\":5000}}");
            // No one but root can read the contents now, yet the file can still be renamed,
            // because that depends on the folder's permissions.
            File.SetUnixFileMode(StorePath, UnixFileMode.None);
        }
        else
        {
            SpecialFiles.Make(kind, StorePath);
        }
        // Null for a regular file. For a link this is where it points, noted now because the path
        // will hold the fresh store later.
        var original = new FileInfo(StorePath).LinkTarget;
        using var capture = Log.Capture();

        Prefs.Open(_folder);
        Prefs.SetInt("DriftCount", 100);
        Assert.True(Prefs.Save());

        // The player's file is beside the fresh store, as it was.
        string aside = StorePath + ".broken-1";
        // The same target on the kept entry shows that the link itself was moved and not replaced
        // by a copy of what it led to.
        if (original != null) Assert.Equal(original, new FileInfo(aside).LinkTarget);
        else Assert.True(File.Exists(aside));
        Assert.Contains(capture.Lines, l => l.Contains("kept it as " + aside, StringComparison.Ordinal));
    }

    [Fact]
    public void A_store_that_cannot_be_read_nor_moved_is_never_saved_over_and_the_saves_say_so()
    {
        if (SpecialFiles.RunningAsRoot) return; // root moves and reads anything: the case cannot be made here
        File.WriteAllText(StorePath, "{\"ints\":{\"DriftCount\":5000}}");
        File.SetUnixFileMode(StorePath, UnixFileMode.None);
        // Renaming needs write permission on the folder. Without it the unreadable store can't be
        // moved aside, while execute still lets paths inside be reached.
        File.SetUnixFileMode(_folder, UnixFileMode.UserRead | UnixFileMode.UserExecute);
        try
        {
            Prefs.Open(_folder);
            Prefs.SetInt("DriftCount", 100);
            // Saving has to fail here: success would mean the 5000 coins had been replaced by 100.
            Assert.False(Prefs.Save());
            Assert.True(Prefs.SaveFailing);
        }
        finally
        {
            // Permissions come back even when an assertion fails; otherwise Dispose could not
            // delete the folder, and the check below could not read the file.
            File.SetUnixFileMode(_folder, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
            File.SetUnixFileMode(StorePath, UnixFileMode.UserRead | UnixFileMode.UserWrite);
        }
        Assert.Equal("{\"ints\":{\"DriftCount\":5000}}", File.ReadAllText(StorePath));
    }

    [Fact]
    public void A_store_read_just_under_the_cap_is_saved_under_it_and_reads_back_whole()
    {
        Prefs.FileCap = 64 * 1024;
        // Compact, as a store is written, and close to the cap: an indented save would be far over it.
        var file = new StringBuilder("{\"ints\":{");
        int keys = 0;
        // The 64 spare characters cover what comes after the loop's last test: one more entry of
        // at most 13 characters and the 36 bytes of the strings section.
        while (file.Length < Prefs.FileCap - 64)
        {
            if (keys > 0) file.Append(',');
            file.Append("\"k").Append(keys).Append("\":").Append(keys);
            keys++;
        }
        file.Append("},\"strings\":{\"Name\":\"Bj\u00f6rn \u00e9t\u00e9\"}}");
        File.WriteAllText(StorePath, file.ToString());
        Assert.True(new FileInfo(StorePath).Length <= Prefs.FileCap);

        Prefs.Open(_folder);
        // Changing 0 to 1 gives the save something new without making the file longer.
        Prefs.SetInt("k0", 1);
        Assert.True(Prefs.Save());
        Assert.True(new FileInfo(StorePath).Length <= Prefs.FileCap, "saved at " + new FileInfo(StorePath).Length + " bytes");

        using var capture = Log.Capture();
        Prefs.Open(_folder);
        Assert.Empty(capture.Lines);
        // The last key sits at the far end of the numbers, so a store cut short or trimmed would
        // lose it.
        Assert.Equal(keys - 1, Prefs.GetInt("k" + (keys - 1), -1));
        Assert.Equal("Bj\u00f6rn \u00e9t\u00e9", Prefs.GetString("Name"));
    }

    [Fact]
    public void A_store_grown_past_the_cap_drops_its_longest_texts_names_them_and_keeps_the_coins()
    {
        Prefs.FileCap = 16 * 1024;
        Prefs.Open(_folder);
        Prefs.SetInt("DriftCount", 14745);
        Prefs.SetString("Small", "kept");
        // 12,288 bytes here and 1,024 control characters below make 13,312, under the cap of
        // 16,384. Escaping turns the latter into 6,144 bytes and the sum into 18,432, so the size
        // must be judged as written. Dropping this text alone is enough.
        Prefs.SetString("Huge", new string('x', 12 * 1024));
        // Control characters are written as six-byte escapes.
        Prefs.SetString("Escaped", new string('\u0001', 1024));
        using var capture = Log.Capture();

        Assert.True(Prefs.Save());

        Assert.True(new FileInfo(StorePath).Length <= Prefs.FileCap, "saved at " + new FileInfo(StorePath).Length + " bytes");
        // One warning for the whole save, which has to name the text that was lost.
        string line = Assert.Single(capture.Lines);
        Assert.StartsWith("[warn] The settings would be saved at ", line);
        Assert.Contains("\"Huge\"", line);
        Prefs.Open(_folder);
        Assert.Equal(14745, Prefs.GetInt("DriftCount"));
        Assert.Equal("kept", Prefs.GetString("Small"));
        Assert.False(Prefs.HasKey("Huge"));
    }

    [Fact]
    public void A_text_the_next_launch_would_drop_is_not_saved_and_is_named()
    {
        Prefs.Open(_folder);
        Prefs.SetInt("DriftCount", 700);
        // One character over the longest text the reader accepts. The file cap is not what stops
        // it.
        Prefs.SetString("Long", new string('z', PrefsReader.MaxTextLength + 1));
        using var capture = Log.Capture();

        Assert.True(Prefs.Save());

        Assert.Contains(capture.Lines, l => l.StartsWith("[warn] Texts longer than", StringComparison.Ordinal) && l.Contains("\"Long\"", StringComparison.Ordinal));
        // Cleared so that the silence checked next belongs to the second open alone.
        capture.Lines.Clear();
        Prefs.Open(_folder);
        Assert.Empty(capture.Lines);
        Assert.Equal(700, Prefs.GetInt("DriftCount"));
        Assert.Empty(Directory.GetFiles(_folder, "*.broken-*"));
    }

    [Theory]
    [InlineData("prefs")]
    [InlineData("ads")]
    public void The_first_file_kept_aside_is_broken_1_for_every_store(string store)
    {
        string path = store == "prefs" ? StorePath : Path.Combine(_folder, AdNetworkSettings.FileName);
        File.WriteAllText(path, "{ not json");

        if (store == "prefs") Prefs.Open(_folder);
        else AdNetworkSettings.Load(_folder);

        Assert.Equal("{ not json", File.ReadAllText(path + ".broken-1"));
        // Numbering starts at 1 for both stores.
        Assert.False(File.Exists(path + ".broken-0"));
    }

    [Theory]
    [InlineData("zero")]
    [InlineData("fifo")]
    public void The_ad_settings_read_only_a_regular_file(string kind)
    {
        string path = Path.Combine(_folder, AdNetworkSettings.FileName);
        SpecialFiles.Make(kind, path);
        AdNetworkSettings? settings = null;

        SpecialFiles.Within(Hang, () => settings = AdNetworkSettings.Load(_folder), path);

        // The default latency shows that nothing was read from the obstacle.
        Assert.Equal(AdNetworkSettings.DefaultLoadLatency, settings!.LoadLatency);
        // LinkTarget looks at the link itself, so a kept link counts even where File.Exists says
        // no about what it points to.
        Assert.True(File.Exists(path + ".broken-1") || new FileInfo(path + ".broken-1").LinkTarget != null);
    }
}
