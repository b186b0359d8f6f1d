namespace SirenCity.Platform;

/// <summary>
/// Work on a thread of its own, its answer (or what it threw) as a task. PERF: for the start's work beside the
/// window: the thread pool's own start would cost the waiting thread more than one thread does.
/// </summary>
public static class ThreadWork
{
    /// <summary>Starts <paramref name="work"/> on a background thread named <paramref name="name"/> (0 bytes: the default stack).</summary>
    public static Task<T> Start<T>(string name, Func<T> work, int stackBytes = 0)
    {
        var done = new TaskCompletionSource<T>(TaskCreationOptions.RunContinuationsAsynchronously);
        new Thread(() =>
        {
            try { done.SetResult(work()); }
            catch (Exception e) { done.SetException(e); }
        }, stackBytes) { Name = name, IsBackground = true }.Start();
        return done.Task;
    }
}
