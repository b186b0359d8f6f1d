/*
 * Puts jointed figures into poses and measures where the joints end up in world space. A test gets
 * its figure from Build, calls a pose method with a time or phase, then reads the result through
 * Foot, HeadTop and Joints; no world is stepped. Several poses are set on one figure in a row, so
 * each pose has to overwrite what the one before left behind.
 */
using System.Numerics;
using SirenCity.Game.Scene.People;
using SirenCity.Platform;

namespace SirenCity.Game.Tests.Scene.People;

/// <summary>The jointed figures: shared parts, and poses that keep a person whole, on the ground and facing the right way.</summary>
public sealed class FigureTests
{
    static Figure Build(Outfit outfit, out SceneObject root)
    {
        root = new SceneObject("At");
        return FigureBuilder.Person(root, outfit);
    }

    /// <summary>
    /// The point lies in the knee's own space, 0.45 below the joint and 0.04 forward, so it follows
    /// the turn of the knee and of the joints above it.
    /// </summary>
    static Vector3 Foot(Transform knee) => knee.TransformPoint(new Vector3(0f, -0.45f, 0.04f));
    static Vector3 HeadTop(Figure f) => f.Head.TransformPoint(new Vector3(0f, 0.29f, 0f));

    /// <summary>
    /// The order matters: the sharing test pairs joints of different figures by their index here.
    /// </summary>
    static IEnumerable<Transform> Joints(Figure f) => new[]
    {
        f.Hips, f.Torso, f.Head, f.ShoulderL, f.ShoulderR, f.ElbowL, f.ElbowR, f.HipL, f.HipR, f.KneeL, f.KneeR,
    };

    [Fact]
    public void Figures_dressed_alike_share_every_part_mesh_and_one_material_so_a_crowd_draws_instanced()
    {
        var a = Build(Outfit.Of(4), out _);
        var b = Build(Outfit.Of(4), out _);
        var other = Build(Outfit.Paramedic, out _);
        var ja = Joints(a).ToArray();
        var jb = Joints(b).ToArray();
        var jo = Joints(other).ToArray();
        for (int i = 0; i < ja.Length; i++)
        {
            var ra = ja[i].Object.GetComponent<MeshRenderer>()!;
            var rb = jb[i].Object.GetComponent<MeshRenderer>()!;
            Assert.Same(ra.Mesh, rb.Mesh);
            Assert.Same(FigureBuilder.FigureMaterial, ra.Material);
            Assert.Same(FigureBuilder.FigureMaterial, jo[i].Object.GetComponent<MeshRenderer>()!.Material);
        }
        // The torso mesh depends on the outfit while the material does not. This must run before
        // the figure is dressed again below, when the two meshes become the same.
        Assert.NotSame(a.Torso.Object.GetComponent<MeshRenderer>()!.Mesh, other.Torso.Object.GetComponent<MeshRenderer>()!.Mesh);

        // Dressing again swaps the parts in place: the joints and their renderers stay.
        var torsoRenderer = other.Torso.Object.GetComponent<MeshRenderer>()!;
        FigureBuilder.Dress(other, Outfit.Of(4));
        Assert.Same(torsoRenderer, other.Torso.Object.GetComponent<MeshRenderer>());
        Assert.Same(a.Torso.Object.GetComponent<MeshRenderer>()!.Mesh, torsoRenderer.Mesh);
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(0.7f)]
    [InlineData(2.9f)]
    [InlineData(5.1f)]
    public void Standing_and_walking_keep_the_feet_on_the_ground_and_the_head_at_a_persons_height(float t)
    {
        var f = Build(Outfit.Of(1), out _);
        f.Idle(t, 0.4f);
        AssertStanding(f, "idle");
        f.Wave(t, 0.4f);
        AssertStanding(f, "waving");
        Assert.True(f.ElbowR.Position.Y > f.Head.Position.Y, "the waving hand is not over the head");
        f.Walk(t);
        AssertStanding(f, "walking");
        f.Carry(t, 1f);
        AssertStanding(f, "carrying");
    }

    static void AssertStanding(Figure f, string what)
    {
        // Only the lower foot has to be near the ground, as a step may lift the other.
        float lowest = MathF.Min(Foot(f.KneeL).Y, Foot(f.KneeR).Y);
        Assert.InRange(lowest, -0.06f, 0.08f);
        Assert.InRange(HeadTop(f).Y, 1.6f, 1.9f);
        // One sum covers all three coordinates: a NaN or an infinity in any of them leaves the sum
        // not finite.
        foreach (var j in Joints(f)) Assert.True(float.IsFinite(j.Position.X + j.Position.Y + j.Position.Z), what + ": " + j.Object.Name);
    }

    [Fact]
    public void Walking_puts_each_foot_forward_in_turn()
    {
        var f = Build(Outfit.Of(2), out _);
        // The two phases are half a cycle apart, so the feet must have changed places; the second
        // difference is taken the other way round to stay positive.
        f.Walk(MathF.PI / 2f);
        float leftAhead = Foot(f.KneeL).Z - Foot(f.KneeR).Z;
        f.Walk(MathF.PI * 1.5f);
        float rightAhead = Foot(f.KneeR).Z - Foot(f.KneeL).Z;
        Assert.True(leftAhead > 0.3f, "left step " + leftAhead);
        Assert.True(rightAhead > 0.3f, "right step " + rightAhead);
    }

    [Theory]
    [InlineData(0f, true)]
    [InlineData(FigureBuilder.StretcherTop, false)]
    public void Lying_lays_the_body_flat_along_the_root_with_the_head_towards_its_front(float lift, bool hurt)
    {
        var f = Build(Outfit.Of(3), out _);
        for (float t = 0f; t < 6f; t += 1.3f)
        {
            f.Lie(t, lift, hurt);
            var head = f.Head.TransformPoint(new Vector3(0f, 0.13f, 0f));
            Assert.True(head.Z > 0.6f, "head at " + head);
            // The smaller Z is the foot stretched furthest back, so a raised knee may draw the
            // other one in.
            Assert.True(MathF.Min(Foot(f.KneeL).Z, Foot(f.KneeR).Z) < -0.7f, "feet not towards the back");
            // Flat: the back on the ground (or the mattress), nothing sunk into it, nothing standing up but a raised knee.
            Assert.InRange(f.Hips.Position.Y, lift + 0.05f, lift + 0.2f);
            Assert.InRange(head.Y, lift + 0.05f, lift + 0.35f);
            // The band moves with the lift: on the ground it runs from -0.05 to 0.65, which leaves
            // room for the raised knee.
            foreach (var j in Joints(f)) Assert.InRange(j.Position.Y, lift - 0.05f, lift + 0.65f);
        }
    }
}
