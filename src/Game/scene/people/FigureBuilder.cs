/*
 * Assembles people, dogs and stretchers as scene objects under a given parent. Person and Dog
 * first lay out a tree of joints, then hang box meshes on them and set a standing pose, so the
 * result can be drawn before any animator runs. Meshes come from a cache keyed by part name and
 * colours, which lives as long as the program and is shared by all callers. Dress can be called
 * again on a finished figure to change its clothes, since it swaps meshes and leaves the joints
 * alone.
 */
using System.Numerics;
using SirenCity.Platform;

namespace SirenCity.Game.Scene.People;

/// <summary>
/// Builds everyone who is drawn as a person (patients, onlookers, the crew, pedestrians), the dog and the
/// stretcher, in the city's style: a few boxes with vertex colours. Parts of one shape and colour share one mesh
/// and one material, so the window draws many figures in one instanced call per part.
/// </summary>
public static class FigureBuilder
{
    /// <summary>One material for every figure: the colours are in the vertices.</summary>
    public static readonly Material FigureMaterial = new(Rgba.White) { Name = "figures", Smoothness = 0.15f };

    /// <summary>
    /// Finished meshes by key. Figures hold these very objects, so changing one mesh in place would
    /// change everybody who wears it.
    /// </summary>
    static readonly Dictionary<string, Mesh> Meshes = new();
    static readonly object Gate = new();

    /// <summary>
    /// Returns the mesh stored under the key, or runs make once to build and store it. On a hit
    /// make is ignored, so whatever varies in its geometry or colours must also be in the key, or a
    /// caller gets somebody else's mesh. Building happens inside the lock, so two threads asking
    /// for the same key can't both build it.
    /// </summary>
    static Mesh Cached(string key, Action<MeshBuilder> make)
    {
        lock (Gate)
        {
            if (!Meshes.TryGetValue(key, out var mesh))
            {
                var b = new MeshBuilder();
                make(b);
                mesh = b.ToMesh(key);
                Meshes[key] = mesh;
            }
            return mesh;
        }
    }

    /// <summary>
    /// Colours are rounded to two decimals, so 0.931 and 0.934 both give "0.93" and share the mesh
    /// that was built first.
    /// </summary>
    static string Key(string part, Rgba c) => part + " " + c.R.ToString("0.00") + "," + c.G.ToString("0.00") + "," + c.B.ToString("0.00");
    /// <summary>
    /// Two-colour parts need both colours in the key. With a point as decimal mark, blue trousers
    /// and the standard shoes give "shin 0.20,0.27,0.45/ 0.12,0.10,0.09".
    /// </summary>
    static string Key(string part, Rgba a, Rgba b) => Key(part, a) + "/" + Key("", b);

    /// <summary>
    /// Adds a child object at a position in the parent joint's space, so turning the parent carries
    /// it along. A null mesh leaves a bare joint without a renderer, which Wear fills in later.
    /// </summary>
    static Transform Joint(Transform parent, string name, Vector3 at, Mesh? mesh, int layer)
    {
        var o = parent.Object.AddChild(new SceneObject(name) { Layer = layer });
        o.Transform.LocalPosition = at;
        if (mesh != null) Draw(o, mesh);
        return o.Transform;
    }

    /// <summary>
    /// Gives the object a new renderer, so call it once per object; Wear checks for one first.
    /// Shadows start off, and Person turns them on for the hips alone when asked.
    /// </summary>
    static void Draw(SceneObject o, Mesh mesh)
    {
        var r = o.AddComponent<MeshRenderer>();
        r.Mesh = mesh;
        r.Material = FigureMaterial;
        r.CastShadows = false;
    }

    /// <summary>A person standing at the parent's origin, facing its +Z, in the standing pose.</summary>
    /// <param name="shadow">A soft shadow on the ground under the figure (from its hips: one patch a person).</param>
    public static Figure Person(SceneObject parent, Outfit outfit, int layer = Layers.IgnoreRaycast, bool shadow = false)
    {
        var root = parent.AddChild(new SceneObject("Figure") { Layer = layer });
        var f = new Figure { Root = root };
        // Each joint's position is relative to the one above it: the head joint stands at 0.93 +
        // 0.07 + 0.57 = 1.57 and a knee at 0.93 - 0.06 - 0.44 = 0.43. Figure's poses only turn
        // these joints and move the hips, so the limb lengths set here stay fixed.
        f.Hips = Joint(root.Transform, "Hips", new Vector3(0f, Figure.HipHeight, 0f), null, layer);
        f.Torso = Joint(f.Hips, "Torso", new Vector3(0f, 0.07f, 0f), null, layer);
        f.Head = Joint(f.Torso, "Head", new Vector3(0f, 0.57f, 0f), null, layer);
        f.ShoulderL = Joint(f.Torso, "ShoulderL", new Vector3(-0.26f, 0.5f, 0f), null, layer);
        f.ShoulderR = Joint(f.Torso, "ShoulderR", new Vector3(0.26f, 0.5f, 0f), null, layer);
        f.ElbowL = Joint(f.ShoulderL, "ElbowL", new Vector3(0f, -0.3f, 0f), null, layer);
        f.ElbowR = Joint(f.ShoulderR, "ElbowR", new Vector3(0f, -0.3f, 0f), null, layer);
        f.HipL = Joint(f.Hips, "HipL", new Vector3(-0.095f, -0.06f, 0f), null, layer);
        f.HipR = Joint(f.Hips, "HipR", new Vector3(0.095f, -0.06f, 0f), null, layer);
        f.KneeL = Joint(f.HipL, "KneeL", new Vector3(0f, -0.44f, 0f), null, layer);
        f.KneeR = Joint(f.HipR, "KneeR", new Vector3(0f, -0.44f, 0f), null, layer);
        Dress(f, outfit);
        // Must come after Dress, which is what gives the hips their renderer; before it
        // GetComponent would find none.
        if (shadow) f.Hips.Object.GetComponent<MeshRenderer>()!.CastShadows = true;
        f.Idle(0f, 0f);
        return f;
    }

    /// <summary>Puts the parts of <paramref name="outfit"/> on the figure (the joints stay as posed).</summary>
    public static void Dress(Figure f, Outfit outfit)
    {
        var shirt = outfit.Shirt;
        var legs = outfit.Trousers;
        var skin = outfit.Skin;
        // Each part is modelled around its own joint at (0, 0, 0), because that is the point it
        // turns about.
        Wear(f.Hips, Cached(Key("pelvis", legs), b => b.AddBox(new Vector3(0f, -0.02f, 0f), new Vector3(0.34f, 0.2f, 0.2f), legs)));
        // The neck goes with the head, so a torso is one colour and fewer meshes tell the crowd apart.
        Wear(f.Torso, Cached(Key("torso", shirt), b => b.AddBeveledBox(new Vector3(0f, 0.29f, 0f), new Vector3(0.4f, 0.5f, 0.22f), 0.04f, shirt)));
        // The eyes reach z = 0.117 while the face ends at 0.11, so they stand out in front of the
        // skin and are not buried in it. Their colour is fixed, which is why the key names only
        // skin and hair.
        Wear(f.Head, Cached(Key("head", skin, outfit.Hair), b => b
            .AddBox(new Vector3(0f, -0.01f, 0f), new Vector3(0.1f, 0.1f, 0.1f), skin)
            .AddBeveledBox(new Vector3(0f, 0.13f, 0f), new Vector3(0.2f, 0.25f, 0.22f), 0.04f, skin)
            .AddBox(new Vector3(0f, 0.265f, -0.01f), new Vector3(0.22f, 0.05f, 0.24f), outfit.Hair)
            .AddBox(new Vector3(0f, 0.17f, -0.115f), new Vector3(0.22f, 0.18f, 0.03f), outfit.Hair)
            .AddBox(new Vector3(0.05f, 0.15f, 0.112f), new Vector3(0.035f, 0.035f, 0.01f), new Rgba(0.1f, 0.1f, 0.12f))
            .AddBox(new Vector3(-0.05f, 0.15f, 0.112f), new Vector3(0.035f, 0.035f, 0.01f), new Rgba(0.1f, 0.1f, 0.12f))
            .AddBox(new Vector3(0f, 0.11f, 0.12f), new Vector3(0.04f, 0.05f, 0.03f), skin)));
        // Limbs hang below their joint. This one runs from y = 0.02 to -0.30, ending where the
        // elbow joint sits at -0.3; a change of length here needs the same change in Person.
        var upperArm = Cached(Key("upper arm", shirt), b => b.AddBox(new Vector3(0f, -0.14f, 0f), new Vector3(0.11f, 0.32f, 0.12f), shirt));
        var forearm = Cached(Key("forearm", skin), b => b
            .AddBox(new Vector3(0f, -0.12f, 0f), new Vector3(0.09f, 0.26f, 0.1f), skin)
            .AddBox(new Vector3(0f, -0.29f, 0.01f), new Vector3(0.08f, 0.1f, 0.11f), skin));
        // Runs from y = 0.01 to -0.45, just past the knee joint at -0.44, so the two leg parts
        // overlap there.
        var thigh = Cached(Key("thigh", legs), b => b.AddBox(new Vector3(0f, -0.22f, 0f), new Vector3(0.15f, 0.46f, 0.16f), legs));
        // The shoe is pushed 0.04 forward, so it reaches 0.165 ahead of the ankle and 0.085 behind
        // it.
        var shin = Cached(Key("shin", legs, outfit.Shoes), b => b
            .AddBox(new Vector3(0f, -0.2f, 0f), new Vector3(0.12f, 0.4f, 0.13f), legs)
            .AddBox(new Vector3(0f, -0.42f, 0.04f), new Vector3(0.13f, 0.07f, 0.25f), outfit.Shoes));
        Wear(f.ShoulderL, upperArm);
        Wear(f.ShoulderR, upperArm);
        Wear(f.ElbowL, forearm);
        Wear(f.ElbowR, forearm);
        Wear(f.HipL, thigh);
        Wear(f.HipR, thigh);
        Wear(f.KneeL, shin);
        Wear(f.KneeR, shin);
    }

    /// <summary>
    /// On the first dressing the joint gets a renderer; later only its mesh is replaced, so the
    /// shadow setting on the hips survives a change of outfit.
    /// </summary>
    static void Wear(Transform joint, Mesh mesh)
    {
        var r = joint.Object.GetComponent<MeshRenderer>();
        if (r == null) Draw(joint.Object, mesh);
        else r.Mesh = mesh;
    }

    /// <summary>A medium-sized dog at the parent's origin, facing +Z.</summary>
    public static DogFigure Dog(SceneObject parent, Rgba coat, int layer = Layers.IgnoreRaycast)
    {
        var root = parent.AddChild(new SceneObject("Dog") { Layer = layer });
        var d = new DogFigure { Root = root };
        // Ears, paws and tail take the coat at 55 percent brightness, so one colour decides the
        // whole dog.
        var dark = new Rgba(coat.R * 0.55f, coat.G * 0.55f, coat.B * 0.55f);
        var body = Cached(Key("dog body", coat), b => b
            .AddBeveledBox(Vector3.Zero, new Vector3(0.26f, 0.26f, 0.62f), 0.05f, coat)
            .AddBox(new Vector3(0f, 0.02f, 0.3f), new Vector3(0.2f, 0.2f, 0.14f), coat));
        var head = Cached(Key("dog head", coat, dark), b => b
            .AddBeveledBox(new Vector3(0f, 0.06f, 0.06f), new Vector3(0.2f, 0.2f, 0.2f), 0.04f, coat)
            .AddBox(new Vector3(0f, 0.02f, 0.2f), new Vector3(0.11f, 0.1f, 0.14f), coat)
            .AddBox(new Vector3(0f, 0.05f, 0.275f), new Vector3(0.05f, 0.04f, 0.02f), new Rgba(0.08f, 0.07f, 0.07f))
            .AddBox(new Vector3(0.08f, 0.18f, 0.02f), new Vector3(0.05f, 0.09f, 0.04f), dark)
            .AddBox(new Vector3(-0.08f, 0.18f, 0.02f), new Vector3(0.05f, 0.09f, 0.04f), dark)
            .AddBox(new Vector3(0.05f, 0.1f, 0.16f), new Vector3(0.03f, 0.03f, 0.01f), new Rgba(0.08f, 0.07f, 0.07f))
            .AddBox(new Vector3(-0.05f, 0.1f, 0.16f), new Vector3(0.03f, 0.03f, 0.01f), new Rgba(0.08f, 0.07f, 0.07f)));
        var leg = Cached(Key("dog leg", coat, dark), b => b
            .AddBox(new Vector3(0f, -0.14f, 0f), new Vector3(0.07f, 0.28f, 0.08f), coat)
            .AddBox(new Vector3(0f, -0.29f, 0.02f), new Vector3(0.08f, 0.04f, 0.11f), dark));
        // Unlike the legs, the tail points up from its joint; the poses in DogFigure lean it back
        // with a negative turn about X.
        var tail = Cached(Key("dog tail", dark), b => b.AddBox(new Vector3(0f, 0.1f, -0.05f), new Vector3(0.05f, 0.22f, 0.05f), dark));

        // Head, tail and legs are children of the body, so its bob and pitch carry them all. The
        // meshes go on at once here, as a dog has no later change of outfit.
        d.Body = Joint(root.Transform, "Body", new Vector3(0f, DogFigure.BodyHeight, 0f), body, layer);
        d.Head = Joint(d.Body, "Head", new Vector3(0f, 0.16f, 0.34f), head, layer);
        d.Tail = Joint(d.Body, "Tail", new Vector3(0f, 0.08f, -0.3f), tail, layer);
        d.LegFL = Joint(d.Body, "LegFL", new Vector3(-0.09f, -0.04f, 0.22f), leg, layer);
        d.LegFR = Joint(d.Body, "LegFR", new Vector3(0.09f, -0.04f, 0.22f), leg, layer);
        d.LegBL = Joint(d.Body, "LegBL", new Vector3(-0.09f, -0.04f, -0.22f), leg, layer);
        d.LegBR = Joint(d.Body, "LegBR", new Vector3(0.09f, -0.04f, -0.22f), leg, layer);
        d.Idle(0f);
        return d;
    }

    /// <summary>Height of the stretcher's mattress top over the ground.</summary>
    public const float StretcherTop = 0.82f;
    /// <summary>
    /// Sets the frame, not the mattress: the rails are 0.3 longer, 2.3 in all, and the handles sit
    /// at their ends, 1.15 from the middle.
    /// </summary>
    public const float StretcherLength = 2.0f;

    /// <summary>A wheeled stretcher centred on the parent's origin, its length along Z.</summary>
    public static SceneObject Stretcher(SceneObject parent, int layer = Layers.IgnoreRaycast)
    {
        var o = parent.AddChild(new SceneObject("Stretcher") { Layer = layer });
        // The plain key is enough because the shape depends on constants alone, so all stretchers
        // share one mesh.
        var mesh = Cached("stretcher", b =>
        {
            var metal = new Rgba(0.78f, 0.8f, 0.82f);
            var dark = new Rgba(0.18f, 0.18f, 0.2f);
            var mattress = new Rgba(0.95f, 0.55f, 0.12f);
            // Heights down to the cross bars are taken from top, and the mattress surface lies
            // exactly there. FigureAnimator lifts a lying patient by the same constant, so the two
            // move together.
            float top = StretcherTop, half = StretcherLength * 0.5f;
            // Mattress with a pillow at the head (+Z) end, on a frame of two rails and cross bars.
            b.AddBeveledBox(new Vector3(0f, top - 0.05f, 0f), new Vector3(0.56f, 0.1f, 1.9f), 0.03f, mattress);
            b.AddBeveledBox(new Vector3(0f, top + 0.02f, 0.72f), new Vector3(0.42f, 0.06f, 0.3f), 0.025f, new Rgba(0.95f, 0.95f, 0.95f));
            for (int s = -1; s <= 1; s += 2)
            {
                b.AddBox(new Vector3(s * 0.3f, top - 0.13f, 0f), new Vector3(0.04f, 0.04f, StretcherLength + 0.3f), metal);
                // Side guard rails, folded half up.
                b.AddBox(new Vector3(s * 0.31f, top + 0.06f, 0.05f), new Vector3(0.025f, 0.025f, 1.2f), metal);
                // Three posts a side, at z = -0.5, 0.05 and 0.6. They span top - 0.12 to top +
                // 0.06 and so join the frame rail to the guard rail.
                for (int k = -1; k <= 1; k++) b.AddBox(new Vector3(s * 0.31f, top - 0.03f, 0.05f + k * 0.55f), new Vector3(0.025f, 0.18f, 0.025f), metal);
            }
            // Handles at both ends.
            for (int e = -1; e <= 1; e += 2) b.AddBox(new Vector3(0f, top - 0.13f, e * (half + 0.15f)), new Vector3(0.64f, 0.04f, 0.04f), dark);
            b.AddBox(new Vector3(0f, top - 0.13f, 0f), new Vector3(0.6f, 0.04f, 0.04f), metal);
            // Scissor legs and the four wheels.
            var legA = Quaternion.CreateFromAxisAngle(Vector3.UnitX, 0.62f);
            var legB = Quaternion.CreateFromAxisAngle(Vector3.UnitX, -0.62f);
            for (int s = -1; s <= 1; s += 2)
            {
                // The transform applies to the boxes added after it, so the leg is given at zero
                // and placed by this call. Its middle is at (0.82 - 0.15) / 2 + 0.06 = 0.395.
                b.SetTransform(new Vector3(s * 0.24f, (top - 0.15f) * 0.5f + 0.06f, 0f), legA);
                b.AddBox(Vector3.Zero, new Vector3(0.04f, 0.95f, 0.04f), metal);
                // Same middle with the opposite tilt, which makes the X.
                b.SetTransform(new Vector3(s * 0.24f, (top - 0.15f) * 0.5f + 0.06f, 0f), legB);
                b.AddBox(Vector3.Zero, new Vector3(0.04f, 0.95f, 0.04f), metal);
                // Without this the wheels, the shelf and the other side's parts would not be
                // placed in the stretcher's own space.
                b.ResetTransform();
                for (int e = -1; e <= 1; e += 2)
                {
                    b.AddBox(new Vector3(s * 0.24f, 0.1f, e * 0.36f), new Vector3(0.05f, 0.05f, 0.05f), metal);
                    b.AddCylinder(new Vector3(s * 0.24f, 0.06f, e * 0.36f), 0.06f, 0.04f, Vector3.UnitX, 8, dark);
                }
            }
            // A low shelf 0.5 wide, just enough to reach the legs at 0.24 on both sides.
            b.AddBox(new Vector3(0f, 0.12f, 0f), new Vector3(0.5f, 0.04f, 0.8f), metal);
        });
        Draw(o, mesh);
        return o;
    }
}
