using System.Runtime.CompilerServices;
using SirenCity.Platform;

namespace SirenCity.Game.Tests;

/// <summary>The game tests write (promotion cache, settings) into a folder of their own, never the player's.</summary>
internal static class TestDataFolder
{
#pragma warning disable CA2255 // a test assembly's one set-up, before any test
    [ModuleInitializer]
#pragma warning restore CA2255
    internal static void Use()
    {
        string folder = Path.Combine(Path.GetTempPath(), "siren-city-game-tests-" + Environment.ProcessId);
        Directory.CreateDirectory(folder);
        App.SetDataPath(folder);
    }

    /// <summary>A fresh folder for one run's data (analytics, settings, caches), so runs side by side never share files.</summary>
    internal static string ForRun() => Path.Combine(Path.GetTempPath(), "siren-city-run-" + Guid.NewGuid().ToString("N"));

    internal static void Delete(string folder)
    {
        try { Directory.Delete(folder, true); }
        catch (DirectoryNotFoundException) { }
        catch (IOException) { }
    }
}
