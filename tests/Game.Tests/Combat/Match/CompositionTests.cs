/*
 * Composes the match services through the gameplay installer inside the opponents scene, then
 * plays one victory to show that the bound services cooperate. The match object is created during
 * the scene build, so its managers already sit in the installer's fields when they are bound. The
 * test then inspects the container and ticks the world by hand.
 */
using Game.Tests.Progression;
using Vellox;

namespace Game.Tests.Combat.Match;

public sealed class CompositionTests
{
    [Fact]
    public void The_installer_binds_the_match_services_in_order_and_the_win_streak_follows_the_match()
    {
        // The build callback fills these locals, so they hold null until Build has run it.
        GameManager game = null!;
        UIManager ui = null!;
        TutorialManager tutorial = null!;
        var scene = OpponentsScene.Build(addMore: s =>
        {
            var installer = s.GetRootObjects()[0].GetComponent<GameplayInstaller>()!;
            var match = s.CreateObject("Match");
            installer.gameManager = game = match.AddComponent<GameManager>();
            installer.uiManager = ui = match.AddComponent<UIManager>();
            installer.tutorialManager = tutorial = match.AddComponent<TutorialManager>();
            installer.levelsManager = match.AddComponent<LevelsManager>();
            installer.levelVisualManager = match.AddComponent<LevelVisualManager>();
        });
        var container = scene.Context.Container;

        Assert.Equal(
            [typeof(GameManager), typeof(BotsDataProvider), typeof(UIManager), typeof(LevelsManager), typeof(TutorialManager),
             typeof(EnemyBehaviourProvider), typeof(RatingHelper), typeof(BotRatingProvider), typeof(LevelVisualManager),
             typeof(BotProfileHelper), typeof(MoneyRewardProvider), typeof(UpgradeManager), typeof(CurrenciesManager), typeof(WinStreakCounter)],
            scene.Installer.BoundTypes);
        Assert.Same(game, container.Resolve<GameManager>());
        // The class and the interface must resolve to one instance, or listeners on IMatchResults
        // would follow a different match.
        Assert.Same(game, container.Resolve<IMatchResults>());
        Assert.Same(ui, game._uiManager);
        Assert.Same(tutorial, game._tutorialManager);

        scene.World.Tick(0.02);
        Assert.Equal(GameState.Menu, game.State);
        game.Victory();
        // Sixty frames of 0.02 s make 1.2 s, enough to pass the one second between the victory
        // call and the Victory state.
        for (var i = 0; i < 60; i++)
            scene.World.Tick(0.02);

        Assert.Equal(GameState.Victory, game.State);
        Assert.Equal(1, scene.Streak.CurrentWinStreak);
    }
}
