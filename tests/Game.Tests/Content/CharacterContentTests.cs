/*
 * Checks the content files for the soldier and the scope rig, first as data and then in motion.
 * Build loads a body and assembles it without a world, which is enough for the tests that compare
 * bones, slots, clips and controllers. Spawn goes further: it puts the body in its own World with
 * an Animator, the soldier controller and a RootMotionSink, and returns a Soldier whose Run
 * advances that world in 1/60 s frames. The animation tests set parameters, run long enough for
 * blends to settle, then read states, bone positions or collected root motion.
 */
using System.Numerics;
using Engine.Animation;
using Engine.Core;
using Engine.Logging;
using Engine.Rendering;
using Engine.Resources;

namespace Game.Tests.Content;

/// <summary>The shipped soldier, its clips and controllers, and the scope rig, read from the content folder beside the tests.</summary>
public sealed class CharacterContentTests
{
    private const string SoldierBody = "Characters/Soldier";
    private const string SoldierController = "Animations/Soldier";
    private const string RigBody = "Weapons/RifleRig";
    private const string RigController = "Animations/RifleRig";
    private const string PreviewController = "Animations/ShopPreview";
    private const float Frame = 1f / 60f;

    private static readonly string[] GearSlots =
        ["eyebrows", "face", "fullbody", "hair", "lefthand", "righthand", "hat", "head", "mask", "pants", "shoes", "torso", "beard", "weapon"];

    /// <summary>
    /// xUnit creates a new instance of the class for each test case, so each one starts with its
    /// own store and nothing loaded by another.
    /// </summary>
    private readonly AssetStore _store = new(AssetStore.DefaultRoot);

    [Fact]
    public void The_soldier_has_every_humanoid_bone_and_every_gear_slot_and_is_dressed_without_faults()
    {
        // Capture starts before anything is loaded, so errors logged while building or dressing
        // the body reach the check at the end of the test.
        using var log = Log.Capture();

        var root = Build(SoldierBody);
        var rig = root.GetComponent<HumanoidRig>()!;

        foreach (var bone in HumanoidBones.All)
            Assert.True(rig.GetBoneTransform(bone) is not null, $"no {bone}");
        foreach (var slot in GearSlots)
            Assert.True(rig.GetSlot(slot) is not null, $"no slot '{slot}'");
        // These slots must hold something on the soldier as built; the others in GearSlots only
        // have to exist.
        foreach (var slot in new[] { "head", "torso", "pants", "shoes", "lefthand", "righthand", "hat", "weapon" })
            Assert.NotEmpty(rig.GetSlot(slot)!.Renderers);
        Assert.All(rig.Slots.SelectMany(s => s.Renderers), r => Assert.True(r.Mesh is { TriangleCount: > 0 }, $"{r.SceneObject.Name} has no mesh"));
        // Single also fails on a second renderer, so the weapon slot holds exactly one, and it
        // must hang directly from the weapon point to follow the hand.
        Assert.Same(rig.GetAttachPoint("weapon"), Assert.Single(rig.GetSlot("weapon")!.Renderers).Transform.Parent);

        // Every other piece fits the soldier too: its bones, points, meshes and materials are all there.
        foreach (var (name, _, piece) in _store.LoadAll<HumanoidPiece>("Characters/Pieces"))
            Assert.Equal(piece.parts.Length, rig.Dress("fitting", piece).Renderers.Count);
        Assert.False(log.Contains(LogLevel.Error, ""), string.Join("\n", log.Entries.Select(e => e.Message)));
    }

    /// <summary>
    /// Pairs each controller with the body it animates, because clip paths are resolved from that
    /// body's root. The soldier's body serves two controllers.
    /// </summary>
    [Theory]
    [InlineData(SoldierController, SoldierBody)]
    [InlineData(RigController, RigBody)]
    [InlineData(PreviewController, SoldierBody)]
    public void Every_state_plays_clips_that_load_and_every_clip_moves_only_bones_of_its_rig(string controllerPath, string bodyPath)
    {
        using var log = Log.Capture();
        var controller = _store.Load<AnimatorController>(controllerPath);
        Assert.NotNull(controller);
        var root = Build(bodyPath);

        foreach (var layer in controller.Layers)
        {
            foreach (var state in layer.States)
            {
                // The upper body's resting state plays nothing on purpose: the base layer shows through.
                if (state.Name != "Ready")
                    Assert.True(state.Children.Count > 0, $"{layer.Name}/{state.Name} plays no clip");
                foreach (var clip in state.Clips)
                {
                    Assert.True(clip.Bones.Count > 0, $"{clip.Name} moves nothing");
                    foreach (var bone in clip.Bones)
                        Assert.True(bone.Path.Length == 0 || root.Transform.Find(bone.Path) is not null, $"{clip.Name} moves '{bone.Path}', which {bodyPath} lacks");
                }
            }

            // A layer without a mask has null here and is skipped.
            foreach (var mask in layer.Mask ?? [])
                Assert.True(root.Transform.Find(mask) is not null, $"mask '{mask}' of {layer.Name}");
        }

        Assert.False(log.Contains(LogLevel.Error, ""), string.Join("\n", log.Entries.Select(e => e.Message)));
    }

    /// <summary>
    /// Guards the names that code looks up as strings, where a renamed parameter, layer, state or
    /// clip event would not be caught by the compiler. Single also rejects a name that occurs
    /// twice.
    /// </summary>
    [Fact]
    public void The_controllers_have_the_parameters_layers_and_states_the_bodies_and_the_scope_rig_use()
    {
        var soldier = _store.Load<AnimatorController>(SoldierController)!;
        (string Name, AnimatorParameterType Type)[] parameters =
        [
            ("Height", AnimatorParameterType.Float), ("Direction", AnimatorParameterType.Float), ("DirectionInt", AnimatorParameterType.Int),
            ("Aiming", AnimatorParameterType.Bool), ("Speed", AnimatorParameterType.Float),
            ("Victory", AnimatorParameterType.Trigger), ("TakeHit", AnimatorParameterType.Trigger),
        ];
        foreach (var (name, type) in parameters)
            Assert.Equal(type, Assert.Single(soldier.Parameters, p => p.Name == name).Type);
        Assert.Equal(2, soldier.Layers.Count);
        Assert.Equal("UpperBody", soldier.Layers[1].Name);
        // The upper layer starts without influence, so tests that aim raise its weight to 1
        // themselves.
        Assert.Equal(0f, soldier.Layers[1].Weight);
        Assert.NotNull(soldier.Layers[0].FindState("base_pose"));
        Assert.Equal("Speed", soldier.Layers[0].FindState("Blend Tree")!.SpeedParameter);

        var rig = _store.Load<AnimatorController>(RigController)!;
        var reload = Assert.Single(rig.Layers[0].States, s => s.Name == "Reload").Clips.Single();
        Assert.Contains(reload.Events, e => e.FunctionName == "EquipRifle");
        var victory = rig.Layers[0].FindState("Victory")!.Clips.Single();
        // The order counts as well as the names: the comparison fails if DisarmComplete is placed
        // ahead of DisarmRifle.
        Assert.Equal(["DisarmRifle", "DisarmComplete"], victory.Events.Select(e => e.FunctionName));
        Assert.Equal(AnimatorParameterType.Trigger, Assert.Single(rig.Parameters, p => p.Name == "Victory").Type);
    }

    /// <summary>
    /// One soldier goes through the whole chain, so each step starts from the state the previous
    /// one left. The short runs catch a state while it plays, and the longer ones give it time to
    /// finish and blend back: TakeHit is seen at 0.2 s and must be over by 1.4 s.
    /// </summary>
    [Fact]
    public void Triggers_and_the_aiming_flag_move_the_soldier_through_its_states_and_back()
    {
        var soldier = Spawn();
        var a = soldier.Animator;
        var upper = a.GetLayerIndex("UpperBody");
        a.SetLayerWeight(upper, 1f);
        soldier.Run(0.2f);
        Assert.True(a.GetCurrentAnimatorStateInfo(0).IsName("Blend Tree"));
        Assert.True(a.GetCurrentAnimatorStateInfo(upper).IsName("Ready"));

        a.SetTrigger("TakeHit");
        soldier.Run(0.2f);
        Assert.True(a.GetCurrentAnimatorStateInfo(0).IsName("TakeHit"));
        soldier.Run(1.2f);
        Assert.True(a.GetCurrentAnimatorStateInfo(0).IsName("Blend Tree"));

        a.SetBool("Aiming", true);
        soldier.Run(0.5f);
        Assert.True(a.GetCurrentAnimatorStateInfo(upper).IsName("Aim"));
        a.SetTrigger("Shoot");
        soldier.Run(0.1f);
        Assert.True(a.GetCurrentAnimatorStateInfo(upper).IsName("Shoot"));
        soldier.Run(0.8f);
        Assert.True(a.GetCurrentAnimatorStateInfo(upper).IsName("Aim"));
        a.SetBool("Aiming", false);
        soldier.Run(0.5f);
        Assert.True(a.GetCurrentAnimatorStateInfo(upper).IsName("Ready"));

        // The fake body's plain-view pose holds until it is given a side to face.
        a.Play("base_pose");
        soldier.Run(0.5f);
        Assert.True(a.GetCurrentAnimatorStateInfo(0).IsName("base_pose"));
        // DirectionInt is what leads out of base_pose; until it is set, half a second of running
        // leaves the state unchanged.
        a.SetInteger("DirectionInt", 1);
        soldier.Run(0.5f);
        Assert.True(a.GetCurrentAnimatorStateInfo(0).IsName("Blend Tree"));

        a.SetTrigger("Victory");
        // Victory must still be the current state after 3 seconds, unlike TakeHit, which returns
        // to the blend tree.
        soldier.Run(3f);
        Assert.True(a.GetCurrentAnimatorStateInfo(0).IsName("Victory"));
    }

    [Fact]
    public void The_upper_layer_left_on_after_aiming_shows_the_base_pose_untouched()
    {
        // Aiming off only clears the flag; the layer's weight stays 1, so its resting state must add nothing.
        var plain = Spawn();
        var upper = Spawn();
        upper.Animator.SetLayerWeight(upper.Animator.GetLayerIndex("UpperBody"), 1f);
        foreach (var s in new[] { plain, upper })
        {
            s.Animator.SetFloat("Height", 0.5f);
            s.Run(0.5f);
        }

        Assert.True(upper.Animator.GetCurrentAnimatorStateInfo(1).IsName("Ready"));
        foreach (var bone in new[] { HumanBodyBones.Chest, HumanBodyBones.Head, HumanBodyBones.RightHand, HumanBodyBones.LeftLowerArm })
            Assert.True(Vector3.Distance(plain.Bone(bone).Position, upper.Bone(bone).Position) < 1e-4f, $"{bone} moved by the resting upper layer");
    }

    [Fact]
    public void A_frozen_fake_body_takes_each_pose_at_once_and_keeps_it()
    {
        var fake = Spawn();
        // With speed 0 the animator's time stands still, so a pose can change only through an
        // explicit Play and Update.
        fake.Animator.Speed = 0f;
        fake.Run(0.1f);

        // Sets both direction parameters, as the integer governs leaving base_pose and the float
        // feeds the blend. Play then jumps to the state without a transition, and Update(0)
        // evaluates it at once with no time passing, so the head height returned belongs to the
        // new pose. Direction 0 selects the plain view.
        float Pose(int direction, float height)
        {
            fake.Animator.SetInteger("DirectionInt", direction);
            fake.Animator.SetFloat("Direction", direction);
            fake.Animator.SetFloat("Height", height);
            fake.Animator.Play(direction == 0 ? "base_pose" : "Blend Tree");
            fake.Animator.Update(0f);
            return fake.Bone(HumanBodyBones.Head).Position.Y;
        }

        var standing = Pose(1, 1f);
        var prone = Pose(-1, 0.25f);
        Assert.True(prone < standing - 0.8f, $"head at {prone:0.00} m prone, {standing:0.00} m standing");
        // Drops whatever motion the posing itself handed over, so the later check covers only the
        // frozen half second.
        fake.Mover.Moved = Vector3.Zero;
        fake.Run(0.5f);
        Assert.Equal(prone, fake.Bone(HumanBodyBones.Head).Position.Y, 4);
        Assert.Equal(Vector3.Zero, fake.Mover.Moved);

        var plain = Pose(0, 0.25f);
        Assert.True(fake.Animator.GetCurrentAnimatorStateInfo(0).IsName("base_pose"));
        // Height is 0.25 here, as for the prone pose, yet the head is at standing level: base_pose
        // does not react to Height.
        Assert.InRange(plain, 1.5f, 1.7f);
        fake.Run(0.5f);
        Assert.True(fake.Animator.GetCurrentAnimatorStateInfo(0).IsName("base_pose"));
        Assert.Equal(plain, fake.Bone(HumanBodyBones.Head).Position.Y, 4);
    }

    [Fact]
    public void Lower_heights_bring_the_head_down_step_by_step()
    {
        var heads = new List<float>();
        foreach (var height in new[] { 1f, 0.75f, 0.5f, 0.25f })
        {
            // A new soldier for each height, so no pose is reached by blending from the one
            // before.
            var soldier = Spawn();
            soldier.Animator.SetFloat("Height", height);
            soldier.Run(0.5f);
            heads.Add(soldier.Bone(HumanBodyBones.Head).Position.Y);
        }

        Assert.InRange(heads[0], 1.5f, 1.7f);
        Assert.InRange(heads[3], 0.1f, 0.5f);
        // Every step must lower the head by more than 15 cm, so two heights that share nearly the
        // same pose fail even if the end points are right.
        for (var i = 1; i < heads.Count; i++)
            Assert.True(heads[i] < heads[i - 1] - 0.15f, $"height step {i}: head at {heads[i]:0.00} m after {heads[i - 1]:0.00} m");
    }

    [Theory]
    [InlineData(1f, 1f, 1.8f)]
    [InlineData(0.75f, 1f, 1f)]
    [InlineData(0.5f, 1f, 0.7f)]
    [InlineData(0.25f, 1f, 0.35f)]
    [InlineData(1f, -1f, 1.8f)] // a body going left turns to face that way: still forward
    [InlineData(0.25f, -1f, 0.35f)]
    public void Moving_hands_the_clip_speed_forward_to_the_owner_and_standing_still_hands_nothing(float height, float direction, float metresPerSecond)
    {
        var soldier = Spawn();
        soldier.Animator.SetFloat("Height", height);
        soldier.Animator.SetFloat("Direction", direction);
        // Half a second lets the blend reach its full speed. The distance gathered meanwhile is
        // then thrown away, so the next 2 seconds measure steady movement only.
        soldier.Run(0.5f);
        soldier.Mover.Moved = Vector3.Zero;

        soldier.Run(2f);

        // Allows 10 percent either way: at 1.8 m/s the 2 seconds must give between 3.24 and 3.96
        // m, at 0.35 m/s between 0.63 and 0.77 m.
        Assert.InRange(soldier.Mover.Moved.Z, metresPerSecond * 2f * 0.9f, metresPerSecond * 2f * 1.1f);
        Assert.InRange(MathF.Abs(soldier.Mover.Moved.X), 0f, 0.01f);

        soldier.Animator.SetFloat("Direction", 0f);
        // The blend needs time to come to rest too, so the sink is cleared after it and the
        // following second must add less than a millimetre.
        soldier.Run(0.5f);
        soldier.Mover.Moved = Vector3.Zero;
        soldier.Run(1f);
        Assert.InRange(soldier.Mover.Moved.Length(), 0f, 0.001f);
    }

    [Theory]
    [InlineData(1f)]
    [InlineData(0.75f)]
    [InlineData(0.5f)]
    [InlineData(0.25f)]
    public void Aiming_at_any_height_points_the_rifle_ahead_with_the_left_hand_under_it(float height)
    {
        var soldier = Spawn();
        soldier.Animator.SetFloat("Height", height);
        soldier.Animator.SetBool("Aiming", true);
        soldier.Animator.SetLayerWeight(soldier.Animator.GetLayerIndex("UpperBody"), 1f);

        soldier.Run(0.6f);

        var rifle = soldier.Rig.GetAttachPoint("weapon")!;
        // A dot product of 0.97 between unit vectors is an angle of about 14 degrees, the most the
        // barrel may stray from straight ahead.
        Assert.True(Vector3.Dot(rifle.Forward, Vector3.UnitZ) > 0.97f, $"rifle points {rifle.Forward}");
        // The left palm is under the fore-end, somewhere along its first 20 cm past the magazine.
        var palm = rifle.InverseTransformPoint(soldier.Bone(HumanBodyBones.LeftHand).TransformPoint(new Vector3(0f, -0.07f, 0f)));
        // Clamping picks the nearest point on the fore-end's stretch from 0.1 to 0.3 m. A palm at
        // 0.2 is measured only sideways and up or down, while one at 0.35 is measured to 0.3 and
        // gets 5 cm added to its gap.
        var gap = Vector3.Distance(palm, new Vector3(0f, -0.012f, Math.Clamp(palm.Z, 0.1f, 0.3f)));
        Assert.True(gap < 0.06f, $"left palm {gap:0.000} m from the fore-end");
        // The eyepiece is about level with the eyes, not held at the chest.
        var eye = soldier.Bone(HumanBodyBones.Head).TransformPoint(new Vector3(0f, 0.118f, 0.097f));
        // The difference is eyepiece minus eye, so the eyepiece may sit up to 15 cm below the eye
        // or 10 cm above it.
        Assert.InRange(rifle.TransformPoint(new Vector3(0f, 0.115f, -0.07f)).Y - eye.Y, -0.15f, 0.1f);
    }

    /// <summary>
    /// Fails at once with a clear assertion when the body is not found, before the builder gets a
    /// null. The result belongs to no scene; callers that need it ticked must add it to one, as
    /// Spawn does.
    /// </summary>
    private SceneObject Build(string bodyPath)
    {
        var body = _store.Load<HumanoidBody>(bodyPath);
        Assert.NotNull(body);
        return HumanoidBuilder.Build(body, bodyPath, _store);
    }

    /// <summary>
    /// The animator gets its controller and the motion sink is attached before the root joins the
    /// scene, so the first tick already finds a complete soldier. Each call makes a separate World,
    /// which lets a test run two soldiers independently.
    /// </summary>
    private Soldier Spawn()
    {
        var world = new World();
        var root = Build(SoldierBody);
        var animator = root.AddComponent<Animator>();
        animator.Controller = _store.Load<AnimatorController>(SoldierController);
        var mover = root.AddComponent<RootMotionSink>();
        world.ActiveScene.Add(root);
        return new Soldier(world, root.GetComponent<HumanoidRig>()!, animator, mover);
    }

    private sealed record Soldier(World World, HumanoidRig Rig, Animator Animator, RootMotionSink Mover)
    {
        public Transform Bone(HumanBodyBones bone) => Rig.GetBoneTransform(bone)!;

        public void Run(float seconds)
        {
            // The small margin absorbs rounding in the summed frame times, which could otherwise
            // add a frame: 0.5 s gives 30 ticks and 0.2 s gives 12.
            for (var t = 0f; t < seconds - 1e-4f; t += Frame)
                World.Tick(Frame);
        }
    }

    /// <summary>Takes the root motion instead of the transform, as the game's bodies do.</summary>
    private sealed class RootMotionSink : Component, IAnimatorMoveHandler
    {
        /// <summary>
        /// Sums the motion since a test last set it to zero; nothing here resets it, so a test that
        /// measures a stretch must clear it first.
        /// </summary>
        public Vector3 Moved;

        public void OnAnimatorMove(Animator animator) => Moved += animator.DeltaPosition;
    }
}
