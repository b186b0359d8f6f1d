/*
 * Checks the seeded random source: repeatable sequences, range bounds, even spread and degenerate
 * ranges. The sequence test compares lists from Draw, so two generators count as equal only if
 * they agree over a long mix of calls. The other tests use fixed seeds, so their statistical
 * limits give the same outcome on each run.
 */
using SirenCity.Platform;

namespace SirenCity.Platform.Tests.Maths;

public class GameRandomTests
{
    /// <summary>
    /// Mixes four kinds of draw in a fixed order, 200 values in all, so a seed that affected only
    /// one kind would still show up as a difference.
    /// </summary>
    private static List<float> Draw(GameRandom random)
    {
        var values = new List<float>();
        for (int i = 0; i < 50; i++)
        {
            values.Add(random.Range(0, 1000));
            values.Add(random.Range(-3f, 3f));
            values.Add(random.Value);
            values.Add(random.InsideUnitCircle.X);
        }
        return values;
    }

    [Fact]
    public void Same_seed_gives_the_same_sequence_and_other_seeds_differ()
    {
        var first = Draw(new GameRandom(42));
        Assert.Equal(first, Draw(new GameRandom(42)));
        Assert.NotEqual(first, Draw(new GameRandom(43)));

        var reseeded = new GameRandom(7);
        Draw(reseeded);
        reseeded.Seed(42);
        Assert.Equal(first, Draw(reseeded));

        // Shared is static, so it is reset just before drawing to start it at the head of the
        // sequence for 42.
        GameRandom.Reset(42);
        Assert.Equal(first, Draw(GameRandom.Shared));
    }

    [Fact]
    public void Integer_range_excludes_the_upper_end_and_is_even()
    {
        var random = new GameRandom(1);
        var counts = new int[4];
        for (int i = 0; i < 8000; i++)
        {
            int value = random.Range(10, 14);
            Assert.InRange(value, 10, 13);
            counts[value - 10]++;
        }
        // 8000 draws over four values average 2000 each; the limits allow 15 percent either way.
        foreach (int count in counts)
        {
            Assert.InRange(count, 1700, 2300);
        }
        Assert.Equal(int.MinValue, new GameRandom(3).Range(int.MinValue, int.MinValue + 1));
        // This span is wider than int.MaxValue, so a width computed in int would overflow.
        Assert.InRange(new GameRandom(3).Range(int.MinValue, int.MaxValue), int.MinValue, int.MaxValue - 1);
    }

    [Theory]
    [InlineData(5, 5)]
    [InlineData(5, 3)]
    public void Empty_integer_range_returns_its_lower_end(int a, int b)
    {
        Assert.Equal(a, new GameRandom(9).Range(a, b));
    }

    [Fact]
    public void Float_draws_stay_within_their_inclusive_bounds()
    {
        var random = new GameRandom(5);
        for (int i = 0; i < 2000; i++)
        {
            Assert.InRange(random.Value, 0f, 1f);
            Assert.InRange(random.Range(0.1f, 0.3f), 0.1f, 0.3f);
            // Reversed bounds are accepted and still yield a value between the two.
            Assert.InRange(random.Range(2f, -2f), -2f, 2f);
            Assert.True(random.InsideUnitCircle.LengthSquared() <= 1f + 1e-5f);
        }
        Assert.Equal(4f, random.Range(4f, 4f));
    }
}
