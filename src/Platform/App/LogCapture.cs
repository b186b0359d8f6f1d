namespace SirenCity.Platform;

/// <summary>Lines logged while this capture lives; made by <see cref="Log.Capture"/>, ended by <see cref="Dispose"/>.</summary>
public sealed class LogCapture : IDisposable
{
    internal LogCapture()
    {
    }

    /// <summary>The captured lines in order, each with its level prefix ("[info] ", "[warn] ", "[error] ").</summary>
    public List<string> Lines { get; } = [];

    /// <summary>Stops collecting; the lines collected so far stay readable.</summary>
    public void Dispose() => Log.EndCapture(this);
}
