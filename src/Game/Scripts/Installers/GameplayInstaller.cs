using Engine.Injection;
using Engine.Logging;

namespace Vellox;

/// <summary>
/// The game scene's services, each bound to its own type as the one scene instance (or, for the win streak, one the
/// container builds), in a fixed order that the scene's receivers rely on.
/// </summary>
public sealed class GameplayInstaller : MonoInstaller
{
    public GameManager? gameManager;
    public BotsDataProvider? botsDataProvider;
    public UIManager? uiManager;
    public LevelsManager? levelsManager;
    public TutorialManager? tutorialManager;
    public EnemyBehaviourProvider? enemyBehaviourProvider;
    public UpgradeManager? upgradeManager;
    public CurrenciesManager? currenciesManager;
    public RatingHelper? ratingHelper;
    public LevelVisualManager? levelVisualManager;
    public MoneyRewardProvider? moneyRewardProvider;
    public BotRatingProvider? botRatingProvider;
    public BotProfileHelper? botProfileHelper;

    private readonly List<Type> _boundTypes = [];

    /// <summary>The types bound by the last install, in binding order.</summary>
    public IReadOnlyList<Type> BoundTypes => _boundTypes;

    public override void InstallBindings()
    {
        _boundTypes.Clear();
        BindGameManager();
        BindScene(botsDataProvider);
        BindScene(uiManager);
        BindScene(levelsManager);
        BindScene(tutorialManager);
        BindScene(enemyBehaviourProvider);
        BindScene(ratingHelper);
        BindScene(botRatingProvider);
        BindScene(levelVisualManager);
        BindScene(botProfileHelper);
        BindScene(moneyRewardProvider);
        BindScene(upgradeManager);
        BindScene(currenciesManager);
        Container.Bind<WinStreakCounter>().AsSingle();
        _boundTypes.Add(typeof(WinStreakCounter));
    }

    // The win streak follows the match results through their interface, so the match controller answers for it too.
    private void BindGameManager()
    {
        if (gameManager is null)
        {
            ReportMissing<GameManager>();
            return;
        }

        Container.BindInterfacesAndSelfTo<GameManager>().FromInstance(gameManager).AsSingle();
        _boundTypes.Add(typeof(GameManager));
    }

    private void BindScene<T>(T? instance)
        where T : class
    {
        if (instance is null)
        {
            ReportMissing<T>();
            return;
        }

        Container.Bind<T>().FromInstance(instance).AsSingle();
        _boundTypes.Add(typeof(T));
    }

    // Binding a missing instance would fail every receiver's injection; those that need it report it themselves.
    private void ReportMissing<T>() => Log.Error($"GameplayInstaller on '{Name}' has no {typeof(T).Name}; it is not bound.");
}
