/*
 * Writes analytics events to a temporary folder and reads the files back. The constructor creates
 * a World first and then points the analytics at the folder and switches collection on, so each
 * test starts from an enabled log. The tests cover the line format, rotation, the two off switches
 * and the dependency check.
 */
using System.Text.Json;
using SirenCity.Platform;

namespace SirenCity.Platform.Tests.Analytics;

public sealed class AnalyticsTests : IDisposable
{
    /// <summary>
    /// A fresh GUID for each test instance keeps tests running side by side out of each other's
    /// files.
    /// </summary>
    readonly string _dir = Path.Combine(Path.GetTempPath(), "siren-analytics-" + Guid.NewGuid().ToString("N"));

    readonly World _world = World.Create();

    public AnalyticsTests()
    {
        Platform.Analytics.Folder = _dir;
        Platform.Analytics.SetAnalyticsCollectionEnabled(true);
    }

    public void Dispose()
    {
        _world.Close();
        // Some tests never create the folder. Deleting a missing one throws
        // DirectoryNotFoundException, which is an IOException and is ignored here.
        try { Directory.Delete(_dir, true); } catch (IOException) { }
    }

    string[] Lines() => File.ReadAllLines(Platform.Analytics.FilePath);

    [Fact]
    public void An_event_is_one_line_with_its_time_name_and_parameters_in_the_order_given()
    {
        Platform.Analytics.Clock = () => "2030-01-02T03:04:05.000Z";
        // The names are in reverse alphabetical order, so sorting them would show. The quote and
        // newline must be escaped for the event to stay on one line.
        Platform.Analytics.LogEvent("mission_completed", new AnalyticsParameter("zeta", "1"), new AnalyticsParameter("alpha", "a \"quoted\"\nline"));
        var line = Assert.Single(Lines());
        using var doc = JsonDocument.Parse(line);
        var root = doc.RootElement;
        Assert.Equal("2030-01-02T03:04:05.000Z", root.GetProperty("time").GetString());
        Assert.Equal("mission_completed", root.GetProperty("event").GetString());
        var p = root.GetProperty("params");
        Assert.Equal(2, p.GetArrayLength());
        Assert.Equal("zeta", p[0][0].GetString());
        Assert.Equal("alpha", p[1][0].GetString());
        Assert.Equal("a \"quoted\"\nline", p[1][1].GetString());
    }

    [Fact]
    public void The_files_rotate_and_stay_under_their_cap()
    {
        Platform.Analytics.MaxFileBytes = 2000;
        for (int i = 0; i < 500; i++) Platform.Analytics.LogEvent("tick", new AnalyticsParameter("n", i.ToString()));
        var files = Directory.GetFiles(_dir);
        Assert.Equal(Platform.Analytics.KeptFiles, files.Length);
        foreach (var f in files) Assert.True(new FileInfo(f).Length <= 2000, f);
        // The newest event must be in the current file, not in a rotated one.
        Assert.Contains("\"499\"", Lines()[^1], StringComparison.Ordinal);
    }

    [Theory]
    [InlineData(false, true)]
    [InlineData(true, false)]
    public void Nothing_is_written_with_collection_off_or_the_settings_switch_off(bool collection, bool allowed)
    {
        Platform.Analytics.SetAnalyticsCollectionEnabled(collection);
        // Each row leaves one switch on and turns the other off, which shows that both are needed
        // before anything is written.
        Platform.Analytics.AllowedBySettings = allowed;
        Platform.Analytics.LogEvent("x");
        Assert.False(File.Exists(Platform.Analytics.FilePath));
    }

    [Fact]
    public void The_check_fails_when_the_folder_cannot_be_made()
    {
        Directory.CreateDirectory(_dir);
        string blocker = Path.Combine(_dir, "file");
        File.WriteAllText(blocker, "");
        // A folder cannot be created beneath a plain file, so this path fails without relying on
        // permissions.
        Platform.Analytics.Folder = Path.Combine(blocker, "analytics");
        Assert.Equal(DependencyStatus.UnavailableMissing, Platform.Analytics.CheckDependencies());
        // The folder is still unusable here, so the answer shows that the settings switch is
        // reported ahead of it.
        Platform.Analytics.AllowedBySettings = false;
        Assert.Equal(DependencyStatus.UnavailableDisabled, Platform.Analytics.CheckDependencies());
    }
}
