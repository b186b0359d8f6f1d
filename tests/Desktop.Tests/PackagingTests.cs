using System.Diagnostics;
using System.Xml.Linq;

namespace SirenCity.Desktop.Tests;

/// <summary>The files the release archive ships beside the game agree with the build and with each other.</summary>
public sealed class PackagingTests
{
    const string Id = "example.siren_city.SirenCity";

    static string Linux()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "SirenCity.sln"))) return Path.Combine(dir.FullName, "packaging", "linux");
        throw new DirectoryNotFoundException("the repository above " + AppContext.BaseDirectory);
    }

    [Fact]
    public void The_metainfo_s_newest_release_is_the_build_s_version_and_it_launches_the_menu_entry()
    {
        var meta = XDocument.Load(Path.Combine(Linux(), Id + ".metainfo.xml")).Root!;
        Assert.Equal(Id, meta.Element("id")!.Value);
        Assert.Equal(GameVersion.Informational.Split('+')[0], meta.Element("releases")!.Elements("release").First().Attribute("version")!.Value);
        Assert.Equal(Id + ".desktop", meta.Element("launchable")!.Value);
        Assert.Equal("siren-city", meta.Element("provides")!.Element("binary")!.Value);

        var entry = File.ReadAllLines(Path.Combine(Linux(), Id + ".desktop"));
        Assert.Contains("Icon=" + Id, entry);
        Assert.Contains("Exec=siren-city", entry);
        // The window's class, by which a desktop ties the running window to its menu entry.
        Assert.Contains("StartupWMClass=Siren City", entry);
    }

    /// <summary>
    /// The installed launcher, reached through PREFIX/bin's link as a menu entry reaches it, starts the game beside
    /// it with one C-heap arena unless the player set the count, and hands every argument over as it came.
    /// </summary>
    [Theory]
    [InlineData(null, "1")]
    [InlineData("4", "4")]
    public void The_launcher_starts_the_game_beside_it_with_one_heap_arena_unless_the_player_set_one(string? set, string expected)
    {
        if (!OperatingSystem.IsLinux()) return;
        var prefix = Directory.CreateTempSubdirectory("siren-launcher-");
        try
        {
            string lib = Directory.CreateDirectory(Path.Combine(prefix.FullName, "lib", "siren-city")).FullName;
            string bin = Directory.CreateDirectory(Path.Combine(prefix.FullName, "bin")).FullName;
            File.Copy(Path.Combine(Linux(), "siren-city"), Path.Combine(lib, "siren-city"));
            // Stands in for the game: says what it was given.
            File.WriteAllText(Path.Combine(lib, "SirenCity.Desktop"), "#!/bin/sh\necho \"arenas=$MALLOC_ARENA_MAX\"\nfor a in \"$@\"; do echo \"arg=$a\"; done\n");
            foreach (var file in new[] { "siren-city", "SirenCity.Desktop" })
                File.SetUnixFileMode(Path.Combine(lib, file), UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
            File.CreateSymbolicLink(Path.Combine(bin, "siren-city"), "../lib/siren-city/siren-city");

            var start = new ProcessStartInfo(Path.Combine(bin, "siren-city")) { RedirectStandardOutput = true, UseShellExecute = false };
            start.ArgumentList.Add("--data-dir");
            start.ArgumentList.Add("/tmp/a folder with spaces");
            start.Environment.Remove("MALLOC_ARENA_MAX");
            if (set != null) start.Environment["MALLOC_ARENA_MAX"] = set;
            using var game = Process.Start(start)!;
            string said = game.StandardOutput.ReadToEnd();
            Assert.True(game.WaitForExit(30_000));
            Assert.Equal(0, game.ExitCode);
            Assert.Equal(new[] { "arenas=" + expected, "arg=--data-dir", "arg=/tmp/a folder with spaces" }, said.Split('\n', StringSplitOptions.RemoveEmptyEntries));
        }
        finally { prefix.Delete(recursive: true); }
    }
}
