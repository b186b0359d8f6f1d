using System.Runtime.CompilerServices;
using SirenCity.Platform;

namespace SirenCity.Tests;

/// <summary>
/// Every test assembly writes (store, log, analytics, promotion cache, settings) into a folder of its own under
/// the temporary folder, never the player's: the data path is set before any test runs, and XDG_DATA_HOME points
/// there too for the game processes a test starts.
/// </summary>
internal static class TestDataFolder
{
    /// <summary>The folder standing in for the user's data home in this test process.</summary>
    public static readonly string Home = Path.Combine(Path.GetTempPath(), "siren-city-tests-" + Environment.ProcessId + "-" + Guid.NewGuid().ToString("N")[..8]);

#pragma warning disable CA2255 // a test assembly's one set-up, before any test
    [ModuleInitializer]
#pragma warning restore CA2255
    internal static void Use()
    {
        Directory.CreateDirectory(Home);
        Environment.SetEnvironmentVariable("XDG_DATA_HOME", Home);
        App.SetDataPath(Path.Combine(Home, "siren-city"));
        AppDomain.CurrentDomain.ProcessExit += static (_, _) =>
        {
            try { Directory.Delete(Home, recursive: true); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
        };
    }
}

public sealed class TestDataFolderTests
{
    [Fact]
    public void The_tests_write_into_a_folder_of_their_own_never_the_players()
    {
        Assert.StartsWith(Path.GetTempPath(), TestDataFolder.Home, StringComparison.Ordinal);
        Assert.Equal(TestDataFolder.Home, Environment.GetEnvironmentVariable("XDG_DATA_HOME"));
        // Tests may point it at folders of their own, always temporary ones.
        Assert.StartsWith(Path.GetTempPath(), App.PersistentDataPath, StringComparison.Ordinal);
    }
}
