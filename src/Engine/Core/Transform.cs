/*
 * Stores the pose of one scene object relative to its parent and keeps the parent and child links
 * that make up the tree. Setters write only local values and call MarkDirty, which flags the
 * subtree; Refresh rebuilds the cached world matrix and rotation when one is next read, parents
 * first. World-space setters convert their value into the parent's space and then store it as a
 * local one. SetParent changes both ends of a link together, then hands over to
 * SceneObject.OnParentChanged, which updates scene membership and active state.
 */
using System.Numerics;
using Engine.Mathematics;

namespace Engine.Core;

/// <summary>
/// Position, rotation and scale of one scene object relative to its parent, with ordered children.
/// World values are derived lazily; changing a parent's pose marks the whole subtree as moved.
/// </summary>
public sealed class Transform
{
    /// <summary>
    /// List order is sibling order. A transform is in this list exactly when its Parent is this
    /// one, so the two must be changed together.
    /// </summary>
    private readonly List<Transform> _children = [];
    private Vector3 _localPosition;
    private Quaternion _localRotation = Quaternion.Identity;
    private Vector3 _localScale = Vector3.One;
    private Matrix4x4 _localToWorld = Matrix4x4.Identity;
    /// <summary>
    /// Kept beside the matrix because a rotation cannot be read cleanly from a matrix that also
    /// holds scale or skew.
    /// </summary>
    private Quaternion _worldRotation = Quaternion.Identity;
    /// <summary>
    /// True while the two cached world values are stale. When it is set here it is set on all
    /// descendants too, which MarkDirty relies on. It starts false because the identity caches
    /// already match a new transform's default pose.
    /// </summary>
    private bool _worldDirty;

    internal Transform(SceneObject owner) => SceneObject = owner;

    public SceneObject SceneObject { get; }

    public Transform? Parent { get; private set; }

    public Transform Root
    {
        get
        {
            var t = this;
            while (t.Parent is not null)
                t = t.Parent;
            return t;
        }
    }

    public int ChildCount => _children.Count;

    public Transform GetChild(int index) => _children[index];

    /// <summary>Bumped whenever this transform's world pose may have changed; a cheap "has it moved" test for other systems.</summary>
    public int Version { get; private set; }

    public Vector3 LocalPosition
    {
        get => _localPosition;
        set
        {
            _localPosition = value;
            MarkDirty();
        }
    }

    public Quaternion LocalRotation
    {
        get => _localRotation;
        set
        {
            _localRotation = Quaternion.Normalize(value);
            MarkDirty();
        }
    }

    public Vector3 LocalScale
    {
        get => _localScale;
        set
        {
            _localScale = value;
            MarkDirty();
        }
    }

    public Vector3 LocalEulerAngles
    {
        get => Rotations.ToEuler(_localRotation);
        set => LocalRotation = Rotations.Euler(value);
    }

    public Vector3 Position
    {
        get => LocalToWorld.Translation;
        set => LocalPosition = Parent is null ? value : Parent.InverseTransformPoint(value);
    }

    public Quaternion Rotation
    {
        get
        {
            Refresh();
            return _worldRotation;
        }
        // Refresh computes world as parent * local, so local is inverse(parent) * world.
        set => LocalRotation = Parent is null ? value : Quaternion.Inverse(Parent.Rotation) * value;
    }

    public Vector3 EulerAngles
    {
        get => Rotations.ToEuler(Rotation);
        set => Rotation = Rotations.Euler(value);
    }

    /// <summary>The world scale, ignoring any skew that rotated parents with uneven scale cause.</summary>
    public Vector3 LossyScale
    {
        get
        {
            // Multiplies the local scales up the chain, so it needs no Refresh: a local scale of 2
            // under a parent of 3 gives 6.
            var s = _localScale;
            for (var p = Parent; p is not null; p = p.Parent)
                s *= p._localScale;
            return s;
        }
    }

    public Matrix4x4 LocalToWorld
    {
        get
        {
            Refresh();
            return _localToWorld;
        }
    }

    public Matrix4x4 WorldToLocal
    {
        get
        {
            // Inverted again on each read, not cached; keep the result when converting many
            // points.
            Matrix4x4.Invert(LocalToWorld, out var inverse);
            return inverse;
        }
    }

    public Vector3 Forward
    {
        get => Vector3.Transform(Vector3.UnitZ, Rotation);
        set => Rotation = Rotations.LookRotation(value);
    }

    public Vector3 Right
    {
        get => Vector3.Transform(Vector3.UnitX, Rotation);
        // Built from the fixed X axis, not from the current Right, so the previous rotation is
        // replaced entirely, including any roll.
        set => Rotation = Rotations.FromToRotation(Vector3.UnitX, value);
    }

    public Vector3 Up
    {
        get => Vector3.Transform(Vector3.UnitY, Rotation);
        set => Rotation = Rotations.FromToRotation(Vector3.UnitY, value);
    }

    public Vector3 TransformPoint(Vector3 local) => Vector3.Transform(local, LocalToWorld);

    public Vector3 InverseTransformPoint(Vector3 world) => Vector3.Transform(world, WorldToLocal);

    /// <summary>
    /// Uses the rotation alone, so scale and position have no effect and the length is kept.
    /// </summary>
    public Vector3 TransformDirection(Vector3 local) => Vector3.Transform(local, Rotation);

    public Vector3 InverseTransformDirection(Vector3 world) => Vector3.Transform(world, Quaternion.Inverse(Rotation));

    /// <summary>A vector scaled and rotated like the object, but not moved.</summary>
    public Vector3 TransformVector(Vector3 local) => Vector3.TransformNormal(local, LocalToWorld);

    public void SetPositionAndRotation(Vector3 position, Quaternion rotation)
    {
        if (Parent is null)
        {
            _localPosition = position;
            _localRotation = Quaternion.Normalize(rotation);
        }
        else
        {
            _localPosition = Parent.InverseTransformPoint(position);
            _localRotation = Quaternion.Normalize(Quaternion.Inverse(Parent.Rotation) * rotation);
        }

        // One call after both fields are written, so Version rises once for the combined change.
        MarkDirty();
    }

    public void SetLocalPositionAndRotation(Vector3 position, Quaternion rotation)
    {
        _localPosition = position;
        _localRotation = Quaternion.Normalize(rotation);
        MarkDirty();
    }

    public void Translate(Vector3 delta, bool worldSpace = false) =>
        Position += worldSpace ? delta : TransformDirection(delta);

    /// <summary>Rotates by Euler angles about the object's own axes, or the world's.</summary>
    public void Rotate(Vector3 eulerDegrees, bool worldSpace = false)
    {
        // In a quaternion product the right operand applies first: q on the left turns about the
        // world's axes, q on the right about the object's own.
        var q = Rotations.Euler(eulerDegrees);
        if (worldSpace)
            Rotation = q * Rotation;
        else
            LocalRotation = _localRotation * q;
    }

    public void RotateAround(Vector3 point, Vector3 axis, float degrees)
    {
        var q = Quaternion.CreateFromAxisAngle(Vector3.Normalize(axis), degrees * Rotations.Deg2Rad);
        // Turns the offset from the point, then adds the point back: from (3,0,0) around (1,0,0),
        // half a turn about Y ends at (-1,0,0).
        var position = point + Vector3.Transform(Position - point, q);
        SetPositionAndRotation(position, q * Rotation);
    }

    public void LookAt(Vector3 worldTarget) => LookAt(worldTarget, Vector3.UnitY);

    public void LookAt(Vector3 worldTarget, Vector3 worldUp)
    {
        var forward = worldTarget - Position;
        // A target closer than about 1e-6 units gives no usable direction, so the rotation is left
        // as it is.
        if (forward.LengthSquared() > 1e-12f)
            Rotation = Rotations.LookRotation(forward, worldUp);
    }

    /// <summary>The child at a path of names separated by '/', or null.</summary>
    public Transform? Find(string path)
    {
        var t = this;
        foreach (var name in path.Split('/'))
        {
            Transform? next = null;
            // Takes the first sibling with a matching name and does not backtrack: with two
            // children named A, "A/B" is null if only the second one has a B.
            foreach (var child in t._children)
            {
                if (child.SceneObject.Name == name)
                {
                    next = child;
                    break;
                }
            }

            if (next is null)
                return null;
            t = next;
        }

        return t;
    }

    public bool IsChildOf(Transform other)
    {
        // Starts at this transform, so it is true for itself as well; SetParent relies on that to
        // refuse an object as its own parent.
        for (var t = this; t is not null; t = t.Parent)
        {
            if (ReferenceEquals(t, other))
                return true;
        }

        return false;
    }

    public int GetSiblingIndex() => Parent is null ? SceneObject.RootIndex() : Parent._children.IndexOf(this);

    public void SetSiblingIndex(int index)
    {
        if (Parent is null)
        {
            SceneObject.SetRootIndex(index);
            return;
        }

        var list = Parent._children;
        // Removed before the index is clamped, so the index means the place in the final order:
        // moving A to 2 in A, B, C gives B, C, A. It also lets int.MaxValue mean last.
        list.Remove(this);
        list.Insert(Math.Clamp(index, 0, list.Count), this);
    }

    public void SetAsFirstSibling() => SetSiblingIndex(0);

    public void SetAsLastSibling() => SetSiblingIndex(int.MaxValue);

    /// <summary>Moves this object under a new parent (or to the root of its scene), keeping its world pose unless told otherwise.</summary>
    public void SetParent(Transform? parent, bool worldPositionStays = true)
    {
        if (ReferenceEquals(parent, Parent))
            return;
        if (!SceneObject.IsAlive)
            throw new InvalidOperationException($"Cannot move destroyed '{SceneObject.Name}'.");
        // A cycle would make the loops that climb Parent run forever. All checks come before the
        // first change, so a throw leaves the tree intact.
        if (parent is not null && parent.IsChildOf(this))
            throw new InvalidOperationException($"Cannot parent '{SceneObject.Name}' under its own child '{parent.SceneObject.Name}'.");
        if (parent is not null && !parent.SceneObject.IsAlive)
            throw new InvalidOperationException($"Cannot parent '{SceneObject.Name}' under destroyed '{parent.SceneObject.Name}'.");

        Vector3 worldPosition = default, lossy = default;
        Quaternion worldRotation = default;
        // Must be read before the links change, since these values are derived through the old
        // parent.
        if (worldPositionStays)
        {
            worldPosition = Position;
            worldRotation = Rotation;
            lossy = LossyScale;
        }

        // OnParentChanged needs this to put an object that becomes a root back among the roots of
        // its scene.
        var oldScene = SceneObject.Scene;
        if (Parent is not null)
            Parent._children.Remove(this);
        else
            SceneObject.RemoveFromSceneRoots();

        Parent = parent;
        if (parent is not null)
            parent._children.Add(this);

        if (worldPositionStays)
        {
            _localPosition = parent is null ? worldPosition : parent.InverseTransformPoint(worldPosition);
            _localRotation = parent is null ? worldRotation : Quaternion.Normalize(Quaternion.Inverse(parent.Rotation) * worldRotation);
            var parentScale = parent?.LossyScale ?? Vector3.One;
            // Undoes the new parent's scale per axis: a world scale of 6 under a parent of 3
            // becomes 2. Skew is not accounted for, so under rotated, unevenly scaled parents the
            // shape can still change.
            _localScale = new Vector3(Divide(lossy.X, parentScale.X), Divide(lossy.Y, parentScale.Y), Divide(lossy.Z, parentScale.Z));
        }

        MarkDirty();
        // Comes last because it can run enable and disable callbacks, which should see the
        // finished links and pose.
        SceneObject.OnParentChanged(oldScene);
    }

    /// <summary>
    /// Used by Lifecycle.Destroy once the object is marked dead, when SetParent would throw. It
    /// only cuts the link: the pose is not converted and OnParentChanged is not called.
    /// </summary>
    internal void DetachFromParentForDestroy()
    {
        if (Parent is null)
            return;
        Parent._children.Remove(this);
        Parent = null;
    }

    /// <summary>
    /// The live list, not a copy. Callbacks can change it during a loop, which is why
    /// Lifecycle.RefreshActive rechecks its index after each child.
    /// </summary>
    internal List<Transform> ChildrenList => _children;

    /// <summary>
    /// With a parent scale near zero no local scale can restore the world one, so the value is
    /// passed through undivided.
    /// </summary>
    private static float Divide(float a, float b) => MathF.Abs(b) < 1e-12f ? a : a / b;

    private void MarkDirty()
    {
        Version++;
        if (SceneObject.Scene is { } scene)
            scene.World.TransformStamp++;
        // Descendants of a dirty transform are already dirty, because Refresh cleans a parent
        // before its child, so repeated moves stay cheap. It also means a descendant's Version
        // does not rise again for an ancestor's moves until its world pose has been read.
        if (_worldDirty)
            return;
        _worldDirty = true;
        foreach (var child in _children)
            child.MarkDirty();
    }

    private void Refresh()
    {
        if (!_worldDirty)
            return;
        // Vectors are rows here, so the leftmost matrix applies first: scale, then rotation, then
        // translation, and the parent's matrix after those.
        var local = Matrix4x4.CreateScale(_localScale) * Matrix4x4.CreateFromQuaternion(_localRotation) * Matrix4x4.CreateTranslation(_localPosition);
        if (Parent is null)
        {
            _localToWorld = local;
            _worldRotation = _localRotation;
        }
        else
        {
            // Reading the parent's property refreshes it first, so the work climbs to the nearest
            // clean ancestor and leaves the whole chain clean.
            _localToWorld = local * Parent.LocalToWorld;
            _worldRotation = Quaternion.Normalize(Parent.Rotation * _localRotation);
        }

        _worldDirty = false;
    }
}
