/*
 * Tests the button that switches an extra camera on and off while forcing the camera brain to cut.
 * A press sets the brain's default blend to a cut, and a delay of half a second puts the authored
 * blend back. Scene builds the usual rig and Press plays one full key stroke, while the last test
 * builds its own rig without a brain.
 */
using Engine.Core;
using Engine.Input;
using Engine.Logging;
using Engine.VirtualCameras;
using Vellox;

namespace Game.Tests.Combat.InputRifle;

/// <summary>The extra camera toggled by its button, with a cut for each switch.</summary>
public sealed class ActionCameraTests
{
    /// <summary>
    /// A blend that is plainly no cut, so the tests can tell the restored value from the forced
    /// one.
    /// </summary>
    private static readonly BlendDefinition Authored = BlendDefinition.EaseInOut(1.25f);

    private static (InputRifleKit Kit, ActionCamera Toggle, CameraBrain Brain, SceneObject Extra) Scene()
    {
        var kit = new InputRifleKit();
        var brainObject = new SceneObject("Main Camera");
        var brain = brainObject.AddComponent<CameraBrain>();
        brain.DefaultBlend = Authored;
        kit.World.ActiveScene.Add(brainObject);

        var extra = new SceneObject("action_vcam");
        // Starts switched off, so the first press turns it on.
        extra.SetActive(false);
        var toggle = new SceneObject("ActionCamera").AddComponent<ActionCamera>();
        toggle._camera = extra;
        kit.World.ActiveScene.Add(extra);
        kit.Join(toggle);
        kit.Tick();
        return (kit, toggle, brain, extra);
    }

    /// <summary>
    /// Ticks once with the key down and once with it up, so a following call counts as a new press
    /// and each check made afterwards already includes the release.
    /// </summary>
    private static void Press(InputRifleKit kit)
    {
        kit.Device.PressKey(Key.C);
        kit.Tick();
        kit.Device.ReleaseKey(Key.C);
        kit.Tick();
    }

    [Fact]
    public void Each_press_switches_the_extra_camera_and_the_release_does_nothing()
    {
        var (kit, toggle, _, extra) = Scene();

        Press(kit);
        Assert.True(toggle.Active);
        Assert.True(extra.ActiveSelf);

        Press(kit);
        Assert.False(toggle.Active);
        Assert.False(extra.ActiveSelf);
    }

    [Fact]
    public void Two_quick_presses_are_both_cuts_and_each_delay_restores_the_blend_half_a_second_after_its_own_press()
    {
        var (kit, _, brain, _) = Scene();

        Press(kit);
        Assert.True(brain.DefaultBlend.IsCut);
        kit.Run(0.2);
        Press(kit);
        Assert.True(brain.DefaultBlend.IsCut);

        // The first delay ends 0.5 s after the first press, while the second press's delay is still running.
        kit.Run(0.3);
        Assert.Equal(Authored, brain.DefaultBlend);
        // About 0.75 s in, the second delay has ended too. Had the second press taken the cut then
        // in force for the blend to restore, this check would find a cut.
        kit.Run(0.25);
        Assert.Equal(Authored, brain.DefaultBlend);
    }

    [Fact]
    public void The_brain_cuts_to_the_extra_camera_and_back_and_blends_again_once_the_delay_is_over()
    {
        var (kit, _, brain, extra) = Scene();
        var view = new SceneObject("view_vcam").AddComponent<VirtualCamera>();
        kit.Join(view);
        var action = extra.AddComponent<VirtualCamera>();
        // The higher priority makes the extra camera win as soon as its object is active, and the
        // view camera take over when it is not.
        action.Priority = view.Priority + 1;
        kit.Run(0.1);
        Assert.Same(view, brain.LiveCamera);

        Press(kit);
        Assert.Same(action, brain.LiveCamera);
        Assert.False(brain.IsBlending);
        kit.Run(0.2);
        Press(kit);
        Assert.Same(view, brain.LiveCamera);
        Assert.False(brain.IsBlending);

        // Past both delays, a camera change blends with the authored blend again.
        kit.Run(0.6);
        // Switched on directly and not by the button, so nothing forces a cut and the brain's own
        // blend shows.
        extra.SetActive(true);
        kit.Tick();
        Assert.True(brain.IsBlending);
    }

    [Fact]
    public void Without_a_camera_brain_the_toggle_still_switches_and_says_why_it_cannot_cut()
    {
        using var log = Log.Capture();
        var kit = new InputRifleKit();
        var extra = new SceneObject("action_vcam");
        var toggle = new SceneObject("ActionCamera").AddComponent<ActionCamera>();
        toggle._camera = extra;
        kit.World.ActiveScene.Add(extra);
        kit.Join(toggle);
        kit.Tick();

        Press(kit);

        Assert.True(log.Contains(LogLevel.Warning, "camera brain"));
        // The missing brain costs only the cut. The press still has to switch the toggle.
        Assert.True(toggle.Active);
    }
}
