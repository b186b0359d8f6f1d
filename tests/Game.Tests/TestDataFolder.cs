using System.Runtime.CompilerServices;
using SirenCity.Platform;

namespace SirenCity.Game.Tests;

/// <summary>Whatever a test run writes to the data folder (settings, analytics) goes to a folder of its own, never the player's.</summary>
static class TestDataFolder
{
#pragma warning disable CA2255 // the test assembly sets its data folder before any test runs
    [ModuleInitializer]
    internal static void Init() => App.SetDataPath(Path.Combine(Path.GetTempPath(), "siren-city-game-tests-" + Environment.ProcessId));
#pragma warning restore CA2255
}
