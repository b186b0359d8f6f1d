using System.Numerics;

namespace SirenCity.Platform;

/// <summary>A symmetric 3×3 inertia tensor (kg·m², or m⁵ at unit density).</summary>
internal struct Inertia
{
    public float Xx, Yy, Zz, Xy, Xz, Yz;

    public static Inertia Diagonal(float x, float y, float z) => new() { Xx = x, Yy = y, Zz = z };

    public static Inertia operator +(Inertia a, Inertia b) => new()
    {
        Xx = a.Xx + b.Xx, Yy = a.Yy + b.Yy, Zz = a.Zz + b.Zz, Xy = a.Xy + b.Xy, Xz = a.Xz + b.Xz, Yz = a.Yz + b.Yz,
    };

    public static Inertia operator *(Inertia a, float s) => new()
    {
        Xx = a.Xx * s, Yy = a.Yy * s, Zz = a.Zz * s, Xy = a.Xy * s, Xz = a.Xz * s, Yz = a.Yz * s,
    };

    /// <summary>R · I · Rᵀ.</summary>
    public readonly Inertia Rotated(Quaternion q)
    {
        if (q == Quaternion.Identity) return this;
        var r = Matrix4x4.CreateFromQuaternion(q);
        // Row-vector convention of System.Numerics: columns of R are r.Mij with i the input axis.
        float[,] R = { { r.M11, r.M21, r.M31 }, { r.M12, r.M22, r.M32 }, { r.M13, r.M23, r.M33 } };
        float[,] I = { { Xx, Xy, Xz }, { Xy, Yy, Yz }, { Xz, Yz, Zz } };
        var o = new float[3, 3];
        for (int i = 0; i < 3; i++)
        {
            for (int j = 0; j < 3; j++)
            {
                float s = 0f;
                for (int k = 0; k < 3; k++)
                    for (int l = 0; l < 3; l++) s += R[i, k] * I[k, l] * R[j, l];
                o[i, j] = s;
            }
        }
        return new Inertia { Xx = o[0, 0], Yy = o[1, 1], Zz = o[2, 2], Xy = o[0, 1], Xz = o[0, 2], Yz = o[1, 2] };
    }

    /// <summary>The parallel-axis term for a mass at offset d.</summary>
    public static Inertia PointMass(float mass, Vector3 d) => new()
    {
        Xx = mass * (d.Y * d.Y + d.Z * d.Z),
        Yy = mass * (d.X * d.X + d.Z * d.Z),
        Zz = mass * (d.X * d.X + d.Y * d.Y),
        Xy = -mass * d.X * d.Y,
        Xz = -mass * d.X * d.Z,
        Yz = -mass * d.Y * d.Z,
    };
}

/// <summary>Volumes, centres and inertia of the solid shapes of a body, in the body's own frame (metres, unscaled).</summary>
internal static class MassProperties
{
    /// <summary>The centre of mass a body gets from its shapes: their volume-weighted centre, or its origin.</summary>
    public static Vector3 AutomaticCenter(PhysicsBody body)
    {
        var scratch = Scratch;
        scratch.Clear();
        CollectSolidShapes(body, scratch);
        float volume = 0f;
        Vector3 sum = Vector3.Zero;
        foreach (var s in scratch)
        {
            var g = ShapeGeometry.Measure(s, body.Transform);
            volume += g.Volume;
            sum += g.LocalPosition * g.Volume;
        }
        scratch.Clear();
        return volume > 1e-9f ? sum / volume : Vector3.Zero;
    }

    [ThreadStatic] static List<CollisionShape>? _scratch;
    static List<CollisionShape> Scratch => _scratch ??= new List<CollisionShape>();

    /// <summary>The active, solid (non-zone, non-mesh) shapes that belong to this body.</summary>
    public static void CollectSolidShapes(PhysicsBody body, List<CollisionShape> result) => Collect(body.Object, body, result);

    static void Collect(SceneObject obj, PhysicsBody body, List<CollisionShape> result)
    {
        if (!obj.ActiveInHierarchy && obj.World != null) return;
        var comps = obj.Components;
        for (int i = 0; i < comps.Count; i++)
        {
            var c = comps[i];
            if (c is PhysicsBody other && other != body && !other.WasDestroyed) return;
        }
        for (int i = 0; i < comps.Count; i++)
            if (comps[i] is CollisionShape s && s.Enabled && !s.WasDestroyed && !s.IsZone && s is not MeshShape) result.Add(s);
        var children = obj.Transform.Children;
        for (int i = 0; i < children.Count; i++) Collect(children[i].Object, body, result);
    }

    /// <summary>Inertia about <paramref name="center"/> of the given shapes with total mass <paramref name="mass"/>.</summary>
    public static Inertia Compute(List<ShapeGeometry> shapes, Vector3 center, float mass)
    {
        float volume = 0f;
        foreach (var g in shapes) volume += g.Volume;
        if (volume <= 1e-9f)
        {
            // No solid shape: a unit sphere's worth of inertia, scaled to the mass.
            return Inertia.Diagonal(0.4f * mass, 0.4f * mass, 0.4f * mass);
        }
        float density = mass / volume;
        var total = new Inertia();
        foreach (var g in shapes)
        {
            var own = g.UnitInertia.Rotated(g.LocalRotation) * density;
            total = total + own + Inertia.PointMass(g.Volume * density, g.LocalPosition - center);
        }
        // Keep the tensor invertible for thin shapes.
        float floor = 1e-4f * mass;
        total.Xx = MathF.Max(total.Xx, floor);
        total.Yy = MathF.Max(total.Yy, floor);
        total.Zz = MathF.Max(total.Zz, floor);
        return total;
    }
}
