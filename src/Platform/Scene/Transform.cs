/*
 * Stores the local pose as the source of truth and derives the world pose on demand. Writes change
 * local values and mark the subtree dirty; world reads go through Refresh, which brings the
 * ancestors up to date first. Setters for world values convert into the parent's space before
 * storing. SetParent changes both sides of the parent link, then hands over to the scene object,
 * which informs the world and refreshes activity.
 */
using System.Numerics;

namespace SirenCity.Platform;

public enum Space { Self, World }

/// <summary>Pose of a scene object: local position, rotation and scale under its parent; world pose derived and cached.</summary>
public sealed class Transform
{
    Vector3 _localPosition;
    Quaternion _localRotation = Quaternion.Identity;
    Vector3 _localScale = Vector3.One;
    /// <summary>
    /// Must mirror the parent's child list: a transform is in the list of exactly the parent named
    /// here.
    /// </summary>
    Transform? _parent;
    readonly List<Transform> _children = new();

    // World pose cache; invalidated down the tree when anything above changes.
    bool _dirty = true;
    /// <summary>
    /// These three are valid while _dirty is false; call Refresh before reading them.
    /// </summary>
    Vector3 _worldPosition;
    Quaternion _worldRotation = Quaternion.Identity;
    Vector3 _worldScale = Vector3.One;

    internal Transform(SceneObject owner) => Object = owner;

    public SceneObject Object { get; }
    public SceneObject gameObject => Object;
    public Transform? Parent => _parent;
    public Transform Root { get { var t = this; while (t._parent != null) t = t._parent; return t; } }
    public int ChildCount => _children.Count;
    public Transform GetChild(int index) => _children[index];
    /// <summary>
    /// The live list, not a copy; changing it directly would leave the children's parent links
    /// wrong.
    /// </summary>
    internal List<Transform> Children => _children;

    public Vector3 LocalPosition { get => _localPosition; set { _localPosition = value; Invalidate(); } }
    /// <summary>
    /// Normalized on each write, so repeated small turns don't let rounding errors build up in the
    /// length.
    /// </summary>
    public Quaternion LocalRotation { get => _localRotation; set { _localRotation = Quaternion.Normalize(value); Invalidate(); } }
    public Vector3 LocalScale { get => _localScale; set { _localScale = value; Invalidate(); } }

    public Vector3 LocalEulerAngles
    {
        get => Rotations.ToEuler(_localRotation);
        set => LocalRotation = Rotations.Euler(value);
    }

    public Vector3 Position
    {
        get { Refresh(); return _worldPosition; }
        set
        {
            // Under an unturned parent at (10,0,0) with scale 2, world (14,0,0) is stored as local
            // (2,0,0).
            _localPosition = _parent == null ? value : _parent.InverseTransformPoint(value);
            Invalidate();
        }
    }

    public Quaternion Rotation
    {
        get { Refresh(); return _worldRotation; }
        set
        {
            var q = Quaternion.Normalize(value);
            // World rotation is parent times local, so the parent's inverse goes on the left:
            // world yaw 90 under parent yaw 30 stores yaw 60.
            _localRotation = _parent == null ? q : Quaternion.Normalize(Quaternion.Inverse(_parent.Rotation) * q);
            Invalidate();
        }
    }

    public Vector3 EulerAngles
    {
        get => Rotations.ToEuler(Rotation);
        set => Rotation = Rotations.Euler(value);
    }

    /// <summary>World scale, as far as a product of axis scales describes it.</summary>
    public Vector3 LossyScale { get { Refresh(); return _worldScale; } }

    /// <summary>
    /// Assigning a zero vector sets the identity rotation, whereas LookAt keeps the current one
    /// when there is no direction.
    /// </summary>
    public Vector3 Forward { get => Vector3.Transform(Vector3.UnitZ, Rotation); set => Rotation = Rotations.LookRotation(value, Vector3.UnitY); }
    public Vector3 Right => Vector3.Transform(Vector3.UnitX, Rotation);
    public Vector3 Up => Vector3.Transform(Vector3.UnitY, Rotation);

    public Matrix4x4 LocalToWorld
    {
        get
        {
            Refresh();
            // System.Numerics uses row vectors, so the product reads left to right: scale, rotate,
            // then move, as in TransformPoint.
            return Matrix4x4.CreateScale(_worldScale) * Matrix4x4.CreateFromQuaternion(_worldRotation) * Matrix4x4.CreateTranslation(_worldPosition);
        }
    }

    public Matrix4x4 WorldToLocal
    {
        get { Matrix4x4.Invert(LocalToWorld, out var inv); return inv; }
    }

    public void SetPositionAndRotation(Vector3 position, Quaternion rotation)
    {
        Rotation = rotation;
        Position = position;
    }

    public void SetLocalPositionAndRotation(Vector3 position, Quaternion rotation)
    {
        _localPosition = position;
        _localRotation = Quaternion.Normalize(rotation);
        Invalidate();
    }

    public Vector3 TransformPoint(Vector3 local)
    {
        Refresh();
        return _worldPosition + Vector3.Transform(local * _worldScale, _worldRotation);
    }

    /// <summary>
    /// Undoes TransformPoint in reverse order: move, rotate, then scale. An axis whose world scale
    /// is zero gives 0.
    /// </summary>
    public Vector3 InverseTransformPoint(Vector3 world)
    {
        Refresh();
        var v = Vector3.Transform(world - _worldPosition, Quaternion.Inverse(_worldRotation));
        return new Vector3(SafeDiv(v.X, _worldScale.X), SafeDiv(v.Y, _worldScale.Y), SafeDiv(v.Z, _worldScale.Z));
    }

    /// <summary>
    /// Applies rotation alone, so the length is kept; TransformVector applies the scale as well.
    /// </summary>
    public Vector3 TransformDirection(Vector3 local) => Vector3.Transform(local, Rotation);
    public Vector3 InverseTransformDirection(Vector3 world) => Vector3.Transform(world, Quaternion.Inverse(Rotation));
    public Vector3 TransformVector(Vector3 local) { Refresh(); return Vector3.Transform(local * _worldScale, _worldRotation); }

    /// <summary>
    /// A Self delta is turned but not scaled, so its length is in world units even under a scaled
    /// parent.
    /// </summary>
    public void Translate(Vector3 delta, Space space = Space.Self) =>
        Position += space == Space.Self ? TransformDirection(delta) : delta;

    public void Rotate(Vector3 eulerDegrees, Space space = Space.Self)
    {
        var q = Rotations.Euler(eulerDegrees);
        // Multiplying on the right turns about the object's own axes; on the left, about the
        // world's.
        if (space == Space.Self) LocalRotation = _localRotation * q;
        else Rotation = q * Rotation;
    }

    public void RotateAround(Vector3 point, Vector3 axis, float degrees)
    {
        var q = Rotations.AngleAxis(degrees, axis);
        // The offset and the facing turn by the same rotation. Around the origin and +Y, 90
        // degrees takes (0,0,1) to (1,0,0).
        Position = point + Vector3.Transform(Position - point, q);
        Rotation = q * Rotation;
    }

    public void LookAt(Vector3 target, Vector3? up = null)
    {
        var dir = target - Position;
        // Closer than about 1e-6 units there is no usable direction, so the rotation stays as it
        // is.
        if (dir.LengthSquared() < 1e-12f) return;
        Rotation = Rotations.LookRotation(dir, up ?? Vector3.UnitY);
    }

    public void LookAt(Transform target, Vector3? up = null) => LookAt(target.Position, up);

    /// <summary>Moves this transform under <paramref name="parent"/> (null: to the root), keeping the world pose when asked.</summary>
    public void SetParent(Transform? parent, bool worldPositionStays = true)
    {
        if (parent == _parent) return;
        // Climbs from the new parent itself, so parenting to oneself is refused as well. A loop
        // would make Refresh and Root run without end.
        for (var p = parent; p != null; p = p._parent)
            if (p == this) throw new InvalidOperationException($"'{Object.Name}' cannot be parented under its own child.");
        // Read before the links change, since Refresh would otherwise work these out under the new
        // parent.
        var pos = Position;
        var rot = Rotation;
        var scale = LossyScale;
        var oldParent = _parent;
        _parent?._children.Remove(this);
        _parent = parent;
        parent?._children.Add(this);
        if (worldPositionStays)
        {
            if (parent == null)
            {
                _localPosition = pos; _localRotation = rot; _localScale = scale;
            }
            else
            {
                _localPosition = parent.InverseTransformPoint(pos);
                _localRotation = Quaternion.Normalize(Quaternion.Inverse(parent.Rotation) * rot);
                var ps = parent.LossyScale;
                // World scale 3 under a parent of scale 2 becomes local 1.5; a parent axis of zero
                // scale gives 0.
                _localScale = new Vector3(SafeDiv(scale.X, ps.X), SafeDiv(scale.Y, ps.Y), SafeDiv(scale.Z, ps.Z));
            }
        }
        Invalidate();
        // Comes last because the scene object reads the new parent link to work out its activity.
        Object.OnParentChanged(oldParent?.Object, parent?.Object);
    }

    public int GetSiblingIndex() => _parent == null ? Object.RootIndex : _parent._children.IndexOf(this);

    public void SetSiblingIndex(int index)
    {
        if (_parent == null) return;
        _parent._children.Remove(this);
        // The index counts positions after the removal: moving A to 2 in A, B, C gives B, C, A.
        // Clamping after the removal lets int.MaxValue mean the end.
        _parent._children.Insert(Math.Clamp(index, 0, _parent._children.Count), this);
    }

    public void SetAsLastSibling() => SetSiblingIndex(int.MaxValue);
    public void SetAsFirstSibling() => SetSiblingIndex(0);

    /// <summary>A descendant by name, or by a path such as "Panel/Button" (direct children at each step).</summary>
    public Transform? Find(string path)
    {
        var t = this;
        foreach (var part in path.Split('/'))
        {
            Transform? next = null;
            foreach (var c in t._children)
                if (c.Object.Name == part) { next = c; break; }
            // A plain name that no direct child has is searched for in the whole subtree; a path
            // fails at its first missing step.
            if (next == null) return path.Contains('/') ? null : FindDeep(this, path);
            t = next;
        }
        return t;
    }

    /// <summary>
    /// Depth first: a match deep under an earlier child beats a shallower one under a later child.
    /// </summary>
    static Transform? FindDeep(Transform t, string name)
    {
        foreach (var c in t._children)
        {
            if (c.Object.Name == name) return c;
            var d = FindDeep(c, name);
            if (d != null) return d;
        }
        return null;
    }

    /// <summary>
    /// Counts a transform as a child of itself.
    /// </summary>
    public bool IsChildOf(Transform other)
    {
        for (var t = this; t != null; t = t._parent) if (t == other) return true;
        return false;
    }

    void Invalidate()
    {
        Object.OnMoved();
        // A dirty node's descendants are dirty already: refreshing a child always refreshes its parent first.
        if (_dirty) return;
        // Many writes between two reads walk the subtree once, since later writes stop at the test
        // above.
        _dirty = true;
        for (int i = 0; i < _children.Count; i++) _children[i].MarkDirty();
    }

    /// <summary>
    /// Marks descendants without calling OnMoved on their objects.
    /// </summary>
    void MarkDirty()
    {
        if (_dirty) return;
        _dirty = true;
        for (int i = 0; i < _children.Count; i++) _children[i].MarkDirty();
    }

    void Refresh()
    {
        if (!_dirty) return;
        if (_parent == null)
        {
            _worldPosition = _localPosition;
            _worldRotation = _localRotation;
            _worldScale = _localScale;
        }
        else
        {
            // The parent must be clean before its world values are used, and this also upholds the
            // rule that nothing clean sits below a dirty node.
            _parent.Refresh();
            _worldRotation = Quaternion.Normalize(_parent._worldRotation * _localRotation);
            _worldScale = _parent._worldScale * _localScale;
            // With the parent at (10,0,0), scale 2 and yaw 90, local (0,0,3) is scaled to (0,0,6),
            // turned to (6,0,0) and ends at (16,0,0).
            _worldPosition = _parent._worldPosition + Vector3.Transform(_localPosition * _parent._worldScale, _parent._worldRotation);
        }
        _dirty = false;
    }

    /// <summary>
    /// Returns 0 instead of infinity or NaN, which would otherwise spread into the stored local
    /// pose.
    /// </summary>
    static float SafeDiv(float a, float b) => MathF.Abs(b) < 1e-12f ? 0f : a / b;
}
