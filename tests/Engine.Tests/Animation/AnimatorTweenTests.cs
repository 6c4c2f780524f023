/*
 * Tweens the weight of an animator layer and checks the pose that comes out. Both tests build a
 * rig from the same two-layer controller, make its world current before starting a tween, then
 * advance frames with Run and read the spine's pitch or the layer's weight.
 */
using Engine.Animation;
using Engine.Tweens;
using static Engine.Tests.Animation.AnimatorRig;

namespace Engine.Tests.Animation;

public class AnimatorTweenTests
{
    private static AnimatorController Layered()
    {
        var c = new AnimatorController("Layers");
        // Legs holds 10 and the masked Aim holds 70 from weight 0, so the spine reads 10 + 60 *
        // weight: about 40 at weight 0.5.
        c.AddLayer("Base").AddState("Legs", Hold("base", 10f));
        c.AddLayer("UpperBody", 0f, ["Hips/Spine"]).AddState("Aim", Hold("aim", 70f));
        return c;
    }

    [Fact]
    public void A_layer_weight_tween_blends_the_pose_in_the_same_frame_and_dies_with_its_animator()
    {
        var rig = new AnimatorRig(Layered());
        rig.World.MakeCurrent();
        var layer = rig.Animator.GetLayerIndex("UpperBody");
        rig.Animator.TweenLayerWeight(layer, 1f, 0.25f).SetEase(Ease.Linear);

        rig.Run(0.125f);
        Assert.Equal(0.5f, rig.Animator.GetLayerWeight(layer), 0.05f);
        // Tweens run before animators, so this frame's pose already has the new weight.
        Assert.Equal(10f + 60f * rig.Animator.GetLayerWeight(layer), PitchOf(rig.Spine), 0.5f);

        // A count of 1 shows the tween belongs to the animator. Running past its 0.25 s end then
        // proves it stopped writing.
        Assert.Equal(1, Tween.Kill(rig.Animator));
        var held = rig.Animator.GetLayerWeight(layer);
        rig.Run(0.25f);
        Assert.Equal(held, rig.Animator.GetLayerWeight(layer));
    }

    [Fact]
    public void A_weight_tween_on_a_missing_layer_warns_once_and_changes_nothing()
    {
        var rig = new AnimatorRig(Layered());
        rig.World.MakeCurrent();
        using var capture = Engine.Logging.Log.Capture();
        rig.Animator.TweenLayerWeight(5, 1f, 0.1f);
        rig.Run(0.2f);

        Assert.True(capture.Contains(Engine.Logging.LogLevel.Warning, "has no layer 5"));
        Assert.Equal(10f, PitchOf(rig.Spine), 0.5f);
    }
}
