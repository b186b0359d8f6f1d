using SirenCity.Platform;

namespace SirenCity.Platform.Tests;

public sealed class LogTests : IDisposable
{
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "siren-log-" + Guid.NewGuid().ToString("N"));

    public LogTests()
    {
        Log.Quiet = true;
    }

    public void Dispose()
    {
        Log.CloseFile();
        if (Directory.Exists(_folder))
        {
            Directory.Delete(_folder, recursive: true);
        }
    }

    [Fact]
    public void Lines_carry_their_level_and_the_message_as_given()
    {
        using var capture = Log.Capture();
        Log.Info("COUNT IS>>>>>>>>>>>>>>3", context: "Ruvo_Manager");
        Log.Warning("  spaced  ");
        Log.Error("Ruvo Image (Main) Error: 404");
        Assert.Equal(["[info] COUNT IS>>>>>>>>>>>>>>3", "[warn]   spaced  ", "[error] Ruvo Image (Main) Error: 404"], capture.Lines);
    }

    [Fact]
    public void Exception_lines_name_the_place_and_keep_the_stack()
    {
        using var capture = Log.Capture();
        try
        {
            throw new InvalidOperationException("boom");
        }
        catch (InvalidOperationException e)
        {
            Log.Exception(e, "GameManager.onFrame");
        }
        string line = Assert.Single(capture.Lines);
        Assert.StartsWith("[error] GameManager.onFrame: System.InvalidOperationException: boom", line);
        Assert.Contains(nameof(Exception_lines_name_the_place_and_keep_the_stack), line);
    }

    [Fact]
    public void A_disposed_capture_stops_collecting()
    {
        var capture = Log.Capture();
        Log.Info("one");
        capture.Dispose();
        Log.Info("two");
        Assert.Equal(["[info] one"], capture.Lines);
    }

    [Fact]
    public void File_gets_whole_lines_from_many_threads_and_is_appended_to()
    {
        Log.OpenFile(_folder);
        Log.Info("first run", context: "Player");
        Log.CloseFile();

        Log.OpenFile(_folder);
        Parallel.For(0, 8, worker =>
        {
            for (int i = 0; i < 200; i++)
            {
                Log.Info("worker " + worker + " line " + i);
            }
        });
        Log.CloseFile();

        string[] lines = File.ReadAllLines(Path.Combine(_folder, "game.log"));
        Assert.Equal(1 + 8 * 200, lines.Length);
        Assert.Equal("[info] first run (Player)", lines[0]);
        Assert.All(lines, line => Assert.Matches(@"^\[info\] (first run \(Player\)|worker \d line \d+)$", line));
    }

    [Fact]
    public void A_log_folder_that_cannot_be_made_does_not_throw()
    {
        Directory.CreateDirectory(_folder);
        string notAFolder = Path.Combine(_folder, "file");
        File.WriteAllText(notAFolder, "x");
        Log.OpenFile(notAFolder);
        Assert.Null(Log.FilePath);
        using var capture = Log.Capture();
        Log.Error("still logged");
        Assert.Equal(["[error] still logged"], capture.Lines);
    }
}
