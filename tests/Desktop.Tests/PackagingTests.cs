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
}
