using System.Diagnostics;
using System.Runtime.ExceptionServices;
using SirenCity.Platform;

namespace SirenCity.Desktop;

/// <summary>
/// The run's start (data folder, saves, log and the first scene) on a thread of its own while the window opens
/// and the renderer starts: neither needs the other before the first frame. <see cref="Join"/> makes the world
/// current on the window's thread, where it stays, and throws there what the start threw.
/// </summary>
internal sealed class SceneStart
{
    // As much stack as the window's thread has: the scene is built as deep as it is there.
    const int StackBytes = 8 * 1024 * 1024;

    readonly GameRunner _runner;
    readonly Thread _thread;
    ExceptionDispatchInfo? _failure;
    bool _begun, _joined;

    public SceneStart(GameRunner runner)
    {
        _runner = runner;
        _thread = new Thread(Run, StackBytes) { Name = "scene start", IsBackground = true };
    }

    /// <summary>Milliseconds the start took on its own thread.</summary>
    public double Ms { get; private set; }

    public void Begin()
    {
        _begun = true;
        _thread.Start();
    }

    void Run()
    {
        var clock = Stopwatch.StartNew();
        try { _runner.Start(); }
        catch (Exception e) { _failure = ExceptionDispatchInfo.Capture(e); }
        Ms = clock.Elapsed.TotalMilliseconds;
    }

    /// <summary>Waits for the start; the world is this thread's from here on (the scope is left open).</summary>
    public void Join()
    {
        if (_joined) return;
        _joined = true;
        _thread.Join();
        _failure?.Throw();
        _runner.World.Enter();
    }

    /// <summary>Ends the run when the window failed: waits for the start, closes what it opened (what it threw is dropped).</summary>
    public void Abandon()
    {
        if (!_begun) return;
        if (!_joined)
        {
            _joined = true;
            _thread.Join();
            if (_failure != null) return;
            _runner.World.Enter();
        }
        _runner.Finish();
    }
}
