using System.Diagnostics;
using System.Text;

namespace SirenCity.Desktop;

/// <summary>What the first frame waited for: milliseconds from the process's start to each step, and each step's own share.</summary>
internal sealed class StartupPhases
{
    readonly List<(string Name, double Ms)> _marks = new();
    readonly double _startMs = (DateTime.Now - Process.GetCurrentProcess().StartTime).TotalMilliseconds;
    readonly Stopwatch _clock = Stopwatch.StartNew();

    /// <summary>Milliseconds from the process's start to this object's making (the runtime's own start and the JIT of Main).</summary>
    public double StartMs => _startMs;

    public void Mark(string name) => _marks.Add((name, _clock.Elapsed.TotalMilliseconds));

    public override string ToString()
    {
        var sb = new StringBuilder();
        sb.Append($"runtime {_startMs:0} ms");
        double last = 0;
        foreach (var (name, ms) in _marks)
        {
            sb.Append($", {name} {ms - last:0} ms");
            last = ms;
        }
        return sb.ToString();
    }
}
