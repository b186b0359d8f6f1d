/*
 * Checks how a sound is placed around the listener, with plain numbers and vectors: the volume
 * between a near distance of 5 and a far one of 150, and the pan to either side of a 0.5 centre.
 */
using System.Numerics;

namespace SirenCity.Desktop.Tests;
public class SpatialMixTests
{
    [Theory]
    [InlineData(0f, 1f)]
    [InlineData(5f, 1f)]
    [InlineData(10f, 0.5f)]
    [InlineData(50f, 0.1f)]
    [InlineData(150f, 0f)]
    [InlineData(400f, 0f)]
    public void Volume_falls_with_distance_to_silence_at_the_far_end(float distance, float volume) =>
        Assert.Equal(volume, SpatialMix.Volume(distance, 5f, 150f), 3);

    [Fact]
    public void Volume_fades_smoothly_into_the_far_end()
    {
        // Plain 5 / distance would still give 0.033 at 150, where the volume must be 0, so an
        // extra fade is needed near the end; at 120 it must not have changed 5 / 120 yet.
        float before = SpatialMix.Volume(120f, 5f, 150f);
        float later = SpatialMix.Volume(140f, 5f, 150f);
        Assert.True(before > later && later > 0f);
        Assert.Equal(5f / 120f, before, 4);
    }

    [Fact]
    public void A_sound_on_the_listeners_right_pans_right()
    {
        var right = Vector3.UnitX;
        Assert.True(SpatialMix.Pan(Vector3.Zero, right, new Vector3(10, 0, 0)) > 0.8f);
        Assert.True(SpatialMix.Pan(Vector3.Zero, right, new Vector3(-10, 0, 0)) < 0.2f);
        Assert.Equal(0.5f, SpatialMix.Pan(Vector3.Zero, right, new Vector3(0, 0, 10)), 3);
        // A sound at the listener's own position has no direction, and must give the centre rather
        // than NaN.
        Assert.Equal(0.5f, SpatialMix.Pan(Vector3.Zero, right, Vector3.Zero), 3);
    }
}
