using System.Runtime.InteropServices;
using SirenCity.Platform;

namespace SirenCity.Desktop;

/// <summary>
/// SIGTERM, SIGINT and SIGHUP end the game as the window's close button does: the frame loop stops after the
/// current frame, the store is saved and the status written. A second signal while that is under way ends the
/// process at once.
/// </summary>
public sealed class StopSignals : IDisposable
{
    readonly List<PosixSignalRegistration> _registrations = new();
    volatile bool _requested;
    volatile string? _signal;

    /// <summary>True once a stop signal has arrived.</summary>
    public bool Requested => _requested;

    /// <summary>The name of the first signal that arrived, or null.</summary>
    public string? Signal => _signal;

    /// <summary>Starts listening; <see cref="Dispose"/> gives the signals their default meaning back.</summary>
    public static StopSignals Install()
    {
        var signals = new StopSignals();
        foreach (var signal in new[] { PosixSignal.SIGTERM, PosixSignal.SIGINT, PosixSignal.SIGHUP })
        {
            try
            {
                signals._registrations.Add(PosixSignalRegistration.Create(signal, signals.Handle));
            }
            catch (Exception e) when (e is PlatformNotSupportedException or IOException)
            {
                Log.Warning("Cannot listen for " + signal + ": " + e.Message);
            }
        }
        return signals;
    }

    /// <summary>As if the signal had arrived (tests).</summary>
    public void Request(string signal)
    {
        _signal ??= signal;
        _requested = true;
    }

    void Handle(PosixSignalContext context)
    {
        if (_requested) return; // the default action ends the process
        context.Cancel = true;
        Request(context.Signal.ToString());
    }

    public void Dispose()
    {
        foreach (var r in _registrations) r.Dispose();
        _registrations.Clear();
    }
}
