namespace SirenCity.Platform;

/// <summary>
/// Saves the store soon after it changes, so a crash or a killed process keeps the progress. While saves fail
/// (a full disk, a read-only folder) it waits longer between tries, doubling up to <see cref="MaxRetrySeconds"/>;
/// the first save that works brings the normal pace back. Times are the host's real seconds of play.
/// </summary>
public sealed class Autosave
{
    /// <summary>Seconds between saves of a changed store.</summary>
    public double IntervalSeconds = 2.0;
    /// <summary>Longest wait between two tries of a failing save, seconds.</summary>
    public double MaxRetrySeconds = 60.0;

    double _due = double.NaN;
    double _wait;

    /// <summary>Saves attempted so far.</summary>
    public int Attempts { get; private set; }

    /// <summary>Called once a frame with the run's real seconds so far.</summary>
    public void Update(double now)
    {
        if (double.IsNaN(_due))
        {
            _wait = IntervalSeconds;
            _due = now + IntervalSeconds;
        }
        if (now < _due || !Prefs.IsDirty) return;
        Attempts++;
        if (Prefs.Save())
        {
            _wait = IntervalSeconds;
        }
        else
        {
            _wait = Math.Min(_wait * 2, MaxRetrySeconds);
        }
        _due = now + _wait;
    }
}
