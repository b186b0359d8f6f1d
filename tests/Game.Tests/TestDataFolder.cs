namespace SirenCity.Game.Tests;

/// <summary>Folders of their own for the runs a test makes; the assembly's data folder is set in tests/Shared.</summary>
internal static class TestDataFolder
{
    /// <summary>A fresh folder for one run's data (analytics, settings, caches), so runs side by side never share files.</summary>
    internal static string ForRun() => Path.Combine(Path.GetTempPath(), "siren-city-run-" + Guid.NewGuid().ToString("N"));

    internal static void Delete(string folder)
    {
        try { Directory.Delete(folder, true); }
        catch (DirectoryNotFoundException) { }
        catch (IOException) { }
    }
}
