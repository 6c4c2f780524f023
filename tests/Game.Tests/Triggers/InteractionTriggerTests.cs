/*
 * Checks trigger zones with bodies that really move, so events come from the physics step and not
 * from direct calls. TriggerScene supplies the zone, the movers and the Journal. A test moves a
 * body, runs the world so that the overlap is noticed, and only then reads the events. Covered are
 * which collider is reported, which layers pass the mask and what hiding the zone does.
 */
using Brantle;

namespace Game.Tests.Triggers;

public class InteractionTriggerTests
{
    [Fact]
    public void Each_body_that_moves_in_raises_one_enter_with_its_own_collider_and_one_exit_as_it_leaves()
    {
        var scene = TriggerScene.Create<InteractionTrigger>();
        var a = scene.Mover("a");
        var b = scene.Mover("b");

        // Opposite offsets keep the two bodies from being placed on the same spot.
        scene.MoveIn(a, -0.5f);
        scene.MoveIn(b, 0.5f);
        scene.Run(1.0);
        Assert.Equal(["enter a", "enter b"], scene.Journal);
        Assert.Same(a.GetComponent<Engine.Physics.SphereCollider>(), scene.Entered[0]);
        Assert.Same(b.GetComponent<Engine.Physics.SphereCollider>(), scene.Entered[1]);

        scene.MoveOut(a);
        scene.MoveOut(b);
        scene.Run(1.0);
        Assert.Equal(["enter a", "enter b", "exit a", "exit b"], scene.Journal);
    }

    public static TheoryData<string, int, int, bool> LayerCases()
    {
        var data = new TheoryData<string, int, int, bool>();
        foreach (var kind in new[] { "interaction", "advanced", "delayed" })
        {
            data.Add(kind, 0, TriggerScene.AllLayers, true);
            // The top layer is the mask's sign bit.
            data.Add(kind, 31, TriggerScene.AllLayers, true);
            // This mask is a negative number, so a layer check that looked for a result above zero
            // would wrongly reject it.
            data.Add(kind, 31, 1 << 31, true);
            data.Add(kind, 30, 1 << 31, false);
            // The mask is 16 + 128 = 144, and layer 7 is bit 128, so it passes. In the next case
            // layer 5 is bit 32 against a mask of 16, so it does not.
            data.Add(kind, 7, (1 << 4) | (1 << 7), true);
            data.Add(kind, 5, 1 << 4, false);
            data.Add(kind, 0, 0, false);
        }

        return data;
    }

    [Theory]
    [MemberData(nameof(LayerCases))]
    public void A_body_raises_enter_and_exit_exactly_when_its_layer_is_in_the_mask(string kind, int layer, int mask, bool passes)
    {
        var scene = TriggerScene.Create(kind, mask);
        var mover = scene.Mover("m", layer);

        scene.MoveIn(mover);
        // Long enough for the delayed kinds to fire.
        scene.Run(3.0);
        scene.MoveOut(mover);
        scene.Run(0.5);

        // A filtered layer must produce neither event; an exit without its enter would fail here
        // too.
        Assert.Equal(passes ? ["enter m", "exit m"] : [], scene.Journal);
    }

    [Fact]
    public void Hidden_it_switches_its_volume_off_so_a_body_inside_is_reported_only_once_it_is_shown()
    {
        var scene = TriggerScene.Create<InteractionTrigger>();
        var mover = scene.Mover("m");

        scene.Zone.Hide();
        scene.MoveIn(mover);
        scene.Run(0.5);
        Assert.False(scene.Volume.Enabled);
        Assert.Empty(scene.Journal);

        scene.Zone.Show();
        // The body does not move again, so its enter comes from the volume being switched back on
        // around it.
        scene.Run(0.5);
        Assert.True(scene.Volume.Enabled);
        Assert.Equal(["enter m"], scene.Journal);

        // Turning interaction off disables the volume as well, even while the zone is shown.
        scene.Zone.SetInteractable(false);
        Assert.False(scene.Volume.Enabled);
    }
}
