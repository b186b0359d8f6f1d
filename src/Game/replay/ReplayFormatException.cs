namespace SirenCity.Game.Replay;

/// <summary>A file that is not a replay this game can play; the message is one line a player can read.</summary>
public sealed class ReplayFormatException : Exception
{
    public ReplayFormatException(string message) : base(message) { }
}
