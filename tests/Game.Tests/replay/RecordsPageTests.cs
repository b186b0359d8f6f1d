/*
 * Saves two deliveries through one ReplayStore, then opens the records page in a PlayHarness world
 * whose ReplayLibrary reads the same folder. The rows are compared with what was saved, and
 * pressing a WATCH button must leave the file's name in WatchRequested for the host to pick up.
 * The store has to be in the library before the page opens, because the rows show what it holds.
 */
using SirenCity.Game.Replay;
using SirenCity.Game.Tests.GameFlow;
using SirenCity.Platform;

namespace SirenCity.Game.Tests.Replay;

/// <summary>The records page as a player opens it from the title: each emergency's line, and WATCH asking the host to play.</summary>
public sealed class RecordsPageTests : IDisposable
{
    readonly string _dir = Path.Combine(Path.GetTempPath(), "siren-records-page-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        try { Directory.Delete(_dir, true); } catch (IOException) { }
    }

    /// <summary>
    /// Stars come from the game's own scoring, so a row can be checked against the seconds: 100 s
    /// left gives 2 stars and 130 s gives 3.
    /// </summary>
    static ReplayFile Delivery(int emergency, int secondsLeft, bool autopilot) => new()
    {
        Emergency = emergency,
        Completed = true,
        SecondsLeft = secondsLeft,
        Stars = GameManager.StarsAndCoins(secondsLeft).Stars,
        ByAutopilot = autopilot,
        RecordedAt = "2027-01-02 18:30",
        Prefs = "{}"u8.ToArray(),
    };

    [Fact]
    public void The_page_lists_each_record_and_WATCH_asks_for_its_replay()
    {
        var store = new ReplayStore(_dir);
        string mine = store.Save(Delivery(3, 100, autopilot: false))!;
        store.Save(Delivery(5, 130, autopilot: true));
        using var h = new PlayHarness();
        var library = h.World.Context.Get<ReplayLibrary>();
        library.Store = new ReplayStore(_dir);
        h.Step();
        h.Press("OpenRecords");
        var rows = h.World.FindObjectOfType<ReplayMenu>()!.Rows;
        Assert.Equal(14, rows.Count);

        int Stars(RecordRow r) => r.Stars.Count(s => s.ActiveSelf);
        // Rows are indexed by emergency from zero, so emergency 3 is rows[3] and row 0, never
        // delivered, shows the empty form.
        Assert.Equal((2, "100 s left", "2027-01-02", true), (Stars(rows[3]), rows[3].SecondsText.text, rows[3].DateText.text, rows[3].Watch.ActiveSelf));
        Assert.Equal((3, "130 s left", "2027-01-02 · autopilot"), (Stars(rows[5]), rows[5].SecondsText.text, rows[5].DateText.text));
        Assert.Equal((0, "—", "not delivered yet", false), (Stars(rows[0]), rows[0].SecondsText.text, rows[0].DateText.text, rows[0].Watch.ActiveSelf));

        // Button names count from one: WatchRecord_4 belongs to rows[3], the delivery saved as
        // mine.
        h.Press("WatchRecord_4");
        Assert.Equal(mine, library.WatchRequested);
        h.Press("CloseRecords");
        Assert.True(h.Gm.newMaineMenu.ActiveSelf);

        // A world that is itself a replay asks for nothing.
        library.WatchRequested = null;
        library.Playing = true;
        ReplayMenu.Instance!.WatchRecord(3);
        Assert.Null(library.WatchRequested);
    }
}
