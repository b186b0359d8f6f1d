namespace SirenCity.Game.Replay;

/// <summary>The best delivery of one emergency: the replay that holds it and what it scored.</summary>
public sealed class ReplayRecord
{
    public int Emergency;
    /// <summary>The replay's name in the replays folder (one of ours, never a path).</summary>
    public string File = "";
    public int SecondsLeft;
    public int Stars;
    public string Date = "";
    public bool ByAutopilot;
}
