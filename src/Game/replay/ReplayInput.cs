using SirenCity.Platform;

namespace SirenCity.Game.Replay;

/// <summary>Feeds a replay's frames to the game one at a time: each frame the input it was recorded with.</summary>
public sealed class ReplayInput : IInputBackend
{
    readonly byte[] _data;
    int _at;

    public ReplayInput(ReplayFile replay)
    {
        Replay = replay;
        _data = replay.Frames;
    }

    public ReplayFile Replay { get; }
    /// <summary>The frame to be stepped next, once <see cref="Next"/> has read it.</summary>
    public ReplayFrame Frame { get; } = new();
    /// <summary>Frames read so far.</summary>
    public int Played { get; private set; }
    public bool Finished => Played >= Replay.FrameCount;

    /// <summary>Reads the next frame; throws <see cref="FormatException"/> if the frames are damaged.</summary>
    public void Next()
    {
        if (Finished) throw new InvalidOperationException("the replay has no more frames");
        FrameCodec.Read(_data, ref _at, Frame);
        Played++;
    }

    public void Sample(InputState state) => state.CopyFrom(Frame.Input);
}
