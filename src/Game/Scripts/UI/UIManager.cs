using Engine.Core;

namespace Vellox;

/// <summary>The match's screens: hands every state to its windows; the HUD and result screen hang off it once they exist.</summary>
public sealed class UIManager : Component
{
    /// <summary>The countdown panels hidden at once on the tutorial level.</summary>
    public TweenWindow[] PrepareCounters = [];

    /// <summary>The warning shown while the opponent aims.</summary>
    public TweenWindow? EnemyShootingWindow;

    private readonly List<TweenWindow> _windows = [];
    private GameManager? _gameManager;

    /// <summary>Shows the hit mark on the scope (nothing until the HUD exists).</summary>
    public void ShowHitMark()
    {
    }

    /// <summary>Notes the rating before the match for the result screen (nothing until the result screen exists).</summary>
    public void SaveOldReward()
    {
    }

    protected override void Awake()
    {
        _gameManager = World?.FindFirst<GameManager>(includeInactive: true);
        if (_gameManager is not null)
            _gameManager.OnStateChanged += OnStateChanged;
    }

    protected override void OnDestroy()
    {
        if (_gameManager is not null)
            _gameManager.OnStateChanged -= OnStateChanged;
    }

    // A window bound to a state shows exactly while it lasts; one bound to None is left alone.
    private void OnStateChanged(GameState state)
    {
        SceneObject.GetComponentsInChildren(_windows, includeInactive: true);
        foreach (var window in _windows)
        {
            if (window.State != GameState.None && window.IsAlive)
                window.SetActive(window.State == state);
        }

        _windows.Clear();
    }
}
