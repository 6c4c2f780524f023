/*
 * Drives a body by Move, SetAiming, SetTimeScale, SetBounds or Restart and then checks the body's
 * state, its animator parameters and the root transform. Apart from the stick theory, which uses a
 * bare Body in no world, the tests join soldiers to a BodyKit world and advance it frame by frame.
 * Move sets only targets; the height, the turn and the pivot follow over the ticked frames, so the
 * waits are part of each check. Restart and SetRotation are checked with no frame in between,
 * because they act at once.
 */
using System.Numerics;
using Engine.Mathematics;
using Vellox;

namespace Game.Tests.Combat.Bodies;

/// <summary>The stick, the animator parameters it drives, the time scale, the line the body keeps to, and restart.</summary>
public sealed class BodyMotionTests
{
    /// <summary>
    /// The rows fit height = (y + 1) / 2 in quarter steps with 0.25 as the lowest value: y = 0.5
    /// gives 0.75, while y = -1 would give 0 and is raised to 0.25. Past the dead zone x counts
    /// only by its sign, so 0.6 gives 1 and -0.13 gives -1.
    /// </summary>
    [Theory]
    [InlineData(0.1f, 0f, 0f, 0.5f)]
    [InlineData(0.6f, -1f, 1f, 0.25f)]
    [InlineData(-0.2f, 1f, -1f, 1f)]
    [InlineData(0.125f, 0.5f, 0f, 0.75f)] // 0.125 is still the dead zone
    [InlineData(-0.13f, -0.5f, -1f, 0.25f)] // 0.25 x 4 = 1 sits on the floor of the range
    public void The_stick_sets_the_target_direction_and_a_height_in_quarter_steps(float x, float y, float direction, float height)
    {
        // No world ticks here, so Move has to set both targets by itself.
        var body = new Engine.Core.SceneObject("body").AddComponent<Body>();

        body.Move(new Vector2(x, y));

        // Exact comparison works because the directions and the quarter heights have exact float
        // values.
        Assert.Equal(direction, body.TargetDirection);
        Assert.Equal(height, body.TargetHeight);
    }

    [Fact]
    public void Pulling_the_stick_down_sinks_the_body_and_it_crawls_once_half_way_down()
    {
        var kit = new BodyKit();
        var pivot = new Engine.Core.SceneObject("Offset").Transform;
        // The pivot must be handed over in beforeJoin: the body wakes as it joins the scene,
        // before Soldier returns.
        var parts = kit.Soldier<Body>(Vector3.Zero, beforeJoin: p =>
        {
            pivot.SetParent(p.Root.Transform, worldPositionStays: false);
            p.Body.offsetPivot = pivot;
        });
        var body = parts.Body;
        kit.Frames(1);

        // Direction 1 and a target height of 0.25. From 1 that takes 0.75 x 1.5 = 1.125 seconds,
        // so the checks below catch the body on its way down.
        body.Move(new Vector2(0.6f, -1f));
        kit.Seconds(0.5f); // the height sinks by 1/1.5 a second: 0.67 by now
        Assert.InRange(body.Height, 0.6f, 0.72f);
        Assert.False(body.IsCrawling);
        Assert.Equal(1, parts.Animator.GetInteger("DirectionInt"));

        // 0.8 seconds in all: 1 - 0.8 / 1.5 = 0.47, just under the half where crawling starts.
        kit.Seconds(0.3f);
        Assert.True(body.IsCrawling);
        Assert.Equal(body.Height, parts.Animator.GetFloat("Height"));

        // Lying down shifts the offset pivot forward by offsetAmount over offsetDuration.
        kit.Seconds(0.5f);
        Assert.True(Vector3.Distance(new Vector3(0f, 0f, 0.5f), pivot.LocalPosition) < 0.05f, $"{pivot.LocalPosition}");

        // Let go: the body stands still, and after a moment the animator hears it is idle.
        body.Move(new Vector2(0f, 1f));
        // The animator's direction does not drop to 0 at once, hence the wait before it is read.
        kit.Seconds(0.2f);
        Assert.Equal(0, parts.Animator.GetInteger("DirectionInt"));
        // 1.2 seconds after letting go the body must be above the crawling height again, which
        // also brings the pivot back to its start.
        kit.Seconds(1f);
        Assert.False(body.IsCrawling);
        Assert.True(pivot.LocalPosition.Length() < 0.05f, $"{pivot.LocalPosition}");
    }

    [Fact]
    public void Any_slow_motion_stops_the_animation_and_a_faster_clock_runs_it_faster()
    {
        var kit = new BodyKit();
        var normal = kit.Soldier<Body>(new Vector3(-3f, 0f, 0f));
        var fast = kit.Soldier<Body>(new Vector3(3f, 0f, 0f));
        var slow = kit.Soldier<Body>(new Vector3(0f, 0f, 0f));
        // All three aim so that they play the same state; only then can their normalized times be
        // compared.
        foreach (var parts in new[] { normal, fast, slow })
            parts.Body.SetAiming(true);
        fast.Body.SetTimeScale(1.5f);
        slow.Body.SetTimeScale(0.4f);
        float Time(SoldierParts p) => p.Animator.GetCurrentAnimatorStateInfo(0).NormalizedTime;
        // One frame lets the animators take up the state before the pose and times are read as a
        // baseline.
        kit.Frames(1);
        var slowPose = slow.Limbs[RagdollLimb.LeftKnee].Transform.LocalRotation;
        var (normal0, fast0, slow0) = (Time(normal), Time(fast), Time(slow));

        kit.Seconds(1f);

        // A scale of 0.4 gives speed 0, not 0.4. Time and knee pose are compared exactly, since a
        // stopped animation may not creep at all.
        Assert.Equal(0f, slow.Animator.Speed);
        Assert.Equal(slow0, Time(slow));
        Assert.Equal(slowPose, slow.Limbs[RagdollLimb.LeftKnee].Transform.LocalRotation);
        // The animator's own Speed stays 1 at scale 1.5, so the faster pace shows only in the clip
        // time, which must advance about 1.5 times as far as the normal soldier's.
        Assert.Equal(1f, fast.Animator.Speed);
        Assert.InRange((Time(fast) - fast0) / (Time(normal) - normal0), 1.45f, 1.55f);

        fast.Body.SetTimeScale(1f);
        slow.Body.SetTimeScale(1f);
        Assert.Equal(1f, slow.Animator.Speed);
        Assert.Equal(slow.Animator.GetFloat("Speed"), normal.Animator.GetFloat("Speed"));
    }

    [Fact]
    public void An_animated_body_keeps_to_its_line_and_bounds_and_turns_where_it_walks()
    {
        var kit = new BodyKit();
        var parts = kit.Soldier<Enemy>(new Vector3(0f, 0f, 45f), angle: 180f);
        var body = parts.Body;
        body.SetBounds(new Vector2(-2f, 2f));
        kit.Frames(1);

        // The next frame clamps x = 5 to the bound of 2 and puts z back on 45, the line the body
        // joined on.
        parts.Root.Transform.Position = new Vector3(5f, 0f, 44f);
        kit.Frames(1);
        Assert.Equal(new Vector3(2f, 0f, 45f), parts.Root.Transform.Position);

        // Walking in direction 1 the body turns a quarter from its facing; aiming it faces ahead again.
        body.Move(new Vector2(1f, 1f));
        kit.Seconds(1f);
        Assert.InRange(Rotations.ToEuler(parts.Root.Transform.Rotation).Y, 89f, 91f);
        // The stick is still held at direction 1; aiming takes precedence over the walking turn,
        // so the yaw goes from 90 back to 180.
        body.SetAiming(true);
        kit.Seconds(1f);
        Assert.InRange(Rotations.ToEuler(parts.Root.Transform.Rotation).Y, 179f, 181f);

        // Direction -1 is a quarter the other way, 180 + 90 = 270.
        body.SetRotation(-1);
        Assert.InRange(Rotations.ToEuler(parts.Root.Transform.Rotation).Y, 269f, 271f);
    }

    [Fact]
    public void Restart_stands_the_body_up_at_x_0_in_its_initial_pose_with_full_health()
    {
        var kit = new BodyKit();
        // initialPosition holds the direction in X and the height in Y, which Restart writes to
        // both the current and the target values.
        var parts = kit.Soldier<Body>(new Vector3(1.5f, 0f, 45f), 180f, beforeJoin: p => p.Body.initialPosition = new Vector2(0f, 0.75f));
        var body = parts.Body;
        var rifle = parts.RifleModel!;
        var hand = rifle.Parent;
        // Taken while the rifle is in the hand, because the knock-down moves it to another parent.
        var gripPose = (rifle.LocalPosition, rifle.LocalRotation);
        body.Move(new Vector2(-1f, -1f));
        kit.Seconds(1f);
        body.Hit(parts.Limbs[RagdollLimb.Head].GetComponent<BodyPartHandler>()!, 40);
        kit.Seconds(1f);
        Assert.True(body.RagdollActive);
        // While the body is down the rifle hangs on the root, so it still goes inactive together
        // with the soldier.
        Assert.Same(parts.Root.Transform, rifle.Parent);
        parts.Root.SetActive(false);
        Assert.False(rifle.SceneObject.ActiveInHierarchy);
        parts.Root.SetActive(true);

        body.Restart();

        Assert.False(body.RagdollActive);
        Assert.Equal(100, body.Hp);
        // Only x is reset; z keeps the line at 45.
        Assert.Equal(0f, parts.Root.Transform.Position.X);
        Assert.Equal(45f, parts.Root.Transform.Position.Z);
        Assert.Equal((0.75f, 0.75f, 0f, 0f), (body.Height, body.TargetHeight, body.Direction, body.TargetDirection));
        Assert.Same(hand, rifle.Parent);
        // Exact equality holds only if the saved local pose is written back, not worked out again
        // from world space.
        Assert.Equal(gripPose, (rifle.LocalPosition, rifle.LocalRotation));
        Assert.All(parts.Limbs.Values, rb => Assert.True(rb.IsKinematic));
        Assert.True(parts.Animator.Enabled);
        Assert.True(parts.Animator.GetCurrentAnimatorStateInfo(0).IsName("Blend Tree"));
    }
}
