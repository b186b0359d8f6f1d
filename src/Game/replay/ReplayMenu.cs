using System.Globalization;
using SirenCity.Platform;

namespace SirenCity.Game.Replay;

/// <summary>
/// The records page (each emergency's best delivery: stars, seconds left, date, WATCH) and the result panels'
/// WATCH REPLAY. Watching is asked of the host, which plays the replay in a world of its own.
/// </summary>
public sealed class ReplayMenu : Component
{
    public static ReplayMenu? Instance { get => World.Instance<ReplayMenu>(); set => World.SetInstance(value); }

    public SceneObject RecordsPanel = null!;
    public readonly List<RecordRow> Rows = new();
    public SoundEmitter? Source;
    public SoundClip? Click;

    public override void onCreate() => Instance = this;

    public override void onDestroy()
    {
        if (Instance == this) Instance = null;
    }

    public override void onFrame()
    {
        // Back closes the page (the button's own hot key does the same when the keyboard is used).
        if (RecordsPanel.ActiveSelf && Input.GetButtonDown(GamepadButton.B)) CloseRecords();
    }

    ReplayLibrary Library => Object.World!.Context.Get<ReplayLibrary>();

    public void OpenRecords()
    {
        ClickSound();
        Fill();
        RecordsPanel.SetActive(true);
    }

    public void CloseRecords()
    {
        ClickSound();
        RecordsPanel.SetActive(false);
    }

    /// <summary>WATCH on the records page: the record of emergency <paramref name="index"/> (0..13).</summary>
    public void WatchRecord(int index)
    {
        ClickSound();
        Library.RequestWatch(Library.Store?.RecordOf(index)?.File);
    }

    /// <summary>WATCH REPLAY on a result panel: the mission that just ended.</summary>
    public void WatchReplay()
    {
        ClickSound();
        Library.RequestWatch(Library.LastMission);
    }

    /// <summary>Puts each emergency's record on its line.</summary>
    public void Fill()
    {
        var store = Library.Store;
        for (int i = 0; i < Rows.Count; i++)
        {
            var row = Rows[i];
            var record = store?.RecordOf(i);
            for (int s = 0; s < row.Stars.Count; s++) row.Stars[s].SetActive(record != null && s < record.Stars);
            row.SecondsText.text = record == null ? "—" : record.SecondsLeft.ToString(CultureInfo.InvariantCulture) + " s left";
            string date = record == null ? "" : record.Date.Length >= 10 ? record.Date[..10] : record.Date;
            row.DateText.text = record == null ? "not delivered yet" : record.ByAutopilot ? date + " · autopilot" : date;
            row.Watch.SetActive(record != null);
        }
    }

    void ClickSound()
    {
        if (Source != null && Click != null) Source.PlayOneShot(Click, 0.7f);
    }
}
