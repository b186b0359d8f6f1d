using System.Runtime;
using SirenCity.Platform;

namespace SirenCity.Desktop;

/// <summary>
/// PERF: the methods a windowed start compiled, recorded by the runtime in the data folder's cache and compiled
/// again on spare cores from the next start on, ahead of the thread that needs them. It is a cache and nothing
/// more: one file per build of the game, a start without it (or with one the runtime cannot read) compiles as
/// it goes, and nothing of the player's is kept there.
/// </summary>
internal static class StartupProfile
{
    /// <summary>The data folder's subfolder for what can be made again.</summary>
    public const string Folder = "cache";
    const string Prefix = "startup-";
    const string Suffix = ".jitprofile";

    /// <summary>The profile's file name for this build: the game's three assemblies' module ids.</summary>
    public static string FileName { get; } = Prefix + BuildId() + Suffix;

    static string BuildId()
    {
        var ids = new[] { typeof(StartupProfile), typeof(World), typeof(SirenCity.Game.GameStatus) }
            .Select(t => t.Assembly.ManifestModule.ModuleVersionId.ToString("N")[..8]);
        return string.Join("", ids);
    }

    /// <summary>
    /// Starts recording (and playing back the last start's record) once the display has answered, so a start
    /// without one writes nothing. The folder is made later, by the copy that owns the data folder.
    /// </summary>
    public static void Begin(string dataFolder)
    {
        ProfileOptimization.SetProfileRoot(Path.Combine(dataFolder, Folder));
        ProfileOptimization.StartProfile(FileName);
    }

    /// <summary>The folder for this build's profile, with other builds' profiles cleared out (owner of the data folder only).</summary>
    public static void Keep(string dataFolder)
    {
        string folder = Path.Combine(dataFolder, Folder);
        try
        {
            Directory.CreateDirectory(folder);
            foreach (var file in Directory.EnumerateFiles(folder, Prefix + "*" + Suffix))
                if (Path.GetFileName(file) != FileName) File.Delete(file);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"start-up: cannot keep the compile profile in {folder}: {e.Message}");
        }
    }
}
