using SirenCity.Game;
using SirenCity.Game.Scene;
using SirenCity.Platform;

namespace SirenCity.Desktop;

/// <summary>
/// What the command line asks for that only the disk and the scene list can confirm, checked before the run
/// starts: the script's every line, a status file that can be written, a data folder that is a folder, a scene
/// that exists. Each problem is one line naming the option (the host prints them and exits with code 2).
/// </summary>
public static class CommandLineCheck
{
    public static List<string> Problems(CommandLine options)
    {
        var problems = new List<string>();
        if (options.Script != null) CheckScript(options.Script, problems);
        if (options.Status != null) CheckStatus(options.Status, problems);
        if (options.DataDir != null && File.Exists(options.DataDir))
            problems.Add($"--data-dir {options.DataDir}: this is a file, not a folder");
        if (options.Scene != null)
        {
            GameScenes.RegisterAll();
            DesktopScenes.RegisterAll();
            if (!SceneManager.IsRegistered(options.Scene))
                problems.Add($"--scene: there is no scene '{options.Scene}'; the scenes are {string.Join(", ", SceneManager.RegisteredNames)}");
        }
        return problems;
    }

    static void CheckScript(string path, List<string> problems)
    {
        if (Directory.Exists(path))
        {
            problems.Add($"--script {path}: this is a folder, not a file");
            return;
        }
        string[] lines;
        // A pipe would hang the start and a device never end: only a regular file is a script.
        if (LocalFile.KindOf(path) == LocalFile.Kind.Other)
        {
            problems.Add($"--script {path}: not a regular file (a device or a pipe)");
            return;
        }
        try
        {
            lines = File.ReadAllLines(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            problems.Add($"--script {path}: cannot be read ({e.Message})");
            return;
        }
        var bad = new List<string>();
        ScriptInput.Parse(lines, bad);
        foreach (var line in bad) problems.Add($"--script {path}: {line}");
    }

    static void CheckStatus(string path, List<string> problems)
    {
        try
        {
            if (Directory.Exists(path))
            {
                problems.Add($"--status {path}: this is a folder, not a file");
                return;
            }
            // A mistyped folder is named, not made.
            string? folder = Path.GetDirectoryName(Path.GetFullPath(path));
            if (!string.IsNullOrEmpty(folder) && !Directory.Exists(folder))
            {
                problems.Add(File.Exists(folder) ? $"--status {path}: {folder} is a file, not a folder" : $"--status {path}: there is no folder {folder}");
                return;
            }
            bool existed = File.Exists(path);
            // Opened for writing and left as it was: the figures are written at the end of the run.
            using (new FileStream(path, FileMode.OpenOrCreate, FileAccess.Write, FileShare.ReadWrite)) { }
            if (!existed) File.Delete(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            problems.Add($"--status {path}: cannot be written ({e.Message})");
        }
    }
}
