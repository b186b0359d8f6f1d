using System.Diagnostics;

namespace SirenCity.Desktop.Tests;

/// <summary>The game as its own process, started from the build beside the tests, standard error read by the caller.</summary>
internal static class GameProcess
{
    public static Process Start(params string[] args)
    {
        var game = StartWithOutput(args);
        _ = game.StandardOutput.ReadToEndAsync();
        return game;
    }

    /// <summary>The same, standard output left for the caller to read.</summary>
    public static Process StartWithOutput(params string[] args)
    {
        var start = new ProcessStartInfo(Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") ?? "dotnet")
        {
            UseShellExecute = false,
            RedirectStandardError = true,
            RedirectStandardOutput = true,
        };
        start.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "SirenCity.Desktop.dll"));
        foreach (var a in args) start.ArgumentList.Add(a);
        return Process.Start(start) ?? throw new InvalidOperationException("the game did not start");
    }
}
