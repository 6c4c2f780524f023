using System.Numerics;
using Engine.Core;

namespace Engine.Templates;

/// <summary>
/// Reuses built copies of one template. A released copy is switched off and kept under the holder; getting one
/// switches it back on (OnEnable runs again, Awake does not). Copies beyond <see cref="MaxIdle"/> are destroyed on release.
/// A reused copy gets back the root's local pose and scale it was built with, so it looks like a new one whatever was done to it.
/// </summary>
public sealed class TemplatePool
{
    private readonly Stack<SceneObject> _idle = new();
    private readonly HashSet<SceneObject> _lent = [];
    private readonly Dictionary<SceneObject, BuiltPose> _builtPoses = [];
    private readonly TemplateInjector? _inject;

    public TemplatePool(Template template, Transform holder, TemplateInjector? inject = null, int maxIdle = int.MaxValue)
    {
        ArgumentNullException.ThrowIfNull(template);
        ArgumentNullException.ThrowIfNull(holder);
        ArgumentOutOfRangeException.ThrowIfNegative(maxIdle);
        Template = template;
        Holder = holder;
        MaxIdle = maxIdle;
        _inject = inject;
    }

    public Template Template { get; }

    /// <summary>Where idle copies wait, and where new copies go when no parent is given.</summary>
    public Transform Holder { get; }

    public int MaxIdle { get; }

    public int IdleCount => _idle.Count;

    public int LentCount => _lent.Count;

    /// <summary>A copy under the holder.</summary>
    public SceneObject Get() => Get(Holder);

    /// <summary>A copy under the parent, the template's root pose taken as local to it.</summary>
    public SceneObject Get(Transform parent) => Take(parent, null, default);

    /// <summary>A copy under the parent (or the holder) at a world pose.</summary>
    public SceneObject Get(Vector3 position, Quaternion rotation, Transform? parent = null) => Take(parent ?? Holder, position, rotation);

    /// <summary>Gives a copy back. A copy this pool did not lend is a programming error; a destroyed one is just forgotten.</summary>
    public void Release(SceneObject copy)
    {
        ArgumentNullException.ThrowIfNull(copy);
        if (!_lent.Remove(copy))
            throw new InvalidOperationException($"'{copy.Name}' was not lent by the pool of '{Template.Name}'.");
        if (!copy.IsAlive)
        {
            _builtPoses.Remove(copy);
            return;
        }
        if (_idle.Count >= MaxIdle || !Holder.SceneObject.IsAlive)
        {
            _builtPoses.Remove(copy);
            copy.Destroy();
            return;
        }

        copy.SetActive(false);
        if (!ReferenceEquals(copy.Transform.Parent, Holder))
            copy.Transform.SetParent(Holder, worldPositionStays: false);
        _idle.Push(copy);
    }

    /// <summary>Builds idle copies up to <paramref name="count"/>; they stay switched off, so none wakes until it is first taken.</summary>
    public void Prewarm(int count)
    {
        while (_idle.Count < Math.Min(count, MaxIdle))
        {
            var copy = Template.Build();
            Remember(copy);
            copy.SetActive(false);
            _inject?.Invoke(copy);
            copy.Transform.SetParent(Holder, worldPositionStays: false);
            _idle.Push(copy);
        }
    }

    private SceneObject Take(Transform parent, Vector3? position, Quaternion rotation)
    {
        while (_idle.TryPop(out var copy))
        {
            if (!copy.IsAlive)
            {
                _builtPoses.Remove(copy);
                continue;
            }
            if (!ReferenceEquals(copy.Transform.Parent, parent))
                copy.Transform.SetParent(parent, worldPositionStays: false);
            if (_builtPoses.TryGetValue(copy, out var built))
            {
                copy.Transform.LocalScale = built.Scale;
                copy.Transform.SetLocalPositionAndRotation(built.Position, built.Rotation);
            }
            if (position is { } p)
                copy.Transform.SetPositionAndRotation(p, rotation);
            copy.SetActive(true);
            _lent.Add(copy);
            return copy;
        }

        var made = Template.Instantiate(parent, position, rotation, _inject, Remember);
        _lent.Add(made);
        return made;
    }

    private void Remember(SceneObject copy)
    {
        var t = copy.Transform;
        _builtPoses[copy] = new BuiltPose(t.LocalPosition, t.LocalRotation, t.LocalScale);
    }

    private readonly record struct BuiltPose(Vector3 Position, Quaternion Rotation, Vector3 Scale);
}
