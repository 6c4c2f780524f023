using Engine.Injection;
using Engine.Logging;

namespace Vellox;

/// <summary>
/// The game scene's services, each bound to its own type as the one scene instance (or, for the win streak, one the
/// container builds), in a fixed order that the scene's receivers rely on.
/// </summary>
public sealed class GameplayInstaller : MonoInstaller
{
    public BotsDataProvider? botsDataProvider;
    public EnemyBehaviourProvider? enemyBehaviourProvider;
    public UpgradeManager? upgradeManager;
    public CurrenciesManager? currenciesManager;
    public RatingHelper? ratingHelper;
    public MoneyRewardProvider? moneyRewardProvider;
    public BotRatingProvider? botRatingProvider;
    public BotProfileHelper? botProfileHelper;

    private readonly List<Type> _boundTypes = [];

    /// <summary>The types bound by the last install, in binding order.</summary>
    public IReadOnlyList<Type> BoundTypes => _boundTypes;

    public override void InstallBindings()
    {
        _boundTypes.Clear();
        BindScene(botsDataProvider);
        BindScene(enemyBehaviourProvider);
        BindScene(ratingHelper);
        BindScene(botRatingProvider);
        BindScene(botProfileHelper);
        BindScene(moneyRewardProvider);
        BindScene(upgradeManager);
        BindScene(currenciesManager);
        Container.Bind<WinStreakCounter>().AsSingle();
        _boundTypes.Add(typeof(WinStreakCounter));
    }

    private void BindScene<T>(T? instance)
        where T : class
    {
        if (instance is null)
        {
            // Binding a missing instance would fail every receiver's injection; those that need it report it themselves.
            Log.Error($"GameplayInstaller on '{Name}' has no {typeof(T).Name}; it is not bound.");
            return;
        }

        Container.Bind<T>().FromInstance(instance).AsSingle();
        _boundTypes.Add(typeof(T));
    }
}
