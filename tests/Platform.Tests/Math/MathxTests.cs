/*
 * Checks the scalar, angle and vector helpers of Mathx against values worked out by hand. Theories
 * hold the tables of cases, while facts group related single checks. Lerp and MoveTowards send the
 * same numbers through their float and Vector3 overloads, so the two must agree. Only SmoothDamp
 * carries state from call to call, in a velocity passed by reference.
 */
using System.Numerics;
using SirenCity.Platform;

namespace SirenCity.Platform.Tests.Maths;
public class MathxTests
{
    /// <summary>
    /// Absolute margin for float rounding; assertions without it demand the exact value.
    /// </summary>
    private const float Tolerance = 1e-4f;

    [Theory]
    [InlineData(0f, 10f, 0.5f, 5f)]
    [InlineData(0f, 10f, -1f, 0f)]
    [InlineData(0f, 10f, 2f, 10f)]
    [InlineData(10f, 0f, 0.25f, 7.5f)]
    [InlineData(-4f, 4f, 1f, 4f)]
    public void Lerp_clamps_t_to_0_1(float a, float b, float t, float expected)
    {
        Assert.Equal(expected, Mathx.Lerp(a, b, t), Tolerance);
        Assert.Equal(expected, Mathx.Lerp(new Vector3(a), new Vector3(b), t).Y, Tolerance);
    }

    [Fact]
    public void LerpUnclamped_and_InverseLerp_extrapolate_and_clamp_as_named()
    {
        Assert.Equal(20f, Mathx.LerpUnclamped(0f, 10f, 2f), Tolerance);
        Assert.Equal(0.25f, Mathx.InverseLerp(10f, 20f, 12.5f), Tolerance);
        Assert.Equal(1f, Mathx.InverseLerp(10f, 20f, 99f), Tolerance);
        // Equal ends would make the division 0/0, so the result is pinned to 0 instead of NaN.
        Assert.Equal(0f, Mathx.InverseLerp(5f, 5f, 5f));
    }

    /// <summary>
    /// The step follows the signed shortest difference: from 10 to 350 that is -20, so a step of 5
    /// gives 5. A step of 30 from 350 covers the 20 degrees to 10 and returns the target as given,
    /// not 370. Results are not wrapped into one turn: 720 towards 5 by 3 gives 723.
    /// </summary>
    [Theory]
    [InlineData(350f, 10f, 5f, 355f)]
    [InlineData(10f, 350f, 5f, 5f)]
    [InlineData(350f, 10f, 30f, 10f)]
    [InlineData(0f, 90f, 30f, 30f)]
    [InlineData(90f, 0f, 30f, 60f)]
    [InlineData(-170f, 170f, 5f, -175f)]
    [InlineData(720f, 5f, 3f, 723f)]
    public void MoveTowardsAngle_goes_the_short_way_round(float current, float target, float maxDelta, float expected)
    {
        Assert.Equal(expected, Mathx.MoveTowardsAngle(current, target, maxDelta), Tolerance);
    }

    [Theory]
    [InlineData(0f, 10f, 3f, 3f)]
    [InlineData(0f, 10f, 30f, 10f)]
    [InlineData(10f, 0f, 4f, 6f)]
    [InlineData(5f, 5f, 1f, 5f)]
    public void MoveTowards_never_passes_the_target(float current, float target, float maxDelta, float expected)
    {
        Assert.Equal(expected, Mathx.MoveTowards(current, target, maxDelta), Tolerance);
        // Only X differs between the two points, so the vector's path reduces to the scalar case
        // and shares its expected value.
        Vector3 moved = Mathx.MoveTowards(new Vector3(current, 0f, 0f), new Vector3(target, 0f, 0f), maxDelta);
        Assert.Equal(expected, moved.X, Tolerance);
    }

    /// <summary>
    /// Ties go to the even neighbour, so 1.5 and 2.5 both give 2; rounding halves away from zero
    /// would turn 2.5 into 3.
    /// </summary>
    [Theory]
    [InlineData(0.5f, 0)]
    [InlineData(1.5f, 2)]
    [InlineData(2.5f, 2)]
    [InlineData(3.5f, 4)]
    [InlineData(-0.5f, 0)]
    [InlineData(-1.5f, -2)]
    [InlineData(2.4f, 2)]
    [InlineData(2.6f, 3)]
    public void Rounding_sends_halves_to_even(float value, int expected)
    {
        Assert.Equal(expected, Mathx.RoundToInt(value));
        Assert.Equal(expected, Mathx.Round(value));
    }

    /// <summary>
    /// The difference is brought into a single turn around zero: 0 to 190 is 190 - 360 = -170. A
    /// half turn is +180 in both directions, because -180 is outside the range.
    /// </summary>
    [Theory]
    [InlineData(0f, 180f, 180f)]
    [InlineData(180f, 0f, 180f)]
    [InlineData(0f, 190f, -170f)]
    [InlineData(350f, 10f, 20f)]
    [InlineData(10f, 350f, -20f)]
    [InlineData(-720f, 45f, 45f)]
    public void DeltaAngle_lies_in_minus_180_exclusive_to_180(float current, float target, float expected)
    {
        Assert.Equal(expected, Mathx.DeltaAngle(current, target), Tolerance);
    }

    /// <summary>
    /// Repeat stays non-negative for negative input: -1 over 5 gives 4. PingPong has a period of
    /// twice the length: 7 over 5 is 2 past the far end and comes back to 3, and 12 is 2 into the
    /// next period.
    /// </summary>
    [Theory]
    [InlineData(7f, 5f, 2f, 3f)]
    [InlineData(-1f, 5f, 4f, 1f)]
    [InlineData(12f, 5f, 2f, 2f)]
    [InlineData(3f, 5f, 3f, 3f)]
    public void Repeat_wraps_and_PingPong_bounces(float t, float length, float repeat, float pingPong)
    {
        Assert.Equal(repeat, Mathx.Repeat(t, length), Tolerance);
        Assert.Equal(pingPong, Mathx.PingPong(t, length), Tolerance);
    }

    [Fact]
    public void Ceil_floor_sign_and_approximately()
    {
        Assert.Equal(-1, Mathx.CeilToInt(-1.5f));
        // Truncating towards zero would give -1 here, so this case tells flooring from a plain
        // cast.
        Assert.Equal(-2, Mathx.FloorToInt(-1.5f));
        // Zero counts as positive, so callers never get 0 for this input.
        Assert.Equal(1f, Mathx.Sign(0f));
        Assert.Equal(-1f, Mathx.Sign(-0.001f));
        Assert.True(Mathx.Approximately(1f, 1f + 1e-7f));
        Assert.False(Mathx.Approximately(1f, 1.001f));
    }

    [Fact]
    public void SmoothDamp_reaches_the_target_without_overshoot_and_within_max_speed()
    {
        float position = 0f;
        float velocity = 0f;
        const float dt = 1f / 60f;
        // 600 frames of 1/60 s make 10 s, ample to cover 10 units at a top speed of 8. The
        // velocity must live outside the loop, since each call continues from the one before.
        for (int frame = 0; frame < 600; frame++)
        {
            float previous = position;
            position = Mathx.SmoothDamp(position, 10f, ref velocity, 0.5f, 8f, dt);
            Assert.True(position <= 10f, "overshot at frame " + frame);
            Assert.True((position - previous) / dt <= 8f + 1e-3f, "faster than max speed at frame " + frame);
        }
        Assert.Equal(10f, position, 1e-3f);
    }

    [Fact]
    public void Vector_angles_follow_the_yaw_convention()
    {
        Vector3 forward = Vector3.UnitZ;
        Vector3 right = Vector3.UnitX;
        Assert.Equal(90f, Mathx.Angle(forward, right), Tolerance);
        // Positive is the turn from +Z towards +X about +Y; swapping the arguments flips the sign,
        // while Angle has none.
        Assert.Equal(90f, Mathx.SignedAngle(forward, right, Vector3.UnitY), Tolerance);
        Assert.Equal(-90f, Mathx.SignedAngle(right, forward, Vector3.UnitY), Tolerance);
        // A zero vector has no direction, so the angle is defined as 0 rather than NaN.
        Assert.Equal(0f, Mathx.Angle(Vector3.Zero, forward));
    }

    [Fact]
    public void Vector_projection_clamping_and_flattening()
    {
        // The normal has length 2 on purpose: the projection must divide by its squared length, or
        // Y would not come out as 0.
        Assert.Equal(new Vector3(3f, 0f, 4f), Mathx.ProjectOnPlane(new Vector3(3f, 7f, 4f), new Vector3(0f, 2f, 0f)));
        Assert.Equal(5f, Mathx.ClampMagnitude(new Vector3(30f, 0f, 40f), 5f).Length(), Tolerance);
        // A vector already shorter than the limit comes back unchanged, not stretched to it.
        Assert.Equal(new Vector3(1f, 1f, 0f), Mathx.ClampMagnitude(new Vector3(1f, 1f, 0f), 5f));
        Assert.Equal(new Vector3(1f, 0f, 3f), Mathx.Flat(new Vector3(1f, 2f, 3f)));
    }
}
