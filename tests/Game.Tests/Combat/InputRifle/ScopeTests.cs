/*
 * Checks how look input becomes a turning, kicking scope. A look call through the manager moves a
 * target angle, frames ease the actual angle towards it, and a look release fires the rifle and
 * adds recoil to the target. The helper builds the scope on a parent rig with fixed bounds and a
 * seeded random source, then ticks once so that its holder exists before a test starts. Two
 * further tests cover the idle sway and the shipped rig, whose animation events must reach the
 * listener in order.
 */
using System.Numerics;
using Engine.Animation;
using Engine.Core;
using Engine.Curves;
using Engine.Mathematics;
using Engine.Randomness;
using Engine.Resources;
using Vellox;

namespace Game.Tests.Combat.InputRifle;

/// <summary>The player's scope (aim, easing, recoil, firing on release) and the small parts of the aiming rig.</summary>
public sealed class ScopeTests
{
    /// <summary>
    /// Limits in degrees, applied on both sides of zero: X for pitch, Y for yaw.
    /// </summary>
    private static readonly Vector2 Bounds = new(2.8125f, 15f);

    private static (InputRifleKit Kit, RifleCamera Scope, SceneObject Rig) Scope(float recoil = 1f, float sensitivity = 1f)
    {
        var kit = new InputRifleKit();
        var rig = new SceneObject("aiming_rig");
        rig.Transform.Position = new Vector3(0, 1.45f, -0.6f);
        var scope = InputRifleKit.NewRifle<RifleCamera>("scope", InputRifleKit.StubBullet(), magazine: 5);
        // Parented without keeping its world position, so the scope sits at the rig's origin and
        // takes the rig's place in the world.
        scope.Transform.SetParent(rig.Transform, worldPositionStays: false);
        scope._recoil = recoil;
        scope._sensetivity = sensitivity;
        scope.SetBounds(Bounds);
        // A fixed seed makes the sideways part of the recoil the same on every run.
        scope.Random = new RandomSource(7);
        // The rig is added and not the scope, which comes along as its child. The fields above are
        // set first, so the start that runs in the tick below already sees them.
        kit.World.ActiveScene.Add(rig);
        kit.Tick();
        return (kit, scope, rig);
    }

    [Fact]
    public void Creation_puts_the_scope_under_a_yaw_holder_in_its_place()
    {
        var (_, scope, rig) = Scope();

        var holder = scope.CameraHolder!;
        Assert.Equal(RifleCamera.HolderName, holder.SceneObject.Name);
        // The holder is slipped in between: rig, then holder, then scope. Code that expects the
        // scope directly below the rig finds the holder there instead.
        Assert.Same(rig.Transform, holder.Parent);
        Assert.Same(holder, scope.Transform.Parent);
        Assert.Equal(new Vector3(0, 1.45f, -0.6f), holder.Position);
        Assert.Equal(Vector3.Zero, scope.Transform.LocalPosition);
        Assert.Equal(Vector3.Zero, scope.Euler);
    }

    /// <summary>
    /// Columns are the look delta and the pitch and yaw expected from it. Yaw takes dx as it is and
    /// pitch takes dy with its sign turned: (-3,-1) gives pitch 1 and yaw -3. A delta of 1000 ends
    /// at 15, the yaw bound.
    /// </summary>
    public static TheoryData<float, float, float, float> Turns => new()
    {
        { 10f, 0f, 0f, 10f },
        { 0f, 2f, -2f, 0f },
        { 1000f, -1000f, 2.8125f, 15f },
        { -1000f, 1000f, -2.8125f, -15f },
        { -3f, -1f, 1f, -3f },
    };

    [Theory]
    [MemberData(nameof(Turns))]
    public void Look_deltas_turn_the_target_by_the_sensitivity_and_are_pinned_at_the_bounds(float dx, float dy, float pitch, float yaw)
    {
        var (kit, scope, _) = Scope();

        // No tick is needed before the assert, because the call changes the target at once; only
        // the eased angle waits for frames.
        kit.Manager.Look(new Vector2(dx, dy));

        Assert.Equal(new Vector3(pitch, yaw, 0f), scope.EulerTarget);
    }

    [Fact]
    public void A_frame_of_a_fifteenth_of_a_second_reaches_the_target_and_a_shorter_one_goes_part_way()
    {
        var (kit, scope, _) = Scope();
        kit.Manager.Look(new Vector2(-6f, 2f));

        // The aim eases in game time: a paused game holds it.
        kit.World.Time.TimeScale = 0f;
        kit.Tick(1d / 15d);
        Assert.Equal(Vector3.Zero, scope.Euler);
        kit.World.Time.TimeScale = 1f;

        // The share of the way covered is the frame time times 15, so 1/60 s gives 0.25: yaw goes
        // from 0 to -1.5 and pitch from 0 to -0.5. At 1/15 s the share is 1 and the target is met
        // exactly.
        kit.Tick(1d / 60d);
        Assert.Equal(-6f * 0.25f, scope.Euler.Y, 1e-4f);
        Assert.Equal(-2f * 0.25f, scope.Euler.X, 1e-4f);

        kit.Tick(1d / 15d);
        Assert.Equal(scope.EulerTarget, scope.Euler);
        // Pitch is on the scope and yaw on its holder. Keeping them on separate transforms lets
        // the pitch turn about an axis that already follows the yaw.
        AssertRotation(Rotations.Euler(-2f, 0f, 0f), scope.Transform.LocalRotation);
        AssertRotation(Rotations.Euler(0f, -6f, 0f), scope.CameraHolder!.LocalRotation);
        // A negative pitch looks up and a negative yaw turns left.
        Assert.True(scope.Transform.Forward is { Y: > 0f, X: < 0f, Z: > 0.99f }, $"forward {scope.Transform.Forward}");
    }

    [Fact]
    public void Recoil_may_push_the_target_past_the_bounds_until_the_next_turn_pins_it_again()
    {
        var (kit, scope, _) = Scope(recoil: 1.5f);
        // Drives the target into the corner of its bounds, (2.8125, 15), so that a kick has to go
        // beyond them.
        kit.Manager.Look(new Vector2(1000f, -1000f));

        kit.Manager.LookRelease();
        var kicked = scope.EulerTarget;
        kit.Manager.Look(Vector2.Zero);

        Assert.Equal(Bounds.X + 1.5f, kicked.X, 1e-5f);
        // The upward or downward part of the kick is fixed at +1.5, while the sideways part may be
        // anything from -1.5 to 1.5, so yaw lands between 13.5 and 16.5. The zero look then clamps
        // it to 15 at most.
        Assert.InRange(kicked.Y, Bounds.Y - 1.5f, Bounds.Y + 1.5f);
        Assert.Equal(Bounds.X, scope.EulerTarget.X);
        Assert.InRange(scope.EulerTarget.Y, Bounds.Y - 1.5f, Bounds.Y);
        Assert.Contains(DefaultHapticModule.Performed, p => p.Strength == VibationType.Medium);
    }

    [Fact]
    public void The_look_release_fires_the_scope_even_while_the_rig_is_hidden_and_an_empty_magazine_only_clicks()
    {
        var (kit, scope, rig) = Scope();
        var (dry, dryClip) = InputRifleKit.Sound("dry");
        scope._dryShootSound = dry;
        var counts = new List<int>();
        scope.OnAmmoChanged += (left, _) => counts.Add(left);

        rig.SetActive(false);
        // The release reaches the scope through the manager's event and not through a frame
        // update, so an inactive rig does not stop the shot.
        kit.Manager.LookRelease();
        scope.ClearAmmo();
        kit.Tick(0.05);
        kit.Manager.LookRelease();
        kit.Tick(0.05);

        // Five cartridges less one. Clearing the magazine and clicking on an empty one raise no
        // ammo event, so 4 is the only count heard.
        Assert.Equal([4], counts);
        Assert.Equal(1, kit.Played(dryClip));
        // One recoil of 1 from the first shot; the dry click did not kick the scope again.
        Assert.Equal(1f, scope.EulerTarget.X);
    }

    [Fact]
    public void Breathing_sways_along_its_curves_and_wraps_its_phase()
    {
        var kit = new InputRifleKit();
        var sway = new SceneObject("sway").AddComponent<Breathing>();
        sway._breatheX = AnimationCurve.Linear(0f, 0f, 1f, 4f);
        sway._breatheY = AnimationCurve.Constant(0f, 1f, -1f);
        sway._breatheSpeed = 0.5f;
        sway._breatheFactor = 2f;
        kit.Join(sway);

        kit.Tick(0.5);
        // Phase grows by speed times frame time: 0.5 * 0.5 = 0.25. There the X curve reads 1 and
        // the Y curve -1, and the factor 2 turns them into 2 and -2 degrees.
        Assert.Equal(0.25f, sway.Phase, 1e-5f);
        AssertRotation(Rotations.Euler(2f, -2f, 0f), sway.Transform.LocalRotation);

        // Two frames of 1 s add 0.5 each, taking the phase from 0.25 to 1.25, which wraps back to
        // 0.25. The kit raises the maximum frame time to 1 s, so these steps are not cut short.
        kit.Tick(1.0);
        kit.Tick(1.0);
        Assert.Equal(0.25f, sway.Phase, 1e-4f);
    }

    [Fact]
    public void The_shipped_rig_reloads_when_shown_and_its_animation_events_reach_the_listener_through_victory()
    {
        var kit = new InputRifleKit();
        var store = new AssetStore(AssetStore.DefaultRoot);
        var rig = HumanoidBuilder.Build(store.Load<HumanoidBody>("Weapons/RifleRig")!, "Weapons/RifleRig", store);
        var animator = rig.AddComponent<Animator>();
        animator.Controller = store.Load<AnimatorController>("Animations/RifleRig");
        var aiming = rig.AddComponent<AnimatorAiming>();
        var listener = rig.AddComponent<AnimatorEventListener>();
        var heard = new List<string>();
        listener.OnRifleEquip.AddListener(() => heard.Add("equip"));
        listener.OnRifleDisarm.AddListener(() => heard.Add("disarm"));
        listener.OnDisarmComplete.AddListener(() => heard.Add("complete"));

        kit.World.ActiveScene.Add(rig);
        kit.Tick();
        // The test never passes the animator on; AnimatorAiming has found the one on its own
        // object.
        Assert.Same(animator, aiming.Animator);
        Assert.True(animator.KeepStateOnDisable);
        Assert.True(animator.GetCurrentAnimatorStateInfo(0).IsName(AnimatorAiming.ReloadState));
        // Three seconds give the reload state time to reach its equip event. Nothing else may have
        // been heard by then.
        kit.Run(3);
        Assert.Equal(["equip"], heard);

        aiming.Victory();
        kit.Run(4);
        Assert.True(animator.GetCurrentAnimatorStateInfo(0).IsName("Victory"));
        Assert.Equal(["equip", "disarm", "complete"], heard);
    }

    /// <summary>
    /// Compares by the absolute dot product, since q and -q are the same rotation. The threshold
    /// 0.99999 lets the two differ by about half a degree.
    /// </summary>
    private static void AssertRotation(Quaternion expected, Quaternion actual) =>
        Assert.True(MathF.Abs(Quaternion.Dot(expected, actual)) > 0.99999f, $"expected {expected}, got {actual}");
}
