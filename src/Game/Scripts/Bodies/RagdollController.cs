/*
 * Collects the rigid bodies under a root once, makes them kinematic, and then flips them between
 * animation and physics together. SetActive records the pose, switches the animator and bodies,
 * restores the pose when turning physics on, and finally copies the transforms into the bodies.
 * AddForce pushes the same set of bodies.
 */
using System.Numerics;
using Engine.Animation;
using Engine.Core;
using Engine.Physics;

namespace Vellox;

/// <summary>Switches a body between its animator and physics, over every rigid body below the body's root.</summary>
public sealed class RagdollController
{
    /// <summary>
    /// Filled only in the constructor, so a rigid body added to the hierarchy later is neither
    /// switched nor pushed.
    /// </summary>
    private readonly Rigidbody[] _rigidbodies;
    private bool _active;
    private readonly Animator? _animator;
    private readonly Transform _transform;
    private readonly List<TransformData> _poses = [];

    public RagdollController(Transform root)
    {
        ArgumentNullException.ThrowIfNull(root);
        _transform = root;
        _animator = root.SceneObject.GetComponent<Animator>();
        var found = new List<Rigidbody>();
        Collect(root, found);
        _rigidbodies = [.. found];
        // Matches the initial inactive state; SetActive(false) would return early and could not do
        // this.
        foreach (var rb in _rigidbodies)
            rb.IsKinematic = true;
    }

    public bool Active => _active;

    public IReadOnlyList<Rigidbody> Rigidbodies => _rigidbodies;

    public void SetActive(bool value)
    {
        // A repeated call must do nothing: a second activation would zero the velocities of limbs
        // already falling.
        if (value == _active)
            return;
        _active = value;
        if (value)
        {
            _poses.Clear();
            // The pose has to be recorded before the animator is switched off below.
            GetTransformDatas(_transform, _poses);
        }

        if (_animator is not null)
            _animator.Enabled = !value;

        foreach (var rb in _rigidbodies)
        {
            rb.IsKinematic = !value;
            rb.Interpolation = value ? RigidbodyInterpolation.Interpolate : RigidbodyInterpolation.None;
            if (value)
            {
                // Limbs start at rest, so motion comes only from gravity and from forces added
                // after activation.
                rb.Velocity = Vector3.Zero;
                rb.AngularVelocity = Vector3.Zero;
            }
        }

        if (value)
        {
            // Whatever the animator left behind when it stopped, the limbs start from the last animated pose.
            foreach (var pose in _poses)
                pose.Revert();
        }

        // Runs in both directions, after any revert, so the bodies agree with their transforms;
        // destroyed ones are skipped.
        foreach (var rb in _rigidbodies)
        {
            if (rb.IsAlive)
            {
                rb.Position = rb.Transform.Position;
                rb.Rotation = rb.Transform.Rotation;
            }
        }
    }

    /// <summary>Pushes every limb alike; a push weaker than 0.1 is ignored.</summary>
    public void AddForce(Vector3 force, ForceMode mode)
    {
        // The length of the whole vector counts: (0.05, 0.05, 0) measures about 0.07 and is
        // dropped, while exactly 0.1 passes. Each body receives the full force, not a share.
        if (force.Length() < 0.1f)
            return;
        foreach (var rb in _rigidbodies)
        {
            if (rb.IsAlive)
                rb.AddForce(force, mode);
        }
    }

    /// <summary>Appends the world pose of <paramref name="transform"/> and of everything below it, parents first.</summary>
    public static void GetTransformDatas(Transform transform, List<TransformData> list)
    {
        ArgumentNullException.ThrowIfNull(transform);
        ArgumentNullException.ThrowIfNull(list);
        // Parents come first because placing a parent in the world also moves its children, which
        // are then corrected by their own entries.
        list.Add(new TransformData(transform, false));
        for (var i = 0; i < transform.ChildCount; i++)
            GetTransformDatas(transform.GetChild(i), list);
    }

    private static void Collect(Transform t, List<Rigidbody> found)
    {
        // The root's own rigid body is included, and inactive children are visited as well.
        if (t.SceneObject.GetComponent<Rigidbody>() is { } rb)
            found.Add(rb);
        for (var i = 0; i < t.ChildCount; i++)
            Collect(t.GetChild(i), found);
    }
}
