using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace SirenCity.Platform;

/// <summary>A Jitter2 shape that knows which engine shape it belongs to.</summary>
internal interface IShapePart
{
    ShapeState Owner { get; }
}

/// <summary>A primitive placed in its body's frame.</summary>
internal sealed class PrimitivePart : TransformedShape, IShapePart
{
    public PrimitivePart(ShapeState owner, RigidBodyShape shape, in JVector translation, in JMatrix rotation)
        : base(shape, translation, rotation) => Owner = owner;

    public ShapeState Owner { get; }
}

/// <summary>One triangle of a mesh shape.</summary>
internal sealed class TrianglePart : TriangleShape, IShapePart
{
    /// <summary>Metres a ray may pass outside an edge and still hit, so a ray down a shared edge finds a triangle.</summary>
    const float EdgeTolerance = 1e-4f;

    public TrianglePart(ShapeState owner, TriangleMesh mesh, int index) : base(mesh, index) => Owner = owner;

    public ShapeState Owner { get; }

    /// <summary>Front faces only, as the mesh's own ray test, but edges count as inside.</summary>
    public override bool LocalRayCast(in JVector origin, in JVector direction, out JVector normal, out float lambda)
    {
        normal = JVector.Zero;
        lambda = 0f;
        ref readonly var tri = ref Mesh.Indices[Index];
        var n = tri.Normal;
        float denom = JVector.Dot(n, direction);
        if (denom >= -1e-12f) return false;
        var a = Mesh.Vertices[tri.IndexA];
        var b = Mesh.Vertices[tri.IndexB];
        var c = Mesh.Vertices[tri.IndexC];
        float t = JVector.Dot(a - origin, n) / denom;
        if (t < 0f) return false;
        var p = origin + t * direction;
        if (!Inside(a, b, p, n) || !Inside(b, c, p, n) || !Inside(c, a, p, n)) return false;
        normal = n;
        lambda = t;
        return true;
    }

    static bool Inside(in JVector from, in JVector to, in JVector p, in JVector n)
    {
        var edge = to - from;
        float side = JVector.Dot(JVector.Cross(edge, p - from), n);
        return side >= -EdgeTolerance * edge.Length();
    }
}
