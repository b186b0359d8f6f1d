namespace SirenCity.Platform;

/// <summary>
/// Saves the store at the end of the frame it changed in, so a crash or a killed process keeps what was earned
/// that frame. While saves fail (a full disk, a read-only folder, a data folder that cannot be locked) it waits
/// between tries, <see cref="RetrySeconds"/> doubling up to <see cref="MaxRetrySeconds"/>; the first save that
/// works brings saving at once back. Times are the host's real seconds of play.
/// </summary>
public sealed class Autosave
{
    /// <summary>The first wait after a failed save, seconds.</summary>
    public double RetrySeconds = 2.0;
    /// <summary>Longest wait between two tries of a failing save, seconds.</summary>
    public double MaxRetrySeconds = 60.0;

    double _retryAt = double.NegativeInfinity;
    double _wait;

    /// <summary>Saves attempted so far.</summary>
    public int Attempts { get; private set; }

    /// <summary>Called once a frame, after the frame's play, with the run's real seconds so far.</summary>
    public void Update(double now)
    {
        if (now < _retryAt || !Prefs.IsDirty) return;
        Attempts++;
        if (Prefs.Save())
        {
            _wait = 0;
            _retryAt = double.NegativeInfinity;
            return;
        }
        _wait = _wait <= 0 ? RetrySeconds : Math.Min(_wait * 2, MaxRetrySeconds);
        _retryAt = now + _wait;
    }
}
