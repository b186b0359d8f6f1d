using System.Numerics;

namespace SirenCity.Platform;

internal enum ShapeKind { Box, Sphere, Capsule, Mesh }

/// <summary>A shape's scaled dimensions and its pose in a reference frame (a body's, or the world's).</summary>
internal struct ShapeGeometry
{
    public ShapeKind Kind;
    /// <summary>Box: full extents. Sphere: (r, r, r). Capsule: (radius, full height, radius).</summary>
    public Vector3 Dimensions;
    /// <summary>Mesh: per-axis scale of the object.</summary>
    public Vector3 Scale;
    /// <summary>Centre of the shape in the frame.</summary>
    public Vector3 LocalPosition;
    public Quaternion LocalRotation;
    public float Volume;
    /// <summary>Inertia at unit density about the shape's centre, in the shape's own axes.</summary>
    public Inertia UnitInertia;

    const float MinSize = 1e-3f;

    /// <summary>Measures a shape relative to <paramref name="frame"/> (rotation and position only; null: world).</summary>
    public static ShapeGeometry Measure(CollisionShape shape, Transform? frame)
    {
        var t = shape.Transform;
        var scale = Abs(t.LossyScale);
        var worldCenter = t.TransformPoint(shape.Center);
        var worldRot = t.Rotation;
        var g = new ShapeGeometry { Scale = scale };
        if (frame == null)
        {
            g.LocalPosition = worldCenter;
            g.LocalRotation = worldRot;
        }
        else
        {
            var inv = Quaternion.Inverse(frame.Rotation);
            g.LocalPosition = Vector3.Transform(worldCenter - frame.Position, inv);
            g.LocalRotation = Quaternion.Normalize(inv * worldRot);
        }
        switch (shape)
        {
            case BoxShape box:
            {
                var s = Vector3.Max(Abs(box.Size) * scale, new Vector3(MinSize));
                g.Kind = ShapeKind.Box;
                g.Dimensions = s;
                g.Volume = s.X * s.Y * s.Z;
                g.UnitInertia = Inertia.Diagonal(
                    g.Volume / 12f * (s.Y * s.Y + s.Z * s.Z),
                    g.Volume / 12f * (s.X * s.X + s.Z * s.Z),
                    g.Volume / 12f * (s.X * s.X + s.Y * s.Y));
                break;
            }
            case SphereShape sphere:
            {
                float r = MathF.Max(MinSize, MathF.Abs(sphere.Radius) * MathF.Max(scale.X, MathF.Max(scale.Y, scale.Z)));
                g.Kind = ShapeKind.Sphere;
                g.Dimensions = new Vector3(r);
                g.Volume = 4f / 3f * MathF.PI * r * r * r;
                float i = 0.4f * g.Volume * r * r;
                g.UnitInertia = Inertia.Diagonal(i, i, i);
                break;
            }
            case CapsuleShape capsule:
            {
                float r = MathF.Max(MinSize, MathF.Abs(capsule.Radius) * MathF.Max(scale.X, scale.Z));
                float h = MathF.Max(2f * r, MathF.Abs(capsule.Height) * scale.Y);
                float len = h - 2f * r;
                g.Kind = ShapeKind.Capsule;
                g.Dimensions = new Vector3(r, h, r);
                float vc = MathF.PI * r * r * len;
                float vs = 4f / 3f * MathF.PI * r * r * r;
                g.Volume = vc + vs;
                float iy = vc * r * r / 2f + vs * 2f * r * r / 5f;
                float ix = vc * (len * len / 12f + r * r / 4f) + vs * (2f * r * r / 5f + len * len / 4f + 3f * len * r / 8f);
                g.UnitInertia = Inertia.Diagonal(ix, iy, ix);
                break;
            }
            default:
                g.Kind = ShapeKind.Mesh;
                break;
        }
        return g;
    }

    static Vector3 Abs(Vector3 v) => new(MathF.Abs(v.X), MathF.Abs(v.Y), MathF.Abs(v.Z));
}
