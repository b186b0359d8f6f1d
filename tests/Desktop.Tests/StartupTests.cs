using SirenCity.Platform;

namespace SirenCity.Desktop.Tests;

/// <summary>
/// What a windowed start does beside the opening window: the run's start on a thread of its own, handed to the
/// window's thread whole (or with what it threw), and the compile profile kept in the data folder's cache.
/// </summary>
[Collection(RunsAlone.Name)]
public sealed class StartupTests : IDisposable
{
    readonly string _dir = Path.Combine(Path.GetTempPath(), "siren-startup-tests-" + Guid.NewGuid().ToString("N"));

    public StartupTests() => Directory.CreateDirectory(_dir);

    public void Dispose()
    {
        try { Directory.Delete(_dir, true); } catch (IOException) { }
    }

    [Fact]
    public void A_start_on_its_own_thread_hands_its_world_to_the_thread_that_joins_it()
    {
        var runner = new GameRunner(CommandLine.Parse(new[] { "--headless", "--data-dir", Path.Combine(_dir, "data"), "--scene", "empty" }));
        var start = new SceneStart(runner);
        start.Begin();
        start.Join();
        Assert.Same(runner.World, World.Current);
        Assert.Equal(0, runner.Finish());
        Assert.True(File.Exists(Path.Combine(_dir, "data", "logs", "game.log")), "the start opened no log");
    }

    [Fact]
    public void What_the_start_threw_is_thrown_again_on_the_joining_thread()
    {
        string notAFolder = Path.Combine(_dir, "file");
        File.WriteAllText(notAFolder, "");
        var start = new SceneStart(new GameRunner(CommandLine.Parse(new[] { "--headless", "--data-dir", notAFolder, "--scene", "empty" })));
        start.Begin();
        Assert.Throws<DataFolderUnusableException>(start.Join);
    }

    [Fact]
    public void The_cache_keeps_this_build_s_profile_and_clears_other_builds_but_nothing_else()
    {
        string cache = Path.Combine(_dir, StartupProfile.Folder);
        Directory.CreateDirectory(cache);
        File.WriteAllText(Path.Combine(cache, "startup-0123456789abcdef01234567.jitprofile"), "an older build's");
        File.WriteAllText(Path.Combine(cache, StartupProfile.FileName), "this build's");
        File.WriteAllText(Path.Combine(cache, "notes.txt"), "not a profile");
        StartupProfile.Keep(_dir);
        Assert.Equal(new[] { "notes.txt", StartupProfile.FileName }.Order(StringComparer.Ordinal),
            Directory.EnumerateFiles(cache).Select(Path.GetFileName).Order(StringComparer.Ordinal));

        // A data folder with no cache yet gets the folder, for the profile the runtime writes at exit.
        string fresh = Path.Combine(_dir, "fresh");
        StartupProfile.Keep(fresh);
        Assert.True(Directory.Exists(Path.Combine(fresh, StartupProfile.Folder)));
        Assert.Matches("^startup-[0-9a-f]{24}\\.jitprofile$", StartupProfile.FileName);
    }
}
