/*
 * Starts six headless games in parallel, waits for them in turn and compares the status files they
 * wrote. Each copy has its own data directory and status path under one temporary directory, which
 * Dispose removes whole.
 */
using System.Diagnostics;
using System.Text.Json;

namespace SirenCity.Desktop.Tests;

/// <summary>
/// One seed played by several copies of the game at once, on a machine they load themselves: every copy plays
/// the same game (the figures that time the frames aside).
/// </summary>
public sealed class RepeatUnderLoadTests : IDisposable
{
    readonly string _dir = Path.Combine(Path.GetTempPath(), "siren-repeat-" + Guid.NewGuid().ToString("N"));

    public RepeatUnderLoadTests() => Directory.CreateDirectory(_dir);

    public void Dispose()
    {
        try { Directory.Delete(_dir, true); } catch (IOException) { }
    }

    [Fact]
    public async Task Six_copies_of_one_seed_side_by_side_play_the_same_game()
    {
        const int Copies = 6;
        var games = new List<(Process Game, string Status)>();
        for (int i = 0; i < Copies; i++)
        {
            string status = Path.Combine(_dir, "status-" + i + ".json");
            // 36,000 frames of 0.0333 s are about twenty minutes of game time.
            games.Add((GameProcess.Start("--headless", "--autopilot", "--seed", "24", "--dt", "0.0333", "--frames", "36000",
                "--data-dir", Path.Combine(_dir, "data-" + i), "--status", status), status));
        }
        foreach (var (game, _) in games)
        {
            // Drains the error pipe without awaiting it; a full pipe would block the game, and it
            // would never exit.
            _ = game.StandardError.ReadToEndAsync();
            await game.WaitForExitAsync().WaitAsync(TimeSpan.FromMinutes(10));
            Assert.Equal(0, game.ExitCode);
        }

        var figures = games.Select(g =>
        {
            var f = JsonSerializer.Deserialize<Dictionary<string, JsonElement>>(File.ReadAllText(g.Status))!;
            f.Remove("frameMsP50");
            f.Remove("frameMsP99");
            // Sorting by key makes the text independent of the order in the file, and the same
            // text serves as the failure message.
            return string.Join(", ", f.OrderBy(kv => kv.Key, StringComparer.Ordinal).Select(kv => kv.Key + "=" + kv.Value));
        }).ToList();
        Assert.True(figures.Distinct().Count() == 1, string.Join("\n", figures));
        Assert.Contains("missionsCompleted=", figures[0], StringComparison.Ordinal);
    }
}
