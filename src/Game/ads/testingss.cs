using SirenCity.Platform;

namespace SirenCity.Game.Ads;

/// <summary>Starts the analytics layer: checks it can write, turns collection on, and reports a failed check.</summary>
#pragma warning disable CS8981 // the class keeps the name the scene and the rest of the game use
public sealed class testingss : Component
#pragma warning restore CS8981
{
    /// <summary>The analytics folder once the check has found it writable; null before or after a failed check.</summary>
    public string? app;

    public override void onBegin() => StartSequence(CheckDependencies());

    IEnumerator<Wait> CheckDependencies()
    {
        var status = Analytics.CheckDependencies();
        // The check completes after start-up, not inside it.
        yield return Wait.Frame;
        Analytics.SetAnalyticsCollectionEnabled(true);
        if (status != DependencyStatus.Available)
            Log.Error("Could not resolve all analytics dependencies: " + status);
        else
            app = Analytics.Folder;
    }
}
