using System.Numerics;
using SirenCity.Platform;

namespace SirenCity.Game.Scene.City;

/// <summary>
/// Turns the city's loose props (bins, cones, barriers) into objects of their own under the prop manager: each a
/// body on layer Prop with a box shape, a mesh drawn where it stands and <see cref="UnfreezeOnImpact"/>, which
/// keeps it frozen and asleep until the ambulance hits it. The meshes are made once and shared.
/// </summary>
public static class LoosePropBuilder
{
    /// <summary>Frozen props float this far over the pavement, so an untouched prop keeps no contact with the ground.</summary>
    public const float Clearance = 0.02f;

    readonly record struct Kind(string Name, Mesh Mesh, Vector3 Size, float Mass);

    static readonly Kind[] Kinds =
    {
        new("Bin", Make("bin", b => PropShapes.Bin(b, Vector3.Zero)), new Vector3(0.56f, 0.9f, 0.56f), 12f),
        new("Cone", Make("cone", b => PropShapes.Cone(b, Vector3.Zero)), new Vector3(0.42f, 0.7f, 0.42f), 4f),
        // Built along X; the placement's yaw turns it.
        new("Barrier", Make("barrier", b => PropShapes.Barrier(b, Vector3.Zero, Vector3.UnitX)), new Vector3(1.9f, 0.92f, 0.25f), 10f),
    };

    /// <summary>Adds one prop object per placement under <paramref name="manager"/> (world positions; the manager sits at the origin).</summary>
    public static void Build(SceneObject manager, IReadOnlyList<LooseProp> props)
    {
        for (int i = 0; i < props.Count; i++) manager.AddChild(Prop(props[i], i));
    }

    static SceneObject Prop(LooseProp prop, int index)
    {
        var kind = Kinds[(int)prop.Kind];
        var o = new SceneObject(kind.Name + "_" + index) { Layer = Layers.Prop };
        o.Transform.LocalPosition = prop.Position + new Vector3(0f, Clearance, 0f);
        o.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, prop.Yaw * Mathx.Deg2Rad);
        var body = o.AddComponent<PhysicsBody>();
        body.Mass = kind.Mass;
        body.AngularDrag = 0.5f;
        var box = o.AddComponent<BoxShape>();
        box.Size = kind.Size;
        box.Center = new Vector3(0f, kind.Size.Y * 0.5f, 0f);
        var r = o.AddComponent<MeshRenderer>();
        r.Mesh = kind.Mesh;
        r.Material = CityBuilder.CityMaterial;
        // It moves once hit: drawn on its own, not baked into the city's batches.
        r.Static = false;
        o.AddComponent<UnfreezeOnImpact>();
        return o;
    }

    static Mesh Make(string name, Action<MeshBuilder> shape)
    {
        var b = new MeshBuilder();
        shape(b);
        return b.ToMesh(name);
    }
}
