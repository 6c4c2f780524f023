using System.Collections;
using Engine.Routines;

namespace Engine.Core;

/// <summary>
/// A piece of behaviour on a scene object. The world calls the lifecycle methods in a fixed order:
/// Awake once when the object first becomes active, OnEnable/OnDisable as it starts and stops running,
/// Start once before its first fixed step or frame update, then FixedUpdate, Update and LateUpdate,
/// and OnDestroy once at the end of the frame it was destroyed in (only if it had woken).
/// Only overridden per-step methods cost anything: the world lists a component for a step only when its type overrides it.
/// </summary>
public abstract class Component
{
    private bool _enabled = true;
    private List<Routine>? _routines;

    internal bool Awoken;
    internal bool Started;
    internal bool Running;
    internal bool PendingStart;
    internal bool Destroyed;
    internal int UpdateSlot = -1;
    internal int LateUpdateSlot = -1;
    internal int FixedUpdateSlot = -1;
    internal ComponentTraits? TraitsCache;

    public SceneObject SceneObject { get; internal set; } = null!;

    public Transform Transform => SceneObject.Transform;

    /// <summary>The world the object lives in, or null while it is being built outside any scene.</summary>
    public World? World => SceneObject?.Scene?.World;

    public string Name => SceneObject.Name;

    /// <summary>False once destroyed, and for a component made but never added to an object.</summary>
    public bool IsAlive => !Destroyed && SceneObject is { IsAlive: true };

    /// <summary>Whether the component wants to run; it runs when this is set and its object is active in the hierarchy.</summary>
    public bool Enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value)
                return;
            _enabled = value;
            if (Destroyed)
                return;
            if (value)
                Lifecycle.TryEnable(this);
            else
                Lifecycle.Disable(this);
        }
    }

    public bool IsActiveAndEnabled => Running;

    public T? GetComponent<T>() where T : class => SceneObject.GetComponent<T>();

    public bool TryGetComponent<T>(out T component) where T : class => SceneObject.TryGetComponent(out component);

    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class =>
        SceneObject.GetComponentInChildren<T>(includeInactive);

    public T? GetComponentInParent<T>(bool includeInactive = false) where T : class =>
        SceneObject.GetComponentInParent<T>(includeInactive);

    public bool CompareTag(string tag) => SceneObject.CompareTag(tag);

    /// <summary>Removes this component alone; its OnDestroy runs at the end of the frame.</summary>
    public void Destroy() => Lifecycle.Destroy(this);

    /// <summary>
    /// Starts an iterator routine owned by this component. Its first step runs now; it stops when the object
    /// is deactivated or destroyed. Starting one on an object that is not running logs an error and returns a finished routine.
    /// </summary>
    public Routine StartRoutine(IEnumerator routine)
    {
        ArgumentNullException.ThrowIfNull(routine);
        var world = World;
        if (world is null || !SceneObject.ActiveInHierarchy || Destroyed)
        {
            Logging.Log.Error($"Routine '{routine.GetType().Name}' could not start: '{SceneObject.Name}' is not active.");
            return Routine.Finished;
        }

        var handle = new Routine(this, routine);
        (_routines ??= []).Add(handle);
        world.Routines.Start(handle);
        return handle;
    }

    /// <summary>Stops a routine of this component; none of its remaining steps run. A finished or foreign routine is ignored.</summary>
    public void StopRoutine(Routine? routine)
    {
        if (routine is null || !ReferenceEquals(routine.Owner, this))
            return;
        routine.Complete();
    }

    public void StopAllRoutines()
    {
        if (_routines is null)
            return;
        foreach (var routine in _routines)
            routine.Stop();
        _routines.Clear();
    }

    internal void ForgetRoutine(Routine routine) => _routines?.Remove(routine);

    protected internal virtual void Awake()
    {
    }

    protected internal virtual void OnEnable()
    {
    }

    protected internal virtual void Start()
    {
    }

    protected internal virtual void FixedUpdate()
    {
    }

    protected internal virtual void Update()
    {
    }

    protected internal virtual void LateUpdate()
    {
    }

    protected internal virtual void OnDisable()
    {
    }

    protected internal virtual void OnDestroy()
    {
    }

    public override string ToString() => $"{GetType().Name} on '{SceneObject?.Name}'";
}
