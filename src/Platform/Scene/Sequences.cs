/*
 * Drives iterators that yield Wait objects. Start runs a sequence to its first wait at once; after
 * that Update resumes waits for frames, time and operations, and EndOfFrame resumes those queued
 * in its own list. Each path goes through Advance, which takes one step and records what the
 * handle waits for next. Stopping clears IsRunning, and Compact drops such handles once the loops
 * are over.
 */
namespace SirenCity.Platform;

/// <summary>A running sequence; stop it with <see cref="Component.StopSequence"/>.</summary>
public sealed class SequenceHandle
{
    internal SequenceHandle(Component owner, IEnumerator<Wait> steps)
    {
        Owner = owner;
        Steps = steps;
    }

    internal Component Owner { get; }
    internal IEnumerator<Wait> Steps { get; }
    internal Wait? Current;
    /// <summary>
    /// Measured on the game clock or the real clock, depending on the kind of the current wait.
    /// </summary>
    internal double Until;
    internal int StartFrame;
    public bool IsRunning { get; internal set; } = true;
}

/// <summary>Runs sequences: resumes each one when its wait is over.</summary>
internal sealed class Sequences
{
    readonly World _world;
    readonly List<SequenceHandle> _running = new();
    readonly List<SequenceHandle> _endOfFrame = new();

    public Sequences(World world) => _world = world;

    public int Count => _running.Count;

    public SequenceHandle Start(Component owner, IEnumerator<Wait> steps)
    {
        var h = new SequenceHandle(owner, steps);
        // Listed before its first step runs, so a StopAll made inside that step reaches it. The
        // returned handle may already have finished.
        _running.Add(h);
        Advance(h);
        return h;
    }

    public void Stop(SequenceHandle h) => h.IsRunning = false;

    public void StopAll(Component owner)
    {
        for (int i = 0; i < _running.Count; i++)
            if (_running[i].Owner == owner) _running[i].IsRunning = false;
    }

    /// <summary>Step 6 of the frame: sequences waiting for a frame, seconds or an operation.</summary>
    public void Update()
    {
        // Sequences started during the loop have already taken their first step and lie past this
        // count.
        int count = _running.Count;
        for (int i = 0; i < count; i++)
        {
            var h = _running[i];
            if (!h.IsRunning || h.Current == null) continue;
            if (h.Owner.WasDestroyed) { h.IsRunning = false; continue; }
            // Keeps a sequence from stepping twice in one frame: a frame wait begun in onFrame of
            // frame 10 resumes in frame 11, and so does a wait of 0 seconds.
            if (Time.frameCount <= h.StartFrame) continue;
            bool due = h.Current.Kind switch
            {
                WaitKind.Frame => true,
                WaitKind.Seconds => Time.time >= h.Until,
                WaitKind.RealSeconds => Time.unscaledTime >= h.Until,
                WaitKind.Until => h.Current.Operation == null || h.Current.Operation.IsDone,
                _ => false,
            };
            if (due) Advance(h);
        }
        Compact();
    }

    /// <summary>Step 9 of the frame: sequences waiting for the end of the frame.</summary>
    public void EndOfFrame()
    {
        if (_endOfFrame.Count == 0) return;
        // Sequences that wait for the end of the frame again resume at the next frame's end.
        var batch = _endOfFrame.ToArray();
        // Emptied before the loop because Advance may queue the same handles again; clearing
        // afterwards would lose them.
        _endOfFrame.Clear();
        foreach (var h in batch)
        {
            if (!h.IsRunning || h.Owner.WasDestroyed) { h.IsRunning = false; continue; }
            Advance(h);
        }
        Compact();
    }

    void Advance(SequenceHandle h)
    {
        bool more;
        try
        {
            more = h.Steps.MoveNext();
        }
        catch (Exception e)
        {
            _world.ReportException(e, h.Owner, "sequence");
            more = false;
        }
        // The step may have stopped its own sequence, in which case the wait it just yielded is
        // dropped.
        if (!more || !h.IsRunning)
        {
            h.IsRunning = false;
            h.Current = null;
            return;
        }
        // Yielding null counts as waiting one frame.
        var w = h.Steps.Current ?? Wait.Frame;
        h.Current = w;
        h.StartFrame = Time.frameCount;
        switch (w.Kind)
        {
            // Counts from the moment of the yield, so lateness adds up: 0.5 s from 12.0 is due at
            // 12.5, but if resumed at 12.51, the next 0.5 s ends at 13.01.
            case WaitKind.Seconds: h.Until = Time.time + w.Duration; break;
            case WaitKind.RealSeconds: h.Until = Time.unscaledTime + w.Duration; break;
            case WaitKind.EndOfFrame: _endOfFrame.Add(h); break;
        }
    }

    void Compact()
    {
        // Runs backwards so that a removal shifts just the entries already checked.
        for (int i = _running.Count - 1; i >= 0; i--)
            if (!_running[i].IsRunning) _running.RemoveAt(i);
    }
}
