/*
 * Records a transform's parent, position and rotation at construction so that Revert can put them
 * back later; scale is not recorded.
 */
using System.Numerics;
using Engine.Core;

namespace Vellox;

/// <summary>A captured pose of one transform, local to its parent of the time or in world space.</summary>
public readonly struct TransformData
{
    public readonly Vector3 position;
    public readonly Quaternion rotation;
    private readonly Transform _transform;
    private readonly Transform? _parent;
    private readonly bool _local;

    public TransformData(Transform transform, bool local)
    {
        ArgumentNullException.ThrowIfNull(transform);
        _transform = transform;
        _parent = transform.Parent;
        _local = local;
        position = local ? transform.LocalPosition : transform.Position;
        rotation = local ? transform.LocalRotation : transform.Rotation;
    }

    public Transform Transform => _transform;

    public Transform? Parent => _parent;

    public bool Local => _local;

    public void Revert()
    {
        // A default struct skipped the constructor and holds a null transform, so it reverts to
        // nothing, as does one whose object has since been destroyed.
        if (_transform is null || !_transform.SceneObject.IsAlive)
            return;
        if (_local)
        {
            // The parent goes back first, because the local values count from it. A null parent
            // means the transform was a root; a destroyed one is not restored, and the values then
            // apply under the current parent.
            if (_parent is null || _parent.SceneObject.IsAlive)
                _transform.SetParent(_parent, worldPositionStays: false);
            _transform.SetLocalPositionAndRotation(position, rotation);
        }
        else
        {
            _transform.SetPositionAndRotation(position, rotation);
        }
    }
}
