/*
 * Checks the two kinds of screen fades in a match: the loading transition and the windows tied to
 * a game state. MatchFixture supplies a running match, and Run advances it so that alpha values
 * can be sampled during and after a fade. Window builds extra state windows, which the second test
 * adds through the fixture's setup callback before the match runs.
 */
using Engine.Core;
using Engine.UI;
using Vellox;

namespace Game.Tests.Combat.Match;

public sealed class ScreenTests
{
    [Fact]
    public void The_loading_transition_closes_and_opens_in_real_time_and_blocks_input_while_closed()
    {
        var m = MatchFixture.Create();
        m.Run(0.1f);
        var transition = LoadingTransition.Instance;
        Assert.Same(m.Transition, transition);
        Assert.NotNull(m.Transition.GetComponentInChildren<Image>());
        Assert.Equal(0f, m.Transition.Group.Alpha);
        // The fade must still be full after 0.12 + 0.16 = 0.28 s of Run, although game time now
        // passes at 0.4 of its normal rate.
        m.World.Time.TimeScale = 0.4f;

        m.Transition.Show();
        Assert.True(m.Transition.Group.BlocksRaycasts);
        m.Run(0.12f);
        Assert.InRange(m.Transition.Group.Alpha, 0.1f, 0.9f);
        m.Run(0.16f);
        Assert.Equal(1f, m.Transition.Group.Alpha);

        m.Transition.Hide();
        Assert.False(m.Transition.Group.BlocksRaycasts);
        m.Run(0.3f);
        Assert.Equal(0f, m.Transition.Group.Alpha);

        m.Transition.ShowInstant();
        Assert.Equal(1f, m.Transition.Group.Alpha);
        Assert.True(m.Transition.IsShown);

        // Each world has its own.
        var other = new World();
        Assert.Null(LoadingTransition.Instance);
        GC.KeepAlive(other);
    }

    [Fact]
    public void The_screens_show_each_state_window_exactly_while_its_state_lasts_and_leave_the_others_alone()
    {
        TweenWindow aiming = null!, free = null!;
        var m = MatchFixture.Create((f, _) =>
        {
            aiming = Window(f.Ui.SceneObject, GameState.Aiming, active: false);
            free = Window(f.Ui.SceneObject, GameState.None, active: true);
            // Only this window gets a CanvasGroup, so its fade can be read from Alpha; the other
            // one has none and must switch off at once.
            aiming.SceneObject.AddComponent<CanvasGroup>();
        });
        m.Run(0.1f);

        m.Game.SetState(GameState.Aiming);
        Assert.True(aiming.SceneObject.ActiveSelf);
        m.Run(0.25f);
        Assert.InRange(aiming.GetComponent<CanvasGroup>()!.Alpha, 0.1f, 0.99f);
        m.Run(0.3f);
        Assert.Equal(1f, aiming.GetComponent<CanvasGroup>()!.Alpha);

        m.Game.SetState(GameState.HittedEnemy);
        // Leaving the state only starts the fade-out: the object has to stay active until the fade
        // ends, or nothing would be seen of it.
        Assert.True(aiming.SceneObject.ActiveSelf);
        m.Run(0.6f);
        Assert.False(aiming.SceneObject.ActiveSelf);
        Assert.True(free.SceneObject.ActiveSelf);

        aiming.SetActive(true, immediately: true);
        Assert.Equal(1f, aiming.GetComponent<CanvasGroup>()!.Alpha);
        free.SetActive(false);
        Assert.False(free.SceneObject.ActiveSelf);
    }

    private static TweenWindow Window(SceneObject parent, GameState state, bool active)
    {
        var obj = new SceneObject($"Window {state}");
        var window = obj.AddComponent<TweenWindow>();
        window._state = state;
        // Activity is set before parenting, so the window joins the UI already in the state the
        // test wants.
        obj.SetActive(active);
        obj.Transform.SetParent(parent.Transform, false);
        return window;
    }
}
