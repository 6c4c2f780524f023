/*
 * Loads the shipped shop preview controller and checks it in two ways: as data, by reading its
 * parameters, layer, states and clips, and in motion, by playing it on a built soldier. Spawn puts
 * the soldier in a fresh world with an Animator and a root motion sink, and Preview then either
 * ticks that world in fixed frames or poses a state directly. The gesture names drive the
 * theories, so a trigger and the state it starts must share one name. The limits on clip length,
 * hip drift and hand distance are rules for the animation content.
 */
using System.Numerics;
using Engine.Animation;
using Engine.Core;
using Engine.Logging;
using Engine.Resources;

namespace Game.Tests.Content;

/// <summary>The shop's preview controller on the shipped soldier: its gestures, their lengths and the way back to idle.</summary>
public sealed class CharacterShopPreviewTests
{
    private const string Controller = "Animations/ShopPreview";
    private const float Frame = 1f / 60f;

    /// <summary>
    /// These strings serve both as trigger parameters and as state names. A gesture added to the
    /// controller has to be added here too, or the comparison of parameters fails.
    /// </summary>
    private static readonly string[] Gestures = ["Idle0", "Idle1", "Preview0", "Preview1", "Preview2", "Purchase0", "Purchase1"];

    private readonly AssetStore _store = new(AssetStore.DefaultRoot);

    public static TheoryData<string> Triggers() => new(Gestures);

    [Fact]
    public void The_controller_has_exactly_the_gesture_triggers_and_an_idle_to_start_in()
    {
        using var log = Log.Capture();
        var controller = _store.Load<AnimatorController>(Controller);
        Assert.NotNull(controller);

        // Both sides are sorted, so the order of parameters in the asset is free, while a missing,
        // extra or doubled name still fails.
        Assert.Equal(Gestures.Order(StringComparer.Ordinal), controller.Parameters.Select(p => p.Name).Order(StringComparer.Ordinal));
        Assert.All(controller.Parameters, p => Assert.Equal(AnimatorParameterType.Trigger, p.Type));
        var layer = Assert.Single(controller.Layers);
        Assert.Equal("Idle", layer.DefaultState);
        Assert.True(layer.FindState("Idle")!.Clips.Single().Loop, "the idle between gestures must loop");
        foreach (var gesture in Gestures)
        {
            var clip = Assert.Single(layer.FindState(gesture)!.Clips);
            Assert.False(clip.Loop, $"{gesture} loops");
            Assert.InRange(clip.Length, 1.5f, 3f);
        }

        Assert.False(log.Contains(LogLevel.Error, ""), string.Join("\n", log.Entries.Select(e => e.Message)));
    }

    [Theory]
    [MemberData(nameof(Triggers))]
    public void A_trigger_plays_its_gesture_for_the_clip_length_in_place_and_then_idles(string trigger)
    {
        var preview = Spawn();
        var a = preview.Animator;
        preview.Run(0.5f);
        Assert.True(a.GetCurrentAnimatorStateInfo(0).IsName("Idle"));

        a.SetTrigger(trigger);
        preview.Run(0.3f);
        var info = a.GetCurrentAnimatorStateInfo(0);
        Assert.True(info.IsName(trigger), $"{trigger} did not start its state");
        // A trigger still set here would be able to start the gesture again after the return to
        // idle.
        Assert.False(a.IsTriggerSet(trigger));
        // The preview waits this long before it idles again, so it must be the clip's whole length at speed 1.
        var clip = a.Controller!.Layers[0].FindState(trigger)!.Clips.Single();
        Assert.Equal(clip.Length, info.Length, 4);
        Assert.Equal(1f, info.Speed);

        // Still gesturing until the fade back begins, and back in the idle by the clip's end.
        var hips = preview.Root.Transform.Find(HumanoidBones.Path(HumanBodyBones.Hips))!;
        var drift = 0f;
        // The loop looks only at the normalized time of whichever state is current, so the state's
        // name is checked after it. For a 2 s clip it stops about 1.7 s in; the run that follows
        // adds the remaining 0.3 s plus 0.05 s of slack, by which time the fade must be over.
        while (a.GetCurrentAnimatorStateInfo(0).NormalizedTime < 0.85f)
        {
            preview.Run(Frame);
            // Only X and Z count, so the hips may rise and sink freely. The largest distance is
            // kept, because a sway that comes back to the centre would not show at the end.
            drift = MathF.Max(drift, new Vector2(hips.Position.X, hips.Position.Z).Length());
        }

        Assert.True(a.GetCurrentAnimatorStateInfo(0).IsName(trigger), $"{trigger} left before its end");
        preview.Run(clip.Length * 0.15f + 0.05f);
        Assert.True(a.GetCurrentAnimatorStateInfo(0).IsName("Idle"), $"{trigger} did not return to the idle");
        Assert.False(a.IsInTransition(0));
        Assert.Equal(Vector3.Zero, preview.Mover.Moved);
        Assert.True(drift < 0.1f, $"{trigger} moves the hips {drift:0.00} m off the turntable's centre");
    }

    [Theory]
    [MemberData(nameof(Triggers))]
    public void Each_gesture_starts_and_ends_with_the_hands_where_the_idle_holds_them(string trigger)
    {
        // So that the short fades in and out do not pull the rifle through the body.
        var preview = Spawn();
        // The returned positions are value copies, so they stay as the idle's reference while the
        // same rig is posed again below.
        var rest = preview.Hands("Idle", 0f);
        foreach (var end in new[] { 0f, 1f })
        {
            var hands = preview.Hands(trigger, end);
            for (var i = 0; i < 2; i++)
                Assert.True(Vector3.Distance(rest[i], hands[i]) < 0.03f, $"{trigger} at {end}: {(i == 0 ? "left" : "right")} hand {Vector3.Distance(rest[i], hands[i]):0.000} m from the idle's");
        }
    }

    [Fact]
    public void A_gesture_is_cut_short_by_the_next_trigger_and_the_next_one_still_returns_to_idle()
    {
        var preview = Spawn();
        var a = preview.Animator;
        preview.Run(0.2f);
        a.SetTrigger("Preview2");
        // One second is less than the 1.5 s minimum checked for a gesture clip, so the second
        // trigger arrives while Preview2 is still playing.
        preview.Run(1f);
        a.SetTrigger("Purchase0");
        preview.Run(0.3f);
        Assert.True(a.GetCurrentAnimatorStateInfo(0).IsName("Purchase0"));

        preview.Run(2.4f);
        Assert.True(a.GetCurrentAnimatorStateInfo(0).IsName("Idle"));
    }

    private Preview Spawn()
    {
        var world = new World();
        var body = _store.Load<HumanoidBody>("Characters/Soldier");
        Assert.NotNull(body);
        var root = HumanoidBuilder.Build(body, "Preview", _store);
        var animator = root.AddComponent<Animator>();
        animator.Controller = _store.Load<AnimatorController>(Controller);
        var mover = root.AddComponent<RootMotionSink>();
        world.ActiveScene.Add(root);
        return new Preview(world, root, animator, mover);
    }

    private sealed record Preview(World World, SceneObject Root, Animator Animator, RootMotionSink Mover)
    {
        public void Run(float seconds)
        {
            // The small margin absorbs rounding in the summed time. Run(0.5f) is meant to be 30
            // ticks, and without it a sum just under 0.5 would add a 31st. Zero seconds ticks
            // nothing, and a part of a frame is rounded up to a whole one.
            for (var t = 0f; t < seconds - 1e-4f; t += Frame)
                World.Tick(Frame);
        }

        /// <summary>Both hands (left, right) with a state posed at a point of its clip.</summary>
        public Vector3[] Hands(string state, float normalizedTime)
        {
            Animator.Play(state, 0, normalizedTime);
            // Play only selects the state and time; an update of zero seconds applies that pose to
            // the bones without moving on from it.
            Animator.Update(0f);
            var rig = Root.GetComponent<HumanoidRig>()!;
            return [rig.GetBoneTransform(HumanBodyBones.LeftHand)!.Position, rig.GetBoneTransform(HumanBodyBones.RightHand)!.Position];
        }
    }

    /// <summary>Takes any root motion instead of the transform, to show there is none.</summary>
    private sealed class RootMotionSink : Component, IAnimatorMoveHandler
    {
        public Vector3 Moved;

        /// <summary>
        /// Deltas are summed over the run, so the comparison with zero covers the whole gesture and
        /// not just its last frame.
        /// </summary>
        public void OnAnimatorMove(Animator animator) => Moved += animator.DeltaPosition;
    }
}
