namespace SirenCity.Game.Replay;

/// <summary>
/// What the game knows of replays in this run (kept in the run context): the store, the last mission's replay and
/// a replay the player asked to watch, which the host plays (the game itself never leaves its world).
/// </summary>
public sealed class ReplayLibrary
{
    /// <summary>The replays folder; null when the run keeps no replays.</summary>
    public ReplayStore? Store;
    /// <summary>The replay of the mission that ended last, by name.</summary>
    public string? LastMission;
    /// <summary>Set by WATCH: the name of the replay to play; the host takes it.</summary>
    public string? WatchRequested;
    /// <summary>This world is a replay being watched or checked: nothing asked of it leaves it.</summary>
    public bool Playing;
    /// <summary>The file name of the replay this world plays, if known: a record does not race its own replay.</summary>
    public string? Watching;

    public void RequestWatch(string? name)
    {
        if (Playing || name == null || !ReplayStore.IsReplayName(name)) return;
        WatchRequested = name;
    }
}
