using System.Numerics;

namespace SirenCity.Platform;

/// <summary>
/// A seedable, deterministic random generator (xoshiro128**). The same seed gives the same sequence on every
/// machine, so a run with a given <c>--seed</c> replays exactly. Not thread-safe: use it from the frame loop.
/// </summary>
public sealed class GameRandom
{
    private uint _s0;
    private uint _s1;
    private uint _s2;
    private uint _s3;

    /// <summary>The generator the game draws from; the host reseeds it from <c>--seed</c> with <see cref="Reset"/>.</summary>
    public static GameRandom Shared => World.Here.Random;

    /// <summary>Makes a generator started from <paramref name="seed"/>.</summary>
    public GameRandom(int seed)
    {
        Seed(seed);
    }

    /// <summary>Reseeds <see cref="Shared"/>.</summary>
    public static void Reset(int seed) => Shared.Seed(seed);

    /// <summary>Restarts the sequence from <paramref name="seed"/>.</summary>
    public void Seed(int seed)
    {
        // SplitMix64 spreads even neighbouring seeds over the whole state and never yields an all-zero state.
        ulong x = (ulong)(uint)seed;
        ulong a = SplitMix64(ref x);
        ulong b = SplitMix64(ref x);
        _s0 = (uint)a;
        _s1 = (uint)(a >> 32);
        _s2 = (uint)b;
        _s3 = (uint)(b >> 32);
        if ((_s0 | _s1 | _s2 | _s3) == 0)
        {
            _s0 = 1;
        }
    }

    /// <summary>A uniform float in 0..1, both ends included.</summary>
    public float Value => (NextUInt() >> 8) / 16777215f;

    /// <summary>A uniform integer in [a, b) (b excluded); returns a when b ≤ a.</summary>
    public int Range(int a, int b)
    {
        if (b <= a)
        {
            return a;
        }
        uint range = (uint)((long)b - a);
        // Lemire's multiply-and-reject: unbiased without a division on the common path.
        ulong m = (ulong)NextUInt() * range;
        uint low = (uint)m;
        if (low < range)
        {
            uint threshold = (0u - range) % range;
            while (low < threshold)
            {
                m = (ulong)NextUInt() * range;
                low = (uint)m;
            }
        }
        return (int)(a + (long)(m >> 32));
    }

    /// <summary>A uniform float between a and b, both ends included (either order).</summary>
    public float Range(float a, float b)
    {
        float value = a + (b - a) * Value;
        // Rounding in a + (b − a) can step just outside the ends.
        return a <= b ? Mathx.Clamp(value, a, b) : Mathx.Clamp(value, b, a);
    }

    /// <summary>A uniform point in the disc of radius 1 (edge included).</summary>
    public Vector2 InsideUnitCircle
    {
        get
        {
            float radius = MathF.Sqrt(Value);
            float angle = Value * 2f * MathF.PI;
            return new Vector2(MathF.Cos(angle) * radius, MathF.Sin(angle) * radius);
        }
    }

    /// <summary>The next raw 32-bit output.</summary>
    public uint NextUInt()
    {
        uint result = BitOperations.RotateLeft(_s1 * 5, 7) * 9;
        uint t = _s1 << 9;
        _s2 ^= _s0;
        _s3 ^= _s1;
        _s1 ^= _s2;
        _s0 ^= _s3;
        _s2 ^= t;
        _s3 = BitOperations.RotateLeft(_s3, 11);
        return result;
    }

    private static ulong SplitMix64(ref ulong x)
    {
        x += 0x9E3779B97F4A7C15UL;
        ulong z = x;
        z = (z ^ (z >> 30)) * 0xBF58476D1CE4E5B9UL;
        z = (z ^ (z >> 27)) * 0x94D049BB133111EBUL;
        return z ^ (z >> 31);
    }
}
