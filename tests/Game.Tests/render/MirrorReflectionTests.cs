/*
 * Checks MirrorReflection's matrices against hand-worked geometry, and its behaviour by calling
 * onLateFrame or stepping a world. Each test gets a world of its own, adds a viewer and one or two
 * water planes, and then reads the mirror camera, the material or the shader level that the late
 * frame has set. The shared picture, the shader level and the inverted culling flag are static, so
 * they outlive a single mirror. Comparisons of vectors and matrices go through the two tolerant
 * helpers at the end, since the results carry rounding errors.
 */
using System.Numerics;
using SirenCity.Game.Render;
using SirenCity.Platform;

namespace SirenCity.Game.Tests.Render;

/// <summary>The planar mirror: its matrices, its level of detail, its shared picture and its camera, headless.</summary>
public sealed class MirrorReflectionTests : IDisposable
{
    readonly World _world;

    public MirrorReflectionTests() => _world = World.Create();

    public void Dispose() => _world.Close();

    /// <summary>
    /// The tag decides whether the mirror can find this camera as the main one; tests that need a
    /// camera it should pass over give "Untagged".
    /// </summary>
    Camera AddCamera(Vector3 position, Quaternion rotation, string tag = "MainCamera")
    {
        var o = new SceneObject("Viewer") { Tag = tag };
        o.Transform.LocalPosition = position;
        o.Transform.LocalRotation = rotation;
        var c = o.AddComponent<Camera>();
        _world.Add(o);
        return c;
    }

    /// <summary>
    /// Without a material given, each water gets its own, so two waters share no texture unless the
    /// mirrors set it on both. The plane is 200 m square about the object, so its edges lie 100 m
    /// out.
    /// </summary>
    MirrorReflection AddWater(float height, Material? material = null, string name = "Water")
    {
        var o = new SceneObject(name) { Layer = Layers.Water };
        o.Transform.LocalPosition = new Vector3(0f, height, 0f);
        var r = o.AddComponent<MeshRenderer>();
        r.Mesh = new MeshBuilder().AddPlane(Vector3.Zero, new Vector2(200f, 200f)).ToMesh("water");
        r.Material = material ?? new Material(Rgba.White, "water");
        var m = o.AddComponent<MirrorReflection>();
        _world.Add(o);
        return m;
    }

    static Quaternion LookingDown(float degrees) => Rotations.Euler(degrees, 0f, 0f);

    [Fact]
    public void A_horizontal_water_plane_mirrors_a_camera_at_y_to_minus_y_plus_2h_plus_twice_the_offset()
    {
        const float h = -1.2f;
        var viewer = AddCamera(new Vector3(30f, 8f, -40f), LookingDown(20f));
        var mirror = AddWater(h);
        mirror.onLateFrame();

        // The plane is y = h + 0.1, here y = -1.1, because the mirror lifts its plane by the clip
        // offset. A point at y = 8 is 9.1 above it and lands 9.1 below, at -10.2.
        var plane = new Vector4(0f, 1f, 0f, -h - 0.1f);
        var r = new Matrix4x4();
        MirrorReflection.CalculateReflectionMatrix(ref r, plane);
        var p = Vector3.Transform(new Vector3(3f, 8f, -5f), r);
        Assert.Equal(3f, p.X, 4);
        Assert.Equal(-8f + 2f * h + 0.2f, p.Y, 4);
        Assert.Equal(-5f, p.Z, 4);

        // The mirror camera's view puts its eye at the mirrored viewer, looking at the same water.
        var rc = mirror.m_ReflectionCamera!;
        // The inverse of a view matrix takes camera space to the world, so its translation is the
        // eye. The mirroring lives in the override alone: the camera's own transform stays at the
        // viewer's position, as the last assert checks.
        Assert.True(Matrix4x4.Invert(rc.WorldToCameraOverride!.Value, out var eye));
        Assert.Equal(new Vector3(30f, -8f + 2f * h + 0.2f, -40f), eye.Translation, new Vector3Comparer(1e-3f));
        Assert.Equal(viewer.Transform.Position, rc.Transform.Position);
    }

    [Fact]
    public void A_tilted_plane_reflects_across_itself_and_twice_is_no_change()
    {
        // A slanted normal makes the X and Y terms of the matrix mix, which a horizontal plane
        // can't test. The fourth part is -n·point, so that the plane passes through the point.
        var n = Vector3.Normalize(new Vector3(1f, 1f, 0f));
        var point = new Vector3(2f, 0f, 1f);
        var plane = new Vector4(n, -Vector3.Dot(n, point));
        var r = new Matrix4x4();
        MirrorReflection.CalculateReflectionMatrix(ref r, plane);

        Assert.Equal(point, Vector3.Transform(point, r), new Vector3Comparer(1e-5f));
        // The step of 3 along the normal must change sign, while the step of 4 along Z lies within
        // the plane and must stay as it is.
        var off = point + n * 3f + new Vector3(0f, 0f, 4f);
        Assert.Equal(point - n * 3f + new Vector3(0f, 0f, 4f), Vector3.Transform(off, r), new Vector3Comparer(1e-4f));
        Assert.True((r * r).IsIdentityWithin(1e-5f));
    }

    [Fact]
    public void The_oblique_projection_puts_the_water_on_the_near_plane_and_keeps_the_far_corner()
    {
        var viewer = AddCamera(new Vector3(0f, 6f, 0f), LookingDown(15f));
        var mirror = AddWater(0f);
        // The plane is given through the origin, but the clip offset raises it to y = 0.1; that is
        // why the point tested below has that height.
        var clip = mirror.CameraSpacePlane(viewer, Vector3.Zero, Vector3.UnitY, 1f);
        var gl = ClipSpace.ToGl(viewer.Projection);
        Matrix4x4.Invert(gl, out var inverse);
        // Taken back to camera space with the unchanged projection, this is the far corner on the
        // side the plane faces. It has to be worked out before the matrix is altered, as its depth
        // of 1 is what the altered matrix must keep.
        var corner = Vector4.Transform(new Vector4(MirrorReflection.sgn(clip.X), MirrorReflection.sgn(clip.Y), 1f, 1f), inverse);
        var oblique = gl;
        MirrorReflection.CalculateObliqueMatrix(ref oblique, clip);

        // A point of the (offset) water plane ahead of the camera lands on the near plane (GL depth −1).
        var onWater = Vector3.Transform(new Vector3(4f, 0.1f, 30f), viewer.WorldToCamera);
        // The oblique matrix works in GL clip space, where depth runs from -1 to 1, hence the ToGl
        // conversion above and the -1 expected here.
        var c = Vector4.Transform(new Vector4(onWater, 1f), oblique);
        Assert.Equal(-1f, c.Z / c.W, 3);
        var kept = Vector4.Transform(corner, oblique);
        Assert.Equal(1f, kept.Z / kept.W, 3);
        // x and y are untouched: the picture is the same, only depth changes.
        var before = Vector4.Transform(new Vector4(onWater, 1f), gl);
        Assert.Equal(before.X / before.W, c.X / c.W, 4);
        Assert.Equal(before.Y / before.W, c.Y / c.W, 4);
    }

    [Fact]
    public void The_mirror_camera_draws_nothing_below_the_water()
    {
        AddCamera(new Vector3(0f, 6f, -20f), LookingDown(15f));
        var mirror = AddWater(0f);
        mirror.onLateFrame();
        var rc = mirror.m_ReflectionCamera!;
        // View comes before projection because System.Numerics multiplies row vectors from the
        // left. Both overrides are needed: the first mirrors the eye, the second moves the near
        // plane onto the water.
        var viewProj = rc.WorldToCameraOverride!.Value * rc.ProjectionOverride!.Value;
        // Engine depth runs 0 (near) .. 1 (far): on the clip plane 0, under the water behind the near plane.
        float Depth(Vector3 world)
        {
            var v = Vector4.Transform(new Vector4(world, 1f), viewProj);
            return v.Z / v.W;
        }
        // All three points share X and Z and differ in height alone: 0.1 is on the raised clip
        // plane, -3 under it and 10 above it. A negative depth is in front of the near plane, so
        // it is clipped away.
        Assert.Equal(0f, Depth(new Vector3(2f, 0.1f, 40f)), 3);
        Assert.True(Depth(new Vector3(2f, -3f, 40f)) < 0f);
        Assert.InRange(Depth(new Vector3(2f, 10f, 40f)), 0f, 1f);
    }

    [Fact]
    public void CameraSpacePlane_faces_the_camera_for_side_sign_one_and_away_for_minus_one()
    {
        var viewer = AddCamera(new Vector3(5f, 3f, 2f), LookingDown(30f));
        var mirror = AddWater(-2f);
        var pos = new Vector3(0f, -2f, 0f);
        var view = viewer.WorldToCamera;
        // Any point of the raised plane would do; the shift by 7 and -3 runs along the surface and
        // so must not change the result.
        var onPlane = Vector3.Transform(pos + Vector3.UnitY * mirror.m_ClipPlaneOffset + new Vector3(7f, 0f, -3f), view);
        foreach (float side in new[] { 1f, -1f })
        {
            var plane = mirror.CameraSpacePlane(viewer, pos, Vector3.UnitY, side);
            // A unit normal makes the plane's W a distance in metres, which the 4.9 below relies
            // on.
            Assert.Equal(1f, new Vector3(plane.X, plane.Y, plane.Z).Length(), 4);
            Assert.Equal(0f, Vector4.Dot(plane, new Vector4(onPlane, 1f)), 3);
            // The camera sits at the origin of its own space, 4.9 m above the offset plane (3 + 2 - 0.1).
            Assert.Equal(side * 4.9f, plane.W, 3);
        }
    }

    /// <summary>
    /// Zero is a third answer, neither side, so callers can't assume that the result is 1 or -1.
    /// </summary>
    [Theory]
    [InlineData(2f, 1f)]
    [InlineData(-0.5f, -1f)]
    [InlineData(0f, 0f)]
    public void Sgn_gives_the_side_and_zero_at_zero(float a, float expected) => Assert.Equal(expected, MirrorReflection.sgn(a));

    /// <summary>
    /// The levels work out as 100, plus 100 with the reflection on, plus 50 when alpha is below 1:
    /// on with 0.7 gives 250. Clamping comes first, so 1.4 counts as opaque and gives 200, and -0.2
    /// becomes 0 and gives 150.
    /// </summary>
    [Theory]
    [InlineData(true, 1f, 200, 1f)]
    [InlineData(true, 0.7f, 250, 0.7f)]
    [InlineData(false, 1f, 100, 1f)]
    [InlineData(false, 0.7f, 150, 0.7f)]
    [InlineData(true, 1.4f, 200, 1f)]
    [InlineData(false, -0.2f, 150, 0f)]
    public void The_level_of_detail_follows_the_switch_and_the_clamped_alpha(bool reflection, float alpha, int level, float sent)
    {
        AddCamera(new Vector3(0f, 5f, -10f), LookingDown(10f));
        var mat = new Material(Rgba.White, "water");
        var mirror = AddWater(0f, mat);
        mirror.enableMirrorReflection = reflection;
        mirror.alpha = alpha;
        mirror.onLateFrame();
        Assert.Equal(level, ShaderLevels.GetMaximumLod("water"));
        // The clamped value is written back to the field as well as sent to the material. NaN as
        // the fallback below makes a property that was not set fail the test.
        Assert.Equal(sent, mirror.alpha);
        Assert.Equal(sent, mat.GetFloat("_Alpha", float.NaN));
        Assert.Equal(reflection, mat.GetTexture("_ReflectionTex") != null);
    }

    /// <summary>
    /// The picture is static and shared, but each mirror has a camera of its own. Switching off
    /// either mirror therefore drops the picture for both, and the one still on has to make a new
    /// one at its next late frame.
    /// </summary>
    [Fact]
    public void Two_mirrors_share_one_picture_and_switching_one_off_drops_it_until_the_next_late_frame()
    {
        AddCamera(new Vector3(0f, 5f, -10f), LookingDown(10f));
        var a = AddWater(0f, name: "A");
        var b = AddWater(-1f, name: "B");
        a.onLateFrame();
        b.onLateFrame();
        var shared = MirrorReflection.SharedTexture;
        Assert.NotNull(shared);
        Assert.Same(shared, a.oceanMaterial!.GetTexture("_ReflectionTex"));
        Assert.Same(shared, b.oceanMaterial!.GetTexture("_ReflectionTex"));
        Assert.Equal(512, shared!.Width);
        Assert.Equal(16, shared.DepthBits);
        Assert.StartsWith("__MirrorReflection", shared.Name);
        Assert.NotSame(a.m_ReflectionCamera, b.m_ReflectionCamera);

        // Fetched before the switch-off, so that the destroyed object can still be asked about
        // afterwards.
        var bCamera = b.m_ReflectionCamera!.Object;
        b.Object.SetActive(false);
        Assert.Null(MirrorReflection.SharedTexture);
        Assert.True(bCamera.WasDestroyed);
        Assert.NotNull(a.m_ReflectionCamera);

        a.onLateFrame();
        Assert.NotNull(MirrorReflection.SharedTexture);
        // A different object proves that the picture was made anew and the dropped one was not
        // handed out again.
        Assert.NotSame(shared, MirrorReflection.SharedTexture);
    }

    /// <summary>
    /// Bit 4 is cleared from whatever mask is set: -1 keeps the other 31 layers, 1 &lt;&lt; 4
    /// leaves nothing to draw, and the pair leaves bit 8. With the bit left in, the mirror camera
    /// would draw the very surface that shows its picture.
    /// </summary>
    [Theory]
    [InlineData(-1)]
    [InlineData(1 << 4)]
    [InlineData((1 << 4) | (1 << 8))]
    public void The_mirror_camera_never_draws_the_water_layer(int reflectLayers)
    {
        AddCamera(new Vector3(0f, 5f, -10f), LookingDown(10f));
        var mirror = AddWater(0f);
        mirror.m_ReflectLayers = reflectLayers;
        mirror.onLateFrame();
        Assert.Equal(reflectLayers & ~(1 << 4), mirror.m_ReflectionCamera!.CullingMask);
    }

    [Fact]
    public void Without_a_camera_the_main_camera_is_used_and_remembered_and_its_mirror_camera_is_named_for_both()
    {
        // Added first and left untagged, so a mirror that took the first camera it met would fail
        // here.
        var other = AddCamera(new Vector3(0f, 50f, 0f), LookingDown(90f), "Untagged");
        var main = AddCamera(new Vector3(0f, 5f, -10f), LookingDown(10f));
        main.Depth = 3f;
        var mirror = AddWater(0f);
        Assert.Null(mirror.cam);
        mirror.onLateFrame();
        Assert.Same(main, mirror.cam);
        Assert.NotSame(other, mirror.cam);

        var rc = mirror.m_ReflectionCamera!;
        // One less than the main camera's depth of 3, so the value follows the viewer and is not a
        // constant.
        Assert.Equal(2f, rc.Depth);
        Assert.Equal($"Mirror Refl Camera id{InstanceIds.Of(mirror)} for {InstanceIds.Of(main)}", rc.Object.Name);
        Assert.NotNull(rc.GetComponent<ReflectionCameraControl>());
        Assert.Same(mirror, MirrorReflection.instance);
    }

    /// <summary>
    /// A camera the mirror found by itself is replaced once it goes inactive, whereas one set
    /// through cam is kept even when inactive. The garage camera is untagged, so the first half
    /// also shows that an active camera is taken when no active main camera exists.
    /// </summary>
    [Fact]
    public void A_remembered_main_camera_that_goes_away_gives_way_to_the_new_main_camera_but_a_chosen_one_stays()
    {
        var garage = AddCamera(new Vector3(0f, 5f, -10f), LookingDown(10f), "Untagged");
        var play = AddCamera(new Vector3(0f, 8f, -30f), LookingDown(20f));
        play.Object.SetActive(false);
        var mirror = AddWater(0f);
        mirror.onLateFrame();
        Assert.Same(garage, mirror.cam);

        garage.Object.SetActive(false);
        play.Object.SetActive(true);
        mirror.onLateFrame();
        Assert.Same(play, mirror.cam);

        var chosen = AddWater(-1f, name: "Chosen").GetComponent<MirrorReflection>()!;
        // Set before the first late frame, so the mirror never looks for a camera itself; garage
        // is already switched off at this point.
        chosen.cam = garage;
        chosen.onLateFrame();
        Assert.Same(garage, chosen.cam);
    }

    [Fact]
    public void The_mirror_camera_draws_its_first_frame_to_the_screen_then_into_the_shared_picture_with_culling_inverted()
    {
        AddCamera(new Vector3(0f, 5f, -10f), LookingDown(10f));
        var mirror = AddWater(0f);
        // One full step is used instead of a bare onLateFrame, because the target is set by the
        // draw hooks and those need a drawn frame.
        _world.Step(1.0 / 60.0);
        var rc = mirror.m_ReflectionCamera!;
        // The headless renderer runs the draw hooks as the window does: after the first draw the target is set.
        Assert.Same(MirrorReflection.SharedTexture, rc.TargetTexture);
        Assert.False(Graphics.InvertCulling);

        // The pre-draw hook is called alone, as if the camera were destroyed halfway through a
        // draw. The flag is global, so onDestroy must clear it or everything drawn later would
        // have its faces culled the wrong way round.
        var control = rc.GetComponent<ReflectionCameraControl>()!;
        control.onCameraPreDraw(rc);
        Assert.True(Graphics.InvertCulling);
        control.onDestroy();
        Assert.False(Graphics.InvertCulling);
        Assert.Equal(0, _world.Exceptions);
    }

    [Fact]
    public void The_texture_matrix_maps_the_water_to_the_viewers_screen_in_zero_to_one()
    {
        var viewer = AddCamera(new Vector3(0f, 5f, -10f), LookingDown(10f));
        var m = MirrorReflection.TextureMatrix(viewer, Vector3.One);
        // A point straight ahead projects to the centre of the screen, 0 in clip space, which the
        // matrix must map to 0.5 on both axes.
        var ahead = viewer.Transform.Position + viewer.Transform.Forward * 20f;
        var t = Vector4.Transform(new Vector4(ahead, 1f), m);
        Assert.Equal(0.5f, t.X / t.W, 3);
        Assert.Equal(0.5f, t.Y / t.W, 3);
        // The object's scale is taken out: a point handed in scaled lands where the unscaled one does.
        var scaled = MirrorReflection.TextureMatrix(viewer, new Vector3(2f, 1f, 4f));
        var s = Vector4.Transform(new Vector4(ahead * new Vector3(2f, 1f, 4f), 1f), scaled);
        Assert.Equal(t.X / t.W, s.X / s.W, 3);
        Assert.Equal(t.Y / t.W, s.Y / s.W, 3);
    }

    [Theory]
    // viewer height, pitch down (degrees)
    [InlineData(6f, 5f)]
    [InlineData(30f, 25f)]
    public void The_mirror_draws_only_where_the_water_lies_on_the_viewers_screen(float height, float pitch)
    {
        var viewer = AddCamera(new Vector3(0f, height, -20f), LookingDown(pitch));
        var mirror = AddWater(0f);
        mirror.onLateFrame();

        // The area reads as left, bottom, width and height in fractions of the screen, so (0, 0,
        // 1, W) is a full-width band that rises from the bottom edge.
        var area = mirror.m_ReflectionCamera!.SeenArea;
        Assert.NotNull(area);
        var a = area!.Value;
        // Under the viewer the water runs off the screen's bottom and sides; it ends at its far edge, 120 m on.
        Assert.Equal((0f, 0f, 1f), (a.X, a.Y, a.Z));
        // The far edge is at z = 100. Its height on the screen plus the margin, cut off at 1, is
        // the height expected of the band.
        var edge = Vector4.Transform(new Vector4(0f, 0f, 100f, 1f), MirrorReflection.TextureMatrix(viewer, Vector3.One));
        Assert.Equal(MathF.Min(1f, edge.Y / edge.W + MirrorReflection.SeenMargin), a.W, 2);
        Assert.True(a.W < 0.75f);
    }

    [Fact]
    public void The_seen_area_reaches_ahead_of_a_turning_view_since_the_water_reads_the_picture_a_frame_late()
    {
        var viewer = AddCamera(new Vector3(0f, 6f, -20f), LookingDown(5f));
        var mirror = AddWater(0f);
        // Turns the viewer as well as measuring: it leaves the camera at the given pitch and
        // returns the screen height of the water's far edge there. The order of the calls below
        // therefore matters.
        float Top(float pitch)
        {
            viewer.Transform.LocalRotation = LookingDown(pitch);
            var edge = Vector4.Transform(new Vector4(0f, 0f, 100f, 1f), MirrorReflection.TextureMatrix(viewer, Vector3.One));
            return edge.Y / edge.W;
        }
        // Looks ahead to the third pitch, then goes back to 5. The two late frames see 5 and 8
        // degrees, from which the mirror has to allow for a view at 11.
        float next = Top(11f);
        Top(5f);
        mirror.onLateFrame();
        Top(8f);
        mirror.onLateFrame();
        var a = mirror.m_ReflectionCamera!.SeenArea!.Value;
        // Turning down 3 degrees a frame, the far edge climbs the screen: next frame's edge is inside this frame's area.
        Assert.InRange(next, Top(8f), a.Y + a.W);
        // Held still, the area shrinks back to the surface and its margin.
        mirror.onLateFrame();
        // No turn came between the last two late frames, so nothing is added for motion and only
        // the margin remains above the edge.
        var still = mirror.m_ReflectionCamera!.SeenArea!.Value;
        Assert.Equal(Top(8f) + MirrorReflection.SeenMargin, still.W, 2);
    }
}

/// <summary>
/// Compares by straight-line distance, so the tolerance covers the three axes together and not each
/// one by itself.
/// </summary>
sealed class Vector3Comparer(float tolerance) : IEqualityComparer<Vector3>
{
    public bool Equals(Vector3 a, Vector3 b) => Vector3.Distance(a, b) <= tolerance;
    /// <summary>
    /// Vectors that count as equal may differ in their bits, so a hash made from their values could
    /// break the rule that equal items have equal hashes. A constant keeps it.
    /// </summary>
    public int GetHashCode(Vector3 v) => 0;
}

static class MatrixChecks
{
    /// <summary>
    /// Compares entry by entry, so the tolerance is absolute and applies to the translation row as
    /// well as to the rotation.
    /// </summary>
    public static bool IsIdentityWithin(this Matrix4x4 m, float tolerance)
    {
        var i = Matrix4x4.Identity;
        for (int r = 0; r < 4; r++)
        {
            for (int c = 0; c < 4; c++)
                if (MathF.Abs(m[r, c] - i[r, c]) > tolerance) return false;
        }

        return true;
    }
}
