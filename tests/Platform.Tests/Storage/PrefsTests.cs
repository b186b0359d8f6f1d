/*
 * Runs the static Prefs store against a real folder: round trips, defaults, unreadable files,
 * failed saves, links, memory-only mode and the sandbox. Prefs keeps its state between calls, so a
 * test begins by choosing a mode with Open or UseMemoryOnly, and Dispose detaches the store before
 * the folder goes. Persistence is proved by calling Open again, which reloads from disk, and
 * reading through the getters. The failure tests capture the log and check both the wording and
 * the number of lines.
 */
using SirenCity.Platform;

namespace SirenCity.Platform.Tests.Storage;

public sealed class PrefsTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for each test, so the fresh GUID gives every test an empty
    /// folder of its own.
    /// </summary>
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "siren-prefs-" + Guid.NewGuid().ToString("N"));

    public PrefsTests()
    {
        Log.Quiet = true;
        Directory.CreateDirectory(_folder);
    }

    private string StorePath => Path.Combine(_folder, Prefs.FileName);

    public void Dispose()
    {
        // Detach first: the store is static and would otherwise still point at the folder deleted
        // next.
        Prefs.UseMemoryOnly();
        Directory.Delete(_folder, recursive: true);
    }

    [Fact]
    public void Values_survive_a_save_and_a_fresh_open()
    {
        Prefs.Open(_folder);
        Prefs.SetInt("DriftCount", 100);
        Prefs.SetInt("hitcount", -3);
        Prefs.SetFloat("volume", 0.7f);
        // JSON has no number literal for NaN or the infinities, so these two values check that the
        // store can still carry them through its file.
        Prefs.SetFloat("odd", float.NaN);
        Prefs.SetFloat("far", float.NegativeInfinity);
        Prefs.SetString("name", "Ambulance \"7\" — ünïcode\n");
        Assert.True(Prefs.IsDirty);
        Assert.True(Prefs.Save());
        Assert.False(Prefs.IsDirty);

        // Empties memory, as the HasKey check confirms, so the values read after the next Open can
        // only have come from the file.
        Prefs.UseMemoryOnly();
        Assert.False(Prefs.HasKey("DriftCount"));
        Prefs.Open(_folder);

        Assert.Equal(100, Prefs.GetInt("DriftCount"));
        Assert.Equal(-3, Prefs.GetInt("hitcount"));
        Assert.Equal(0.7f, Prefs.GetFloat("volume"));
        Assert.True(float.IsNaN(Prefs.GetFloat("odd")));
        Assert.Equal(float.NegativeInfinity, Prefs.GetFloat("far"));
        Assert.Equal("Ambulance \"7\" — ünïcode\n", Prefs.GetString("name"));
        Assert.False(File.Exists(StorePath + ".tmp"));
    }

    [Fact]
    public void Missing_keys_and_keys_of_another_kind_read_as_the_default()
    {
        Prefs.UseMemoryOnly();
        Assert.Equal(100, Prefs.GetInt("DriftCount", 100));
        Assert.Equal("", Prefs.GetString("missing"));
        Prefs.SetInt("Sound", 1);
        // A key holds one kind at a time: setting the string drops the int 1, so GetInt falls back
        // to its default 7 while GetString gives "on".
        Prefs.SetString("Sound", "on");
        Assert.Equal(7, Prefs.GetInt("Sound", 7));
        Assert.Equal("on", Prefs.GetString("Sound"));
        Prefs.DeleteKey("Sound");
        Assert.False(Prefs.HasKey("Sound"));
        Prefs.SetFloat("a", 1f);
        Prefs.DeleteAll();
        Assert.False(Prefs.HasKey("a"));
    }

    [Fact]
    public void Reads_after_open_come_from_memory_without_allocating()
    {
        // Written by hand in the store's own layout, one map for each kind of value.
        File.WriteAllText(StorePath, """{"ints":{"ad_for_car":1},"floats":{},"strings":{"s":"x"}}""");
        Prefs.Open(_folder);
        // With the file gone, a getter that went back to disk would fail here.
        File.Delete(StorePath);

        Assert.Equal(1, Prefs.GetInt("ad_for_car"));
        Assert.Equal("x", Prefs.GetString("s"));
        // The reads above come first so that one-time costs such as JIT compilation fall outside
        // the measurement. The counter covers this thread alone, so tests running in parallel
        // don't disturb it.
        long before = GC.GetAllocatedBytesForCurrentThread();
        int sum = 0;
        for (int i = 0; i < 1000; i++)
        {
            // One key is present and the other missing, so both paths are measured; 1000 rounds of
            // 1 + 0 give the sum of 1000.
            sum += Prefs.GetInt("ad_for_car") + Prefs.GetInt("ad_for_fuel");
        }
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.Equal(1000, sum);
    }

    [Theory]
    [InlineData("not json at all")]
    [InlineData("")]
    [InlineData("""[1,2,3]""")]
    [InlineData("""{"ints" 5}""")]
    [InlineData("\u0000\u0007\u00ff\u0001binary")]
    public void A_store_with_nothing_readable_is_moved_aside_logged_and_replaced_by_defaults(string contents)
    {
        // Takes the first backup name, so the bad store must go to .broken-2 and leave the older
        // backup as it was.
        File.WriteAllText(StorePath + ".broken-1", "an older broken store");
        File.WriteAllText(StorePath, contents);
        using var capture = Log.Capture();

        Prefs.Open(_folder);

        Assert.Equal(100, Prefs.GetInt("DriftCount", 100));
        // The bad file is moved, not copied, and Open writes no replacement; the next Save creates
        // the new store.
        Assert.False(File.Exists(StorePath));
        Assert.Equal("an older broken store", File.ReadAllText(StorePath + ".broken-1"));
        Assert.Equal(contents, File.ReadAllText(StorePath + ".broken-2"));
        string line = Assert.Single(capture.Lines);
        Assert.StartsWith("[warn] The settings file " + StorePath + " could not be read (", line);
        Assert.EndsWith("kept it as " + StorePath + ".broken-2 and started from defaults", line);

        // Falling back to defaults must not cut the store off from its folder: a value set now
        // still reaches the disk.
        Prefs.SetInt("DriftCount", 300);
        Assert.True(Prefs.Save());
        Prefs.Open(_folder);
        Assert.Equal(300, Prefs.GetInt("DriftCount"));
    }

    [Fact]
    public void A_failed_save_keeps_the_values_and_the_next_save_retries()
    {
        Prefs.Open(_folder);
        Prefs.SetInt("Unlock", 3);
        // A folder where the file should be makes the rename fail, even for root.
        Directory.CreateDirectory(StorePath);
        using var capture = Log.Capture();

        Assert.False(Prefs.Save());

        // The store must stay dirty, since the values have not reached the disk yet.
        Assert.True(Prefs.IsDirty);
        Assert.Equal(3, Prefs.GetInt("Unlock"));
        Assert.StartsWith("[error] Cannot save the settings to " + StorePath + ": ", Assert.Single(capture.Lines));
        Assert.False(File.Exists(StorePath + ".tmp"));

        // Clears the obstacle. No value is set again, so the 3 read back shows that the second
        // Save wrote what the first could not.
        Directory.Delete(StorePath);
        Assert.True(Prefs.Save());
        Prefs.Open(_folder);
        Assert.Equal(3, Prefs.GetInt("Unlock"));
    }

    [Fact]
    public void A_save_never_writes_through_a_link_planted_in_the_store_folder()
    {
        string victim = Path.Combine(_folder, "victim.txt");
        File.WriteAllText(victim, "keep me");
        // Both links lead to victim.txt, so a save that opened either path for writing would
        // follow the link and overwrite that file.
        File.CreateSymbolicLink(StorePath + ".tmp", victim);
        File.CreateSymbolicLink(StorePath, victim);
        // A leftover temporary file under another name; the empty listing at the end requires it
        // to be gone too, not just this save's own.
        File.WriteAllText(StorePath + AtomicFile.TemporaryInfix + "left-by-a-killed-run", "{}");
        Prefs.Open(_folder);
        Prefs.SetInt("DriftCount", 700);

        Assert.True(Prefs.Save());

        Assert.Equal("keep me", File.ReadAllText(victim));
        // A null LinkTarget means the store path is now a file in its own right: the save replaced
        // the link instead of following it.
        Assert.Null(new FileInfo(StorePath).LinkTarget);
        Assert.Contains("700", File.ReadAllText(StorePath));
        Assert.Empty(Directory.GetFiles(_folder, Prefs.FileName + AtomicFile.TemporaryInfix + "*"));
    }

    [Fact]
    public void A_failing_save_is_logged_once_until_saving_works_again()
    {
        Prefs.Open(_folder);
        Directory.CreateDirectory(StorePath);
        using var capture = Log.Capture();

        // A new value in each round keeps the store dirty, so each Save has something to write and
        // fails anew.
        for (int i = 0; i < 5; i++)
        {
            Prefs.SetInt("DriftCount", 100 + i);
            Assert.False(Prefs.Save());
            Assert.True(Prefs.SaveFailing);
        }
        Directory.Delete(StorePath);
        Assert.True(Prefs.Save());

        Assert.False(Prefs.SaveFailing);
        // Six saves leave two lines: the first failure and the recovery. The four failures between
        // them add nothing.
        Assert.Equal(2, capture.Lines.Count);
        Assert.StartsWith("[error] Cannot save the settings to " + StorePath, capture.Lines[0]);
        Assert.Equal("[info] Saving the settings to " + StorePath + " works again", capture.Lines[1]);
    }

    [Fact]
    public void Memory_only_store_touches_no_disk()
    {
        // Opening the folder first makes the test meaningful: UseMemoryOnly has to drop a path
        // that was already set. The empty folder at the end also shows that Open alone creates no
        // file.
        Prefs.Open(_folder);
        Prefs.UseMemoryOnly();
        Prefs.SetInt("npa", 0);
        Assert.True(Prefs.Save());
        Assert.Null(Prefs.FilePath);
        Assert.Empty(Directory.GetFileSystemEntries(_folder));
    }

    [Fact]
    public void A_sandbox_saves_the_players_store_first_writes_nothing_and_puts_it_back()
    {
        Prefs.Open(_folder);
        Prefs.SetInt("DriftCount", 500);
        // The 500 has not been saved yet, so BeginSandbox itself must write it before the sandbox
        // starts.
        Prefs.BeginSandbox();
        Assert.Contains("500", File.ReadAllText(StorePath));

        Prefs.SetInt("DriftCount", 9999);
        Prefs.SetString("demo", "yes");
        // Inside the sandbox a set does not mark the store dirty, and Save reports success without
        // writing, so callers need no special case.
        Assert.False(Prefs.IsDirty);
        Assert.True(Prefs.Save());
        Assert.DoesNotContain("9999", File.ReadAllText(StorePath));

        // Brings back the values held before BeginSandbox: 500 returns and "demo" disappears. The
        // Open that follows checks that the disk agrees.
        Prefs.EndSandbox();
        Assert.Equal(500, Prefs.GetInt("DriftCount"));
        Assert.False(Prefs.HasKey("demo"));
        Prefs.Open(_folder);
        Assert.Equal(500, Prefs.GetInt("DriftCount"));
    }
}
