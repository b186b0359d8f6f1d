/*
 * Checks the distance, depth and mask arithmetic that decides what is drawn, using an eye at the
 * origin looking along +Z. Limits sit in a 32-slot array indexed by layer, where zero means no
 * limit. Planar distance is depth along the view direction; spherical distance is measured
 * straight from the eye.
 */
using System.Numerics;
using SirenCity.Platform;

namespace SirenCity.Desktop.Tests;

public class CullMathTests
{
    /// <summary>
    /// With a limit of 100, a box from 97 ends at 99 and passes, while one from 99 ends at 101 and
    /// fails.
    /// </summary>
    [Theory]
    [InlineData(0f, false, 900f, true)]
    [InlineData(100f, false, 97f, true)]
    [InlineData(100f, false, 99f, false)]
    [InlineData(100f, true, 97.5f, true)]
    [InlineData(100f, true, 99f, false)]
    public void Wholly_within_the_layer_distance_runs_to_the_farthest_point_of_the_box(float distance, bool spherical, float z, bool within)
    {
        var cull = new float[32];
        cull[3] = distance;
        // A 2 m box from z to z + 2, 1 m to the side.
        Assert.Equal(within, CullMath.WhollyWithinLayerDistance(cull, 3, spherical, Vector3.Zero, Vector3.UnitZ, new Vector3(0, 0, z), new Vector3(1, 1, z + 2)));
    }

    /// <summary>
    /// The last number is the box's centre along z, so centre 102 has its nearest face at 101, past
    /// the limit of 100.
    /// </summary>
    [Theory]
    // distance, spherical, box centre x (box 2 m wide, camera at origin looking +X... along +Z), visible
    [InlineData(0f, false, 900f, true)]
    [InlineData(100f, false, 99f, true)]
    [InlineData(100f, false, 102f, false)]
    [InlineData(100f, true, 100.5f, true)]
    [InlineData(100f, true, 101.5f, false)]
    public void Layer_distance_runs_to_the_nearest_point_of_the_box(float distance, bool spherical, float z, bool visible)
    {
        var d = new float[32];
        d[Layers.Prop] = distance;
        var min = new Vector3(-1, -1, z - 1);
        var max = new Vector3(1, 1, z + 1);
        Assert.Equal(visible, CullMath.WithinLayerDistance(d, Layers.Prop, spherical, Vector3.Zero, Vector3.UnitZ, min, max));
        // This layer's slot is still zero, so it passes at every z.
        Assert.True(CullMath.WithinLayerDistance(d, Layers.Default, spherical, Vector3.Zero, Vector3.UnitZ, min, max));
    }

    [Fact]
    public void Planar_distance_ignores_sideways_offset_spherical_does_not()
    {
        var d = new float[32];
        d[0] = 50f;
        var min = new Vector3(79, 0, 39);
        var max = new Vector3(81, 1, 41);
        // Nearest depth is 39, under 50, but the nearest corner is about 88 m from the eye.
        Assert.True(CullMath.WithinLayerDistance(d, 0, false, Vector3.Zero, Vector3.UnitZ, min, max));
        Assert.False(CullMath.WithinLayerDistance(d, 0, true, Vector3.Zero, Vector3.UnitZ, min, max));
    }

    [Fact]
    public void Gl_projection_maps_near_and_far_to_minus_one_and_one()
    {
        var p = CullMath.ToGlDepth(Matrix4x4.CreatePerspectiveFieldOfView(1f, 16f / 9f, 0.5f, 200f));
        float Ndc(float dist)
        {
            // View space looks along -Z, so a point ahead has negative z.
            var c = Vector4.Transform(new Vector4(0, 0, -dist, 1), p);
            return c.Z / c.W;
        }
        Assert.Equal(-1f, Ndc(0.5f), 4);
        Assert.Equal(1f, Ndc(200f), 4);
        Assert.InRange(Ndc(10f), -1f, 1f);
    }

    [Theory]
    [InlineData(-1, 0, true)]
    [InlineData(1 << 5, 5, true)]
    [InlineData(~(1 << 5), 5, false)]
    public void Culling_mask_selects_layers(int mask, int layer, bool drawn) => Assert.Equal(drawn, CullMath.InMask(mask, layer));
}
