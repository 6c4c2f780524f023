/*
 * Tests the tween shortcuts on Transform: moves, scales, jumps, punches, paths, rotations and
 * looking at a point, and then who owns such tweens and when they end. Setup gives most tests a
 * fresh world with one object; the test starts its tweens, advances the world by hand and compares
 * the transform with positions worked out beforehand. The later tests rely on each tween being
 * tied to its transform, which lets it be killed by target and freed when the object is destroyed.
 */
using System.Numerics;
using Engine.Core;
using Engine.Mathematics;
using Engine.Tweens;

namespace Engine.Tests.Tweens;

public class TransformTweenTests
{
    private static (World World, Transform Transform) Setup()
    {
        var world = TweenKit.NewWorld();
        return (world, world.CreateObject("moved").Transform);
    }

    /// <summary>
    /// Compares by distance, so the tolerance bounds the whole offset and not each axis by itself.
    /// </summary>
    private static void Near(Vector3 expected, Vector3 actual, float tolerance = 1e-3f) =>
        Assert.True(Vector3.Distance(expected, actual) <= tolerance, $"expected {expected}, got {actual}");

    [Fact]
    public void Moves_and_scales_reach_their_ends_in_world_and_local_space()
    {
        var (world, t) = Setup();
        var parent = world.CreateObject("parent").Transform;
        parent.Position = new Vector3(10f, 0f, 0f);
        // With worldPositionStays false the child keeps its local position, so it moves along with
        // the parent to x = 10.
        t.SetParent(parent, worldPositionStays: false);
        var other = world.CreateObject("other").Transform;
        other.SetParent(parent, worldPositionStays: false);

        // The same end means different places: the world move ends at x = 0 despite the parent,
        // while the local move ends at world x = 10.
        t.TweenMove(new Vector3(0f, 2f, 0f), 0.5f);
        other.TweenLocalMove(new Vector3(0f, 2f, 0f), 0.5f);
        t.TweenScale(2f, 0.5f);
        // The delay lets the local move finish first, so the two don't write the position in the
        // same frames. It ends at 0.75, within the second played, and must leave x and y as they
        // are.
        other.TweenLocalMoveZ(5f, 0.25f).SetDelay(0.5f);
        world.Run(1);

        Near(new Vector3(0f, 2f, 0f), t.Position);
        Near(new Vector3(10f, 2f, 5f), other.Position);
        Near(new Vector3(2f), t.LocalScale);
    }

    [Fact]
    public void A_local_jump_arcs_up_by_its_height_and_lands_on_the_end()
    {
        var (world, t) = Setup();
        // Two hops of height 2 over 4 units in 1 second: each hop takes 0.5 seconds and covers 2
        // units. The arc peaks at 0.25 and touches the ground at 0.5, between the hops.
        t.TweenLocalJump(new Vector3(4f, 0f, 0f), 2f, 2, 1f).SetEase(Ease.Linear);

        world.Run(0.25);
        // Half way through the first of two hops: the top of the arc.
        Near(new Vector3(1f, 2f, 0f), t.LocalPosition);
        world.Run(0.25);
        Near(new Vector3(2f, 0f, 0f), t.LocalPosition);
        world.Run(0.5);
        Near(new Vector3(4f, 0f, 0f), t.LocalPosition, 1e-5f);
    }

    [Fact]
    public void A_punch_swings_towards_its_strength_first_stays_within_it_and_ends_where_it_began()
    {
        var (world, t) = Setup();
        var home = new Vector3(1f, 1f, 1f);
        // A start away from the origin shows that the punch is added to the position and comes
        // back to it, not to zero.
        t.LocalPosition = home;
        t.TweenPunchPosition(new Vector3(0f, 1f, 0f), 1f, vibrato: 5, elasticity: 1f).SetEase(Ease.Linear);

        var heights = new List<float>();
        // 100 frames of 0.01 play exactly the punch's 1 second, so the last sample is also the
        // resting position.
        for (var i = 0; i < 100; i++)
        {
            world.Tick(0.01);
            heights.Add(t.LocalPosition.Y - home.Y);
        }

        Assert.True(heights[2] > 0f);
        Assert.All(heights, h => Assert.InRange(h, -1f, 1f));
        // With full elasticity the swing must also go clearly below the start; a punch that only
        // pushed one way would pass the checks above.
        Assert.Contains(heights, h => h < -0.2f);
        Near(home, t.LocalPosition, 1e-5f);
    }

    [Fact]
    public void A_punch_without_elasticity_never_swings_back_past_the_start()
    {
        var (world, t) = Setup();
        t.TweenPunchScale(new Vector3(0.5f), 1f, vibrato: 4, elasticity: 0f);
        // Starts at the largest float so that the first sample replaces it. With elasticity 0, the
        // scale may swing between 1 and its peak but not below 1.
        var lowest = float.MaxValue;
        for (var i = 0; i < 100; i++)
        {
            world.Tick(0.01);
            lowest = MathF.Min(lowest, t.LocalScale.X);
        }

        Assert.True(lowest >= 1f - 1e-5f);
        Near(Vector3.One, t.LocalScale, 1e-5f);
    }

    [Fact]
    public void A_punch_of_the_rotation_turns_about_the_given_axis_and_comes_back()
    {
        var (world, t) = Setup();
        t.TweenPunchRotation(new Vector3(0f, 0f, 15f), 1f, vibrato: 5).SetEase(Ease.Linear);
        world.Run(0.05);
        var z = t.LocalEulerAngles.Z;
        // The upper bound is the strength of 15 degrees plus a little for rounding. A first swing
        // the wrong way fails whether it reads as -5 or as 355.
        Assert.True(z is > 0f and <= 15.01f, $"z = {z}");
        world.Run(1);
        Assert.Equal(0f, Rotations.Angle(Quaternion.Identity, t.LocalRotation), 3);
    }

    [Fact]
    public void A_path_passes_through_every_point_at_an_even_speed_and_ends_on_the_last()
    {
        var (world, t) = Setup();
        Vector3[] points = [new(2f, 0f, 0f), new(2f, 2f, 0f), new(4f, 2f, 0f)];
        t.TweenPath(points, 1f).SetEase(Ease.Linear);

        // The start is recorded as well, so 200 frames give 201 positions and 200 steps between
        // them.
        var track = new List<Vector3> { t.Position };
        for (var i = 0; i < 200; i++)
        {
            world.Tick(0.005);
            track.Add(t.Position);
        }

        // The path is at least 2 + 2 + 2 = 6 units long, so a frame covers about 0.03. A sample
        // should therefore fall within 0.05 of each point the path goes through.
        foreach (var p in points)
            Assert.True(track.Min(q => Vector3.Distance(p, q)) < 0.05f, $"the path missed {p}");
        Near(points[^1], t.Position, 1e-4f);
        // Pairs each position with the next one to get the distance per frame. The tween is
        // linear, so uneven steps would come from the path itself, for example from spending equal
        // time on curve sections of unequal length.
        var steps = track.Zip(track.Skip(1), Vector3.Distance).ToList();
        Assert.True(steps.Max() < steps.Average() * 1.3f, "the speed along the path is uneven");
    }

    [Theory]
    // From 0 to 350 about y the short way is back through 355; beyond 360 goes all the way round.
    [InlineData(RotateMode.Fast, 350f, 355f)]
    [InlineData(RotateMode.FastBeyond360, 350f, 175f)]
    [InlineData(RotateMode.FastBeyond360, 720f, 0f)]
    [InlineData(RotateMode.Fast, 90f, 45f)]
    public void Local_rotation_turns_the_short_way_or_through_the_angles_given(RotateMode mode, float end, float halfWay)
    {
        var (world, t) = Setup();
        t.TweenLocalRotate(new Vector3(0f, end, 0f), 1f, mode).SetEase(Ease.Linear);

        world.Run(0.5);
        // Half way to 720 is 360, which may be read as 359.9999 or as 0. Adding 0.0005 before the
        // wrap and taking it off afterwards brings both close to 0.
        Assert.Equal(halfWay, Rotations.Wrap360(t.LocalEulerAngles.Y + 0.0005f) - 0.0005f, 2);
        world.Run(0.5);
        // Compares orientations and not Euler angles, so 720 degrees and no turn count as the same
        // end.
        Assert.Equal(0f, Rotations.Angle(Rotations.Euler(0f, end, 0f), t.LocalRotation), 2);
    }

    [Fact]
    public void Rotations_can_start_from_a_given_angle_or_turn_by_an_amount()
    {
        var (world, t) = Setup();
        var other = world.CreateObject("other").Transform;
        other.LocalRotation = Rotations.Euler(0f, 30f, 0f);

        t.TweenLocalRotate(Vector3.Zero, 1f).From(new Vector3(0f, 0f, 15f)).SetEase(Ease.Linear);
        // Read before a frame has run: From must put the start value on the transform at once.
        Assert.Equal(15f, t.LocalEulerAngles.Z, 3);
        // Relative to the 30 degrees set above, so the end is 30 + 90 = 120.
        other.TweenLocalRotate(new Vector3(0f, 90f, 0f), 1f).SetRelative();
        world.Run(1);

        Assert.Equal(0f, Rotations.Angle(Quaternion.Identity, t.LocalRotation), 2);
        Assert.Equal(120f, other.LocalEulerAngles.Y, 2);
    }

    [Fact]
    public void Looking_at_a_point_turns_the_forward_axis_onto_it()
    {
        var (world, t) = Setup();
        // Off the origin, so the target must be taken as a point: from x = 1 the direction is (0,
        // 0, -1). Used as a direction, (1, 0, -5) would point off to the side.
        t.Position = new Vector3(1f, 0f, 0f);
        t.TweenLookAt(new Vector3(1f, 0f, -5f), 0.5f);

        world.Run(1);

        Near(new Vector3(0f, 0f, -1f), t.Forward);
    }

    [Fact]
    public void Killing_the_transform_tweens_stops_them_only_and_completing_puts_them_at_their_ends()
    {
        var (world, t) = Setup();
        var other = world.CreateObject("other").Transform;
        t.TweenMoveX(10f, 1f);
        t.TweenScale(3f, 1f);
        other.TweenMoveX(10f, 1f);
        world.Run(0.5);

        // Counts the move and the scale of this transform only. The ends are written during the
        // call, so they are checked without another frame and without a tolerance.
        Assert.Equal(2, t.KillTweens(complete: true));
        Assert.Equal(10f, t.Position.X);
        Assert.Equal(3f, t.LocalScale.X);
        Assert.False(Tween.IsTweening(t));
        Assert.True(Tween.IsTweening(other));
        Assert.Equal(1, Tween.Kill(other));
        // Killed without completing, the other object must stay where it was half way.
        var x = other.Position.X;
        world.Run(1);
        Assert.Equal(x, other.Position.X);
    }

    [Fact]
    public void A_destroyed_object_stops_its_tweens_quietly_without_another_write()
    {
        // Opened before the world is made, so it also catches warnings logged while the objects
        // and tweens are set up.
        using var capture = Engine.Logging.Log.Capture();
        var (world, t) = Setup();
        var killed = false;
        var tween = t.TweenMoveX(10f, 1f).OnKill(() => killed = true);
        // The sequence is tied to the scene object, while the tween above is tied to the
        // transform. Destroying the object must end both.
        var sequence = Tween.Sequence().Append(t.TweenScale(2f, 1f)).SetTarget(t.SceneObject);
        world.Run(0.5);
        var x = t.Position.X;
        var scale = t.LocalScale;

        t.SceneObject.Destroy();
        world.Run(1);

        Assert.Equal(x, t.Position.X);
        Assert.Equal(scale, t.LocalScale);
        Assert.False(tween.IsActive);
        Assert.False(sequence.IsActive);
        Assert.True(killed);
        Assert.DoesNotContain(capture.Entries, e => e.Level >= Engine.Logging.LogLevel.Warning);
    }

    [Theory]
    [InlineData("paused")]
    [InlineData("kept after completing")]
    public void A_tween_that_is_not_running_is_freed_too_when_its_object_is_destroyed(string state)
    {
        var (world, t) = Setup();
        var tween = t.TweenMoveX(10f, 0.1f);
        if (state == "paused")
            tween.Pause();
        else
            tween.SetAutoKill(false);
        // Longer than the 0.1 tween, so the kept one has finished by now. Both states must still
        // be active here, or the check after Destroy would prove nothing.
        world.Run(0.5);
        Assert.True(tween.IsActive);

        t.SceneObject.Destroy();
        world.Run(0.1);

        // Otherwise it would hold the object and its pool slot for good.
        Assert.False(tween.IsActive);
        Assert.False(Tween.IsTweening(t));
        Assert.Equal(0, Tween.Engine.ActiveCount);
    }

    [Fact]
    public void A_loose_object_tweens_in_the_current_world_and_an_object_in_a_scene_in_its_own()
    {
        var home = TweenKit.NewWorld();
        var moved = home.CreateObject("moved").Transform;
        var loose = new SceneObject("loose").Transform;
        // Becomes the current world after both objects were made. The loose one was created under
        // the first world but is still counted here, so the world is chosen when the tween starts.
        _ = TweenKit.NewWorld();

        moved.TweenMoveX(1f, 0.1f);
        loose.TweenMoveX(1f, 0.1f);

        Assert.Equal(1, TweenEngine.Of(home).ActiveCount);
        Assert.Equal(1, Tween.Engine.ActiveCount);
    }
}
