using System.Collections;
using Engine.Core;
using Engine.Injection;
using Engine.Routines;
using Engine.Templates;

namespace Vellox;

/// <summary>Places one level at a time: the next variant of an area by one shared counter, or the tutorial level.</summary>
public sealed class LevelsManager : Component
{
    public const string VARIANT_COUNTER_KEY = "VariantCounterKey";

    /// <summary>One area of the level map: its variants, each a template whose root has a <see cref="LevelController"/>.</summary>
    [Serializable]
    public sealed class LevelVariantsData
    {
        public Template[] LevelVariants = [];
    }

    [Serialized]
    internal LevelVariantsData[] _levels = [];

    [Serialized]
    internal Template? _tutorialLevel;

    // Read from storage at creation.
    internal int _variantCounter = -1;

    private LevelController? _currentLevel;
    private Routine? _loading;

    public event Action<LevelController>? OnLevelChanged;

    /// <summary>The live level, or null when none is placed (a destroyed one counts as none).</summary>
    public LevelController? CurrentLevel => _currentLevel is { IsAlive: true } level ? level : null;

    public int CurrentVariantIndex => _variantCounter;

    /// <summary>The areas, in the level map's order.</summary>
    public IReadOnlyList<LevelVariantsData> Levels => _levels;

    public Template? TutorialLevel => _tutorialLevel;

    /// <summary>Whether a placement is waiting for the old level to leave the physics world.</summary>
    public bool IsLoading => _loading is { IsRunning: true };

    protected override void Awake() => _variantCounter = LocalStorage.GetInt(VARIANT_COUNTER_KEY, -1);

    /// <summary>Loads the next variant of area <paramref name="index"/>; the counter is shared by every area.</summary>
    public void SetLevel(int index, Action? callback)
    {
        if ((uint)index >= (uint)_levels.Length)
            throw new ArgumentOutOfRangeException(nameof(index), index, $"There are {_levels.Length} areas.");
        var variants = _levels[index]?.LevelVariants ?? [];
        if (variants.Length == 0)
            throw new InvalidOperationException($"Area {index} has no level variants.");

        // Non-negative modulo: a stored value below -1 still picks a variant.
        var next = (int)(((long)_variantCounter + 1) % variants.Length);
        if (next < 0)
            next += variants.Length;
        _variantCounter = next;
        LocalStorage.SetInt(VARIANT_COUNTER_KEY, _variantCounter);
        SetLevel(variants[_variantCounter], callback);
    }

    public void SetTutorialLevel(Action? callback) =>
        SetLevel(_tutorialLevel ?? throw new InvalidOperationException("No tutorial level is set."), callback);

    /// <summary>
    /// Places the template under this object. With no live level everything happens before this returns; otherwise
    /// the old level is destroyed now and the new one placed two physics steps later, once the old colliders are gone.
    /// A newer request replaces one still waiting.
    /// </summary>
    public void SetLevel(Template level, Action? callback)
    {
        ArgumentNullException.ThrowIfNull(level);
        StopLoading();
        var loading = StartRoutine(Load(level, callback));
        // A placement done inside the call may have asked for the next one; that one is the load to keep.
        if (loading.IsRunning)
            _loading = loading;
    }

    /// <summary>Destroys the live level, if any, and drops a placement still waiting.</summary>
    public void Clear()
    {
        StopLoading();
        if (CurrentLevel is { } level)
            level.SceneObject.Destroy();
        _currentLevel = null;
    }

    private IEnumerator Load(Template template, Action? callback)
    {
        if (CurrentLevel is { } old)
        {
            old.SceneObject.Destroy();
            _currentLevel = null;
            yield return Wait.FixedStep;
            yield return Wait.FixedStep;
        }

        _loading = null;
        var root = Place(template);
        var level = root.GetComponent<LevelController>();
        if (level is null)
        {
            root.Destroy();
            throw new InvalidOperationException($"Level template '{template.Name}' has no LevelController at its root.");
        }

        _currentLevel = level;
        level.Init();
        OnLevelChanged?.Invoke(level);
        callback?.Invoke();
    }

    private SceneObject Place(Template template)
    {
        var container = SceneContext.ContainerOf(SceneObject);
        return template.Instantiate(Transform, root =>
        {
            // Built before anything in the level wakes, so veils and covers find their renderers at creation.
            LevelShape.BuildAll(root);
            container?.InjectTree(root);
        });
    }

    private void StopLoading()
    {
        if (_loading is { IsRunning: true } loading)
            StopRoutine(loading);
        _loading = null;
    }
}
