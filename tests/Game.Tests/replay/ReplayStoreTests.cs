/*
 * Exercises ReplayStore on a real temporary folder, one per test. Save writes a mission and
 * returns its file name, and the records file tells which missions are the best of their
 * emergency. Several tests then open a second store on the same folder, so that the answer must
 * come from disk and not from the first store's memory. The remaining cases cover damaged records
 * and a store that may not write.
 */
using SirenCity.Game.Replay;
using SirenCity.Platform;

namespace SirenCity.Game.Tests.Replay;

/// <summary>The replays folder: the oldest dropped past the cap, every record kept, the player's apart from the autopilot's.</summary>
public sealed class ReplayStoreTests : IDisposable
{
    readonly string _dir = Path.Combine(Path.GetTempPath(), "siren-store-tests-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        // The test without write access leaves no folder behind; the DirectoryNotFoundException
        // this raises is an IOException, so it is swallowed here too.
        try { Directory.Delete(_dir, true); } catch (IOException) { }
    }

    /// <summary>
    /// A failed mission gets no stars whatever its seconds; a completed one is scored by the game's
    /// own rule.
    /// </summary>
    static ReplayFile Mission(int emergency, bool completed, int secondsLeft, bool autopilot = false) => new()
    {
        Emergency = emergency,
        Completed = completed,
        SecondsLeft = secondsLeft,
        Stars = completed ? GameManager.StarsAndCoins(secondsLeft).Stars : 0,
        ByAutopilot = autopilot,
        RecordedAt = "2027-01-03 12:00",
        Prefs = "{}"u8.ToArray(),
    };

    [Fact]
    public void The_cap_drops_the_oldest_and_keeps_every_record()
    {
        // The cap does not count records. Eleven saves with a cap of 3 leave six files: records 1,
        // 3 and 5, and the newest three, 9 to 11. Files 2, 4, 6, 7 and 8 go.
        var store = new ReplayStore(_dir) { Cap = 3 };
        string? recordOf0 = store.Save(Mission(0, true, 90));          // 1: record of emergency 0
        store.Save(Mission(0, true, 60));                               // 2: slower, not a record
        string? recordOf5 = store.Save(Mission(5, true, 130));          // 3: record of emergency 5
        store.Save(Mission(5, false, 0));                               // 4: failed, never a record
        string? demo = store.Save(Mission(7, true, 20, autopilot: true)); // 5: the autopilot's record of 7
        for (int i = 0; i < 6; i++) store.Save(Mission(3, false, 0));  // 6..11: failures

        var names = store.Names();
        Assert.Contains(recordOf0!, names);
        Assert.Contains(recordOf5!, names);
        Assert.Contains(demo!, names);
        // Besides the records, the three newest.
        Assert.Equal(new[] { "mission-000001.replay", "mission-000003.replay", "mission-000005.replay", "mission-000009.replay", "mission-000010.replay", "mission-000011.replay" }, names);

        // A fresh store reads the same records back from the folder.
        var again = new ReplayStore(_dir);
        Assert.Equal(90, again.RecordOf(0)!.SecondsLeft);
        Assert.Equal(130, again.RecordOf(5)!.SecondsLeft);
        Assert.Equal(3, again.RecordOf(5)!.Stars);
        Assert.True(again.RecordOf(7)!.ByAutopilot);
        // RecordOf falls back to the autopilot's delivery where the player has none, while
        // PlayerRecordOf stays null.
        Assert.Null(again.PlayerRecordOf(7));
        // Emergency 3 only ever failed, so it has no record although some of its files are still
        // in the folder.
        Assert.Null(again.RecordOf(3));
    }

    [Theory]
    [InlineData(false, 100, 120, true)]   // the player's faster delivery takes the record
    [InlineData(false, 100, 100, false)]  // a tie keeps the older
    [InlineData(false, 100, 40, false)]   // slower
    [InlineData(true, 100, 150, false)]   // the autopilot's never counts as the player's
    public void A_delivery_is_the_record_only_if_it_leaves_more_seconds(bool autopilot, int first, int second, bool replaces)
    {
        var store = new ReplayStore(_dir);
        string? a = store.Save(Mission(2, true, first));
        string? b = store.Save(Mission(2, true, second, autopilot));
        // A fresh store must name the winning file. With 100 s then 120 s that is b; with 100 s
        // twice the comparison is strict and a stays.
        Assert.Equal(replaces ? b : a, new ReplayStore(_dir).PlayerRecordOf(2)!.File);
    }

    [Fact]
    public void Records_that_cannot_be_read_are_kept_aside_and_a_path_in_them_goes_nowhere()
    {
        Directory.CreateDirectory(_dir);
        // The first entry's file climbs out of the folder and the second is well formed, which
        // shows that a bad entry is dropped alone and does not take its neighbours with it.
        File.WriteAllText(Path.Combine(_dir, ReplayStore.RecordsFile), """
            {"player":[{"emergency":1,"file":"../../prefs/prefs.json","secondsLeft":150,"stars":3,"date":"x"},
                       {"emergency":2,"file":"mission-000004.replay","secondsLeft":99,"stars":2,"date":"2027-01-01"}]}
            """);
        var store = new ReplayStore(_dir);
        Assert.Null(store.RecordOf(1));
        Assert.Equal("mission-000004.replay", store.RecordOf(2)!.File);
        // Open checks the name itself, so a path is refused even when it never passed through the
        // records file.
        Assert.Throws<ReplayFormatException>(() => store.Open("../prefs/prefs.json"));

        // JSON cut off in the middle cannot be parsed at all: the store then starts without
        // records, and a file with the suffix .broken-1 must exist beside it.
        File.WriteAllText(Path.Combine(_dir, ReplayStore.RecordsFile), "{\"player\": [ {\"emergency\": ");
        var broken = new ReplayStore(_dir);
        Assert.Null(broken.RecordOf(2));
        Assert.True(File.Exists(Path.Combine(_dir, ReplayStore.RecordsFile + ".broken-1")));
    }

    [Fact]
    public void A_copy_that_does_not_own_the_data_folder_writes_nothing()
    {
        var store = new ReplayStore(_dir, writes: false);
        // Null tells the caller that nothing was saved. The folder must not appear either, so
        // neither the constructor nor Save may create it.
        Assert.Null(store.Save(Mission(0, true, 100)));
        Assert.False(Directory.Exists(_dir));
    }
}
