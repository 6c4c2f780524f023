/*
 * Checks the scale animation that Show and Hide run on a trigger's model, for both trigger kinds
 * that have one. Each test builds a TriggerScene, calls the zone directly and advances time with
 * Run, reading the scale part-way and at the end. Timing matters: 0.1 s must leave an animation
 * unfinished, and 0.25 s must complete it.
 */
using System.Numerics;
using Brantle;
using Engine.Tweens;

namespace Game.Tests.Triggers;

public class ShowHideTests
{
    public static TheoryData<string> RichTriggers() => ["advanced", "delayed"];

    [Theory]
    [MemberData(nameof(RichTriggers))]
    public void Show_and_hide_animate_the_model_only_on_a_change_and_never_touch_the_collider(string kind)
    {
        var scene = TriggerScene.Create(kind);
        var model = scene.Model;
        // A scale of 2 is neither the hidden 0 nor the shown 1, so a needless show animation would
        // be visible.
        model.LocalScale = new Vector3(2f);

        // A fresh trigger counts as shown.
        scene.Zone.Show();
        Assert.False(Tween.IsTweening(model));
        Assert.Equal(new Vector3(2f), model.LocalScale);

        scene.Zone.Hide();
        scene.Run(0.1);
        var midHide = model.LocalScale;
        // A repeated Hide must neither jump nor restart: the scale is unchanged, and the remaining
        // 0.15 s still reaches zero.
        scene.Zone.Hide();
        Assert.Equal(midHide, model.LocalScale);
        scene.Run(0.15);
        Assert.Equal(Vector3.Zero, model.LocalScale);

        scene.Zone.Show();
        scene.Run(0.1);
        var midShow = model.LocalScale;
        scene.Zone.Show();
        Assert.Equal(midShow, model.LocalScale);
        scene.Run(0.15);
        Assert.Equal(Vector3.One, model.LocalScale);

        Assert.True(scene.Volume.Enabled);
    }

    [Fact]
    public void Showing_a_hidden_delayed_trigger_empties_its_bar_at_once()
    {
        var scene = TriggerScene.Create<DelayedTrigger>();
        scene.Zone.Hide();
        // Filled by hand, and read after Show without a tick, so only an immediate reset passes.
        scene.Bar.FillAmount = 0.7f;

        scene.Zone.Show();

        Assert.Equal(0f, scene.Bar.FillAmount);
    }

    [Theory]
    [MemberData(nameof(RichTriggers))]
    public void Showing_again_completes_the_running_hide_before_scaling_back(string kind)
    {
        var scene = TriggerScene.Create(kind);
        scene.Zone.Hide();
        scene.Run(0.1);

        scene.Zone.Show();

        // The hide jumped to its end, so the show starts from nothing.
        Assert.Equal(Vector3.Zero, scene.Model.LocalScale);
        scene.Run(0.25);
        Assert.Equal(Vector3.One, scene.Model.LocalScale);
    }

    [Theory]
    [MemberData(nameof(RichTriggers))]
    public void Destroying_the_trigger_ends_the_animations_it_started(string kind)
    {
        var scene = TriggerScene.Create(kind);
        scene.Zone.Hide();
        scene.Run(0.1);

        // Freed at the end of this frame; the model stays where that left it, short of hidden.
        scene.Zone.Destroy();
        scene.Run(0.05);
        var where = scene.Model.LocalScale;
        // Long enough for a surviving hide to reach zero, which would break the equality below.
        scene.Run(0.5);

        Assert.NotEqual(Vector3.Zero, where);
        Assert.Equal(where, scene.Model.LocalScale);
    }
}
