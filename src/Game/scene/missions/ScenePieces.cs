using System.Numerics;
using SirenCity.Game.Scene.City;
using SirenCity.Game.Scene.People;
using SirenCity.Platform;

namespace SirenCity.Game.Scene.Missions;

/// <summary>The meshes of the emergency scenes (beacons, rings, people, set dressing), made once and shared.</summary>
public sealed class ScenePieces
{
    /// <summary>The emergency (from 0) whose scene has the dog.</summary>
    public const int DogScene = 9;

    /// <summary>Whether an onlooker at the scene of emergency <paramref name="index"/> (from 0) has a dog with them.</summary>
    public static bool OnlookerHasDog(int index) => index is 3 or 6 or 11 or 13;

    readonly Material _lit = new(Rgba.White) { Name = "scene people" };
    readonly Dictionary<string, Mesh> _meshes = new();

    Mesh Cached(string key, Func<MeshBuilder, MeshBuilder> make)
    {
        if (!_meshes.TryGetValue(key, out var mesh))
        {
            mesh = make(new MeshBuilder()).ToMesh(key);
            _meshes[key] = mesh;
        }
        return mesh;
    }

    static void Draw(SceneObject parent, string name, Mesh mesh, Material material)
    {
        var o = parent.AddChild(new SceneObject(name) { Layer = Layers.IgnoreRaycast });
        var r = o.AddComponent<MeshRenderer>();
        r.Mesh = mesh;
        r.Material = material;
        r.CastShadows = false;
    }

    static Material Glow(Rgba color) => new(color, "glow") { Name = "beacon", Emissive = 1f };

    /// <summary>A tall glowing column and a ring on the road: the place to drive to.</summary>
    public void Beacon(SceneObject parent, Rgba color)
    {
        var column = Cached("beacon column", b => b.AddFrustum(new Vector3(0f, 9f, 0f), 1.6f, 0.5f, 18f, Vector3.UnitY, 16, Rgba.White, Rgba.White));
        Draw(parent, "Beacon", column, Glow(color));
        var ring = Cached("beacon ring", b => AddRing(b, 3.4f, 0.35f, 24));
        Draw(parent, "Ring", ring, Glow(new Rgba(color.R, color.G, color.B, 0.9f)));
    }

    /// <summary>A ring on the ground with an arrow above it.</summary>
    public void Ring(SceneObject parent, Rgba color)
    {
        var ring = Cached("patient ring", b => AddRing(b, 2.2f, 0.25f, 20));
        Draw(parent, "Ring", ring, Glow(color));
        var arrow = Cached("patient arrow", b => b.AddFrustum(new Vector3(0f, 3.4f, 0f), 0.55f, 0f, 1.1f, -Vector3.UnitY, 4, Rgba.White)
            .AddBox(new Vector3(0f, 4.3f, 0f), new Vector3(0.3f, 1.2f, 0.3f), Rgba.White));
        Draw(parent, "Arrow", arrow, Glow(color));
        var spin = parent.AddComponent<Animator>();
        spin.UseUnscaledTime = false;
        var t = parent.Transform;
        var baseRotation = Quaternion.Identity;
        bool captured = false;
        spin.Motions["spin"] = (_, time) =>
        {
            if (!captured) { baseRotation = t.LocalRotation; captured = true; }
            t.LocalRotation = baseRotation * Quaternion.CreateFromAxisAngle(Vector3.UnitY, time * 1.5f);
        };
        spin.Play("spin");
    }

    static MeshBuilder AddRing(MeshBuilder b, float radius, float width, int segments)
    {
        for (int i = 0; i < segments; i++)
        {
            float a0 = MathF.Tau * i / segments, a1 = MathF.Tau * (i + 1) / segments;
            var o0 = new Vector3(MathF.Sin(a0), 0f, MathF.Cos(a0));
            var o1 = new Vector3(MathF.Sin(a1), 0f, MathF.Cos(a1));
            var y = new Vector3(0f, 0.06f, 0f);
            b.AddQuad(o0 * (radius - width) + y, o0 * radius + y, o1 * radius + y, o1 * (radius - width) + y, Rgba.White);
        }
        return b;
    }

    /// <summary>The patient, lying along the pavement (head towards the heading), in pain.</summary>
    public void LyingPerson(SceneObject parent, int variant)
    {
        var figure = FigureBuilder.Person(parent, Outfit.OfPatient(variant));
        var motion = parent.AddComponent<FigureAnimator>();
        motion.Figure = figure;
        motion.Motion = FigureMotion.Lying;
        motion.Seed = variant * 0.37f;
        figure.Lie(0f, 0f, true);
    }

    /// <summary>An onlooker standing on the pavement; the first of each scene waves the ambulance over; some have their dog with them.</summary>
    public void StandingPerson(SceneObject parent, int variant, bool withDog = false)
    {
        if (withDog)
        {
            // Out walking the dog when it happened.
            var spot = parent.AddChild(new SceneObject("DogSpot") { Layer = Layers.IgnoreRaycast });
            spot.Transform.LocalPosition = new Vector3(-0.75f, 0f, 0.45f);
            spot.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, -0.6f);
            var dog = spot.AddComponent<FigureAnimator>();
            dog.Dog = FigureBuilder.Dog(spot, variant % 4 == 1 ? new Rgba(0.9f, 0.85f, 0.75f) : new Rgba(0.2f, 0.18f, 0.17f));
            dog.Seed = variant;
        }
        var figure = FigureBuilder.Person(parent, Outfit.Of(variant + 3));
        var motion = parent.AddComponent<FigureAnimator>();
        motion.Figure = figure;
        motion.Motion = variant % 2 == 0 ? FigureMotion.Wave : FigureMotion.Idle;
        motion.Seed = variant * 0.61f;
    }

    /// <summary>A few things that tell each scene apart (a bicycle, a ladder, a stall, …), beside the patient.</summary>
    public void Dressing(SceneObject parent, int index)
    {
        if (index == DogScene)
        {
            // The dog that bit: sat back from the patient, wagging as if nothing happened.
            var spot = parent.AddChild(new SceneObject("DogSpot") { Layer = Layers.IgnoreRaycast });
            spot.Transform.LocalPosition = new Vector3(-0.9f, 0f, -1.8f);
            spot.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, 0.9f);
            var motion = spot.AddComponent<FigureAnimator>();
            motion.Dog = FigureBuilder.Dog(spot, new Rgba(0.55f, 0.36f, 0.18f));
            return;
        }
        var mesh = Cached("dressing " + index, b =>
        {
            var wood = PropShapes.Wood;
            var metal = PropShapes.Metal;
            switch (index)
            {
                case 0: // cafe table and chair
                    b.AddCylinder(new Vector3(0.9f, 0.37f, -1.6f), 0.05f, 0.74f, Vector3.UnitY, 8, metal);
                    b.AddCylinder(new Vector3(0.9f, 0.75f, -1.6f), 0.45f, 0.04f, Vector3.UnitY, 12, Rgba.White);
                    b.AddBox(new Vector3(0.9f, 0.45f, -2.3f), new Vector3(0.4f, 0.06f, 0.4f), wood);
                    break;
                case 1: // the bicycle on its side
                    b.AddCylinder(new Vector3(-0.9f, 0.05f, -1.2f), 0.34f, 0.05f, Vector3.UnitY, 14, metal);
                    b.AddCylinder(new Vector3(-0.9f, 0.05f, 0.0f), 0.34f, 0.05f, Vector3.UnitY, 14, metal);
                    b.AddBox(new Vector3(-0.9f, 0.1f, -0.6f), new Vector3(0.05f, 0.05f, 1.1f), new Rgba(0.9f, 0.2f, 0.2f));
                    break;
                case 3: // the ladder lying by the wall
                    b.AddBox(new Vector3(1.0f, 0.05f, -1.5f), new Vector3(0.06f, 0.06f, 3f), wood);
                    b.AddBox(new Vector3(1.4f, 0.05f, -1.5f), new Vector3(0.06f, 0.06f, 3f), wood);
                    for (int i = 0; i < 8; i++) b.AddBox(new Vector3(1.2f, 0.05f, -2.8f + i * 0.37f), new Vector3(0.4f, 0.04f, 0.04f), wood);
                    break;
                case 4: // bus stop sign
                    b.AddCylinder(new Vector3(-1.0f, 1.2f, 1.5f), 0.04f, 2.4f, Vector3.UnitY, 6, metal);
                    b.AddBox(new Vector3(-1.0f, 2.3f, 1.5f), new Vector3(0.05f, 0.45f, 0.45f), new Rgba(0.1f, 0.45f, 0.25f));
                    break;
                case 5: // food stall with its awning
                case 8: // market stall
                    b.AddBox(new Vector3(1.0f, 0.5f, -2.2f), new Vector3(1.2f, 1f, 2f), wood);
                    b.AddBox(new Vector3(1.0f, 2.2f, -2.2f), new Vector3(1.6f, 0.08f, 2.4f), index == 5 ? new Rgba(0.9f, 0.3f, 0.2f) : new Rgba(0.2f, 0.5f, 0.85f));
                    for (int k = -1; k <= 1; k += 2) b.AddCylinder(new Vector3(1.0f + k * 0.7f, 1.1f, -2.2f), 0.04f, 2.2f, Vector3.UnitY, 6, metal);
                    break;
                case 10: // cones and a barrier of the building site
                    PropShapes.Cone(b, new Vector3(-1.1f, 0f, -1.5f));
                    PropShapes.Cone(b, new Vector3(-1.1f, 0f, 1.5f));
                    PropShapes.Barrier(b, new Vector3(1.1f, 0f, 0f), Vector3.UnitZ);
                    break;
                case 11: // football
                    b.AddSphere(new Vector3(-0.8f, 0.11f, -1.1f), 0.11f, 10, 6, Rgba.White);
                    break;
                case 12: // party balloons
                    for (int k = 0; k < 3; k++) b.AddSphere(new Vector3(1.1f + k * 0.2f, 2.2f + k * 0.15f, -1.5f), 0.2f, 10, 6, Outfit.Shirts[k]);
                    b.AddCylinder(new Vector3(1.2f, 1.1f, -1.5f), 0.01f, 2.2f, Vector3.UnitY, 4, Rgba.White);
                    break;
                default: // a dropped bag
                    b.AddBox(new Vector3(-0.8f, 0.15f, -1.0f), new Vector3(0.4f, 0.3f, 0.25f), new Rgba(0.3f, 0.2f, 0.15f));
                    break;
            }
            return b;
        });
        Draw(parent, "Dressing", mesh, _lit);
    }
}
