/*
 * Checks how the ad settings are loaded from a JSON file in a folder: written with defaults when
 * missing, read when valid, and moved aside when unreadable. Each test puts the file it needs, if
 * any, into its own temporary folder, calls Load and compares the result and what is left on disk.
 */
using SirenCity.Platform;

namespace SirenCity.Platform.Tests.Ads;

public sealed class AdNetworkSettingsTests : IDisposable
{
    /// <summary>
    /// A new GUID for each instance keeps test cases from finding one another's settings file.
    /// </summary>
    readonly string _dir = Path.Combine(Path.GetTempPath(), "siren-ads-settings-" + Guid.NewGuid().ToString("N"));

    public AdNetworkSettingsTests() => Directory.CreateDirectory(_dir);

    public void Dispose()
    {
        // A folder that is still in use must not fail a test that has already passed.
        try { Directory.Delete(_dir, true); } catch (IOException) { }
    }

    [Fact]
    public void A_missing_file_is_written_with_defaults_that_always_fill_and_reads_back_the_same()
    {
        var s = AdNetworkSettings.Load(_dir);
        Assert.True(File.Exists(Path.Combine(_dir, AdNetworkSettings.FileName)));
        foreach (AdFormat f in Enum.GetValues<AdFormat>()) Assert.Equal(1f, s.FillRate(f));
        var again = AdNetworkSettings.Load(_dir);
        Assert.Equal(s.LoadLatency, again.LoadLatency);
        Assert.False(again.Offline);
    }

    [Fact]
    public void A_file_sets_fill_rates_latency_failing_units_and_offline()
    {
        File.WriteAllText(Path.Combine(_dir, AdNetworkSettings.FileName),
            """{"fillRate":{"banner":0,"rewardedVideo":0.25},"loadLatency":2,"failUnits":["a","b"],"offline":true}""");
        var s = AdNetworkSettings.Load(_dir);
        Assert.Equal(0f, s.FillRate(AdFormat.Banner));
        Assert.Equal(0.25f, s.FillRate(AdFormat.RewardedVideo));
        // The file does not name this format, so it keeps the default rate of 1.
        Assert.Equal(1f, s.FillRate(AdFormat.Interstitial));
        Assert.Equal(2f, s.LoadLatency);
        // Sorted first, so the check does not depend on the order in which the units are kept.
        Assert.Equal(new[] { "a", "b" }, s.FailUnits.Order());
        Assert.True(s.Offline);
    }

    [Theory]
    [InlineData("{not json")]
    [InlineData("[1,2]")]
    [InlineData("""{"loadLatency":"soon"}""")]
    [InlineData("""{"fillRate":3}""")]
    public void A_file_that_cannot_be_read_is_kept_aside_and_the_defaults_apply(string text)
    {
        string path = Path.Combine(_dir, AdNetworkSettings.FileName);
        File.WriteAllText(path, text);
        // Capture starts before Load so that the warning is among the lines.
        using var log = Log.Capture();
        var s = AdNetworkSettings.Load(_dir);
        Assert.Equal(1f, s.FillRate(AdFormat.Banner));
        Assert.False(File.Exists(path));
        // The user's text survives unchanged under the new name, so a typing mistake does not cost
        // them their settings.
        Assert.Equal(text, File.ReadAllText(path + ".broken-1"));
        Assert.Single(log.Lines, l => l.StartsWith("[warn] Ad settings file", StringComparison.Ordinal));
    }
}
