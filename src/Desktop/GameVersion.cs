using System.Reflection;

namespace SirenCity.Desktop;

/// <summary>
/// The game's version, one number for the whole build (Directory.Build.props), with the commit it was built from
/// when the build knew it: "1.0.0+3f2a…" in the assembly, "1.0.0 (3f2a9c1)" on the terminal.
/// </summary>
public static class GameVersion
{
    /// <summary>The assembly's informational version as the build wrote it.</summary>
    public static string Informational { get; } =
        typeof(GameVersion).Assembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion ?? "0.0.0";

    /// <summary>What --version prints.</summary>
    public static string Line => "Siren City " + Shown(Informational);

    /// <summary>"1.0.0+COMMIT" as "1.0.0 (first seven of the commit)"; a version without a commit as it stands.</summary>
    public static string Shown(string informational)
    {
        int plus = informational.IndexOf('+');
        if (plus < 0) return informational;
        string commit = informational[(plus + 1)..];
        return informational[..plus] + " (" + (commit.Length > 7 ? commit[..7] : commit) + ")";
    }
}
