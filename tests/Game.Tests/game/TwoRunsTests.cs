/*
 * Steps two play scenes alternately in one process and checks that static access such as
 * GameManager.Instance, GameOptions.Current and Time.time resolves to the world that is entered.
 * Statics are read inside a using block on World.Enter, so each read belongs to a known run.
 */
using SirenCity.Platform;

namespace SirenCity.Game.Tests.GameFlow;

/// <summary>Two games in one process, played in turn: each keeps its own game manager, coins, screens and options.</summary>
public sealed class TwoRunsTests
{
    [Theory]
    [InlineData(0.02)]
    [InlineData(1.0 / 30.0)]
    public void Two_play_scenes_stepped_in_turn_each_keep_their_own_game_manager_store_and_screen(double dt)
    {
        using var a = new PlayHarness(prefs: new Dictionary<string, int> { ["DriftCount"] = 500, ["opt_MasterVolume"] = 40 });
        using var b = new PlayHarness(prefs: new Dictionary<string, int> { ["DriftCount"] = 70 });
        var gmA = a.Gm;
        var gmB = b.Gm;
        Assert.NotSame(gmA, gmB);

        // A goes to play; B stays on the title; both run.
        a.StartPlay();
        double startA;
        using (a.World.Enter()) startA = Time.time;
        // Rounding keeps the cast from dropping a step when 3.0 / dt lands just under a whole
        // number; the counts are 150 and 90.
        for (int i = 0; i < (int)Math.Round(3.0 / dt); i++)
        {
            a.World.Step(dt);
            b.World.Step(dt);
        }

        Assert.Equal("play", a.Status.Screen);
        Assert.Equal("title", b.Status.Screen);
        Assert.Equal((500, 70), (a.Status.Coins, b.Status.Coins));
        Assert.Equal(0, a.World.Exceptions + b.World.Exceptions);
        using (a.World.Enter())
        {
            Assert.Same(gmA, GameManager.Instance);
            Assert.Equal(40, GameOptions.Current.MasterVolume.Value);
            // StartPlay has already advanced this clock, so the start time is added; the other
            // world began at zero.
            Assert.Equal(startA + 3.0, Time.time, 3);
        }
        using (b.World.Enter())
        {
            Assert.Same(gmB, GameManager.Instance);
            Assert.Equal(100, GameOptions.Current.MasterVolume.Value);
            Assert.Equal(3.0, Time.time, 3);
        }
    }
}
