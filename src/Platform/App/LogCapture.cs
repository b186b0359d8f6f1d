namespace SirenCity.Platform;

/// <summary>Lines logged while this capture lives; made by <see cref="Log.Capture"/>, ended by <see cref="Dispose"/>.</summary>
public sealed class LogCapture : IDisposable
{
    readonly World? _world;
    readonly int _thread;

    internal LogCapture(World? world, int thread)
    {
        _world = world;
        _thread = thread;
    }

    /// <summary>A line logged in <paramref name="world"/> on thread <paramref name="thread"/> is this capture's.</summary>
    internal bool Hears(World? world, int thread) => thread == _thread || (_world != null && world == _world);

    /// <summary>The captured lines in order, each with its level prefix ("[info] ", "[warn] ", "[error] ").</summary>
    public List<string> Lines { get; } = [];

    /// <summary>Stops collecting; the lines collected so far stay readable.</summary>
    public void Dispose() => Log.EndCapture(this);
}
