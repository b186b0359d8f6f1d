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
    public TrianglePart(ShapeState owner, TriangleMesh mesh, int index) : base(mesh, index) => Owner = owner;

    public ShapeState Owner { get; }
}
