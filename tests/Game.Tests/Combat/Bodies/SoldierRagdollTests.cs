/*
 * Checks the soldier that SoldierBodies builds from the shipped assets: first its structure, then
 * the push of a knock-down, damaged ragdoll data, ray hits per zone, and whole falls from several
 * poses. Limbs start kinematic and follow the animation; SetRagdollActive hands them to physics,
 * and DisableRagdoll takes them back. A shot finds its zone by a ray to a collider, then through
 * CollisionProvider to the BodyPartHandler registered for it. The fall tests need frames ticked
 * before the knock-down, since the pose and the last frame's movement decide how it starts.
 */
using System.Numerics;
using System.Text.RegularExpressions;
using Engine.Animation;
using Engine.Core;
using Engine.Logging;
using Engine.Physics;
using Engine.Resources;
using Vellox;

namespace Game.Tests.Combat.Bodies;

/// <summary>The shipped soldier as a body: its limbs, zones and joints, and how it falls under real physics.</summary>
public sealed class SoldierRagdollTests
{
    [Fact]
    public void The_soldier_is_built_with_ten_hittable_limbs_joined_into_one_tree_without_faults()
    {
        // Capturing starts before the kit and the soldier are made, so errors during the build
        // count as well.
        using var log = Log.Capture();
        var kit = new BodyKit();
        var parts = kit.Soldier<Enemy>(new Vector3(0f, 0f, 45f), angle: 180f);
        kit.Frames(2);

        Assert.Equal(10, parts.Limbs.Count);
        Assert.Equal(10, parts.Body.BodyParts.Count);
        // Six of the ten limbs, with at least one for each zone; the others are checked only for
        // layer, joint and registration.
        var zones = new Dictionary<RagdollLimb, BodyPart>
        {
            [RagdollLimb.Head] = BodyPart.Head,
            [RagdollLimb.Chest] = BodyPart.Body,
            [RagdollLimb.LeftHand] = BodyPart.Hands,
            [RagdollLimb.RightShoulder] = BodyPart.Hands,
            [RagdollLimb.LeftKnee] = BodyPart.Legs,
            [RagdollLimb.RightLeg] = BodyPart.Legs,
        };
        foreach (var (limb, rb) in parts.Limbs)
        {
            Assert.Equal(GameLayers.Ragdoll, rb.SceneObject.Layer);
            Assert.True(rb.IsKinematic, $"{limb} is animated, so kinematic");
            var handler = parts.Body.TryGetBoyBodyPartHandler(rb);
            Assert.Same(parts.Body, handler.Body);
            // A hit is resolved from its collider alone, so each limb's collider must lead back to
            // that limb's own handler.
            Assert.True(CollisionProvider.TryGetCollidableItem<BodyPartHandler>(handler.Collider!, out var found) && found == handler, $"{limb} is registered");
            if (zones.TryGetValue(limb, out var zone))
                Assert.Equal(zone, handler.BodyPart);
            var joint = rb.GetComponent<CharacterJoint>();
            // The chest is the root of the tree and has no joint. The other nine limbs have one
            // each, which is what joins ten bodies without a loop.
            Assert.Equal(limb == RagdollLimb.Chest, joint is null);
            if (joint is not null)
                Assert.False(joint.EnableCollision);
        }

        // The headshot is worth more than a hit on the torso, which is worth more than one on a limb.
        float Modifier(RagdollLimb limb) => parts.Limbs[limb].GetComponent<BodyPartHandler>()!.DamageModifier;
        Assert.True(Modifier(RagdollLimb.Head) > Modifier(RagdollLimb.Chest));
        Assert.True(Modifier(RagdollLimb.Chest) > Modifier(RagdollLimb.LeftKnee));
        Assert.Same(parts.Rig!.GetBoneTransform(HumanBodyBones.Chest), parts.Body.GetSpine());
        Assert.Same(parts.Rig.GetAttachPoint("weapon"), parts.RifleModel);
        Assert.False(log.Contains(LogLevel.Error, ""), string.Join("\n", log.Entries.Select(e => e.Message)));
    }

    [Theory]
    [InlineData(0.05f, 0.5f)]
    [InlineData(0.005f, 0f)] // a push below a tenth is dropped
    public void The_knock_down_pushes_every_limb_by_ten_times_the_last_frames_step(float step, float impulse)
    {
        var kit = new BodyKit();
        var parts = kit.Soldier<Body>(new Vector3(0f, 3f, 0f)); // in the air: no ground to take momentum away
        var body = parts.Body;
        // The body measures its movement from one frame to the next, so it needs earlier frames at
        // rest before the step.
        kit.Frames(2);
        parts.Root.Transform.Position += new Vector3(step, 0f, 0f);
        kit.Frames(1);
        // Velocity here is distance per frame, not per second: a step of 0.05 reads as 0.05.
        Assert.InRange(body.Velocity.X, step - 1e-3f, step + 1e-3f);

        // Ten times 0.05 is an impulse of 0.5 for each limb. Ten times 0.005 is 0.05, below the
        // tenth under which a push is dropped, so that row expects 0.
        Assert.True(body.SetRagdollActive(true));
        kit.World.Steps(1);

        // The joints share momentum out among the limbs, but not its sum.
        var rigidbodies = body.RagdollController!.Rigidbodies;
        var momentum = rigidbodies.Sum(static rb => rb.Mass * rb.Velocity.X);
        // With ten limbs at 0.5 the sum along x is 5. Gravity acts only along y and leaves this
        // sum alone.
        Assert.InRange(momentum, (rigidbodies.Count * impulse) - 0.05f, (rigidbodies.Count * impulse) + 0.05f);
    }

    [Theory]
    [InlineData("drag", "-1")]
    [InlineData("angularDrag", "\"NaN\"")]
    [InlineData("rifleMass", "\"Infinity\"")]
    [InlineData("damageModifier", "\"NaN\"")] // the chest's
    [InlineData("radius", "\"NaN\"")] // the head's
    [InlineData("height", "-1")] // the left upper arm's
    [InlineData("swing", "\"NaN\"")] // the head's joint
    public void A_malformed_number_in_the_ragdoll_is_logged_and_the_soldier_still_falls_in_one_piece(string field, string value)
    {
        // The damaged file goes into a temporary copy of the assets, and the unique name keeps the
        // rows out of each other's folders.
        var root = Path.Combine(Path.GetTempPath(), "ragdoll-" + Guid.NewGuid().ToString("N"));
        try
        {
            foreach (var folder in new[] { "Characters", "Animations", "Weapons" })
                Copy(Path.Combine(AssetStore.DefaultRoot, folder), Path.Combine(root, folder));
            var text = File.ReadAllText(Path.Combine(AssetStore.DefaultRoot, SoldierBodies.RagdollPath + ".json"));
            // Matches the quoted field name and its value up to the next comma or line end.
            var first = new Regex("\"" + field + "\": [^,\\n]+");
            // Without this check a field that is no longer in the file would leave the text
            // unchanged, and the row would damage nothing.
            Assert.Matches(first, text);
            Directory.CreateDirectory(Path.Combine(root, "Ragdolls"));
            // Only the first occurrence is replaced, and that decides whose number is damaged, as
            // the notes on the rows say. The value goes in as raw JSON, so "NaN" and "Infinity"
            // keep their quotes.
            File.WriteAllText(Path.Combine(root, SoldierBodies.RagdollPath + ".json"), first.Replace(text, $"\"{field}\": {value}", 1));
            var kit = new BodyKit();
            using var log = Log.Capture();

            // A store of its own on the temporary folder; the kit's shared one would read the
            // undamaged assets.
            var parts = SoldierBodies.Build<Body>("Soldier", store: new AssetStore(root));
            kit.World.ActiveScene.Add(parts.Root);
            kit.Frames(1);
            Assert.True(parts.Body.SetRagdollActive(true));
            kit.Seconds(2f);

            // The error has to name the field, so that whoever edits the data can find the bad
            // number.
            Assert.True(log.Contains(LogLevel.Error, field), string.Join("\n", log.Entries.Select(e => e.Message)));
            Assert.Equal(10, parts.Limbs.Count);
            foreach (var rb in parts.Limbs.Values)
            {
                // A limb that sank through the floor or flew off fails this range, and so does a
                // NaN height, because .NET orders NaN below all numbers.
                Assert.InRange(rb.Transform.Position.Y, -0.05f, 1f);
                Assert.True(float.IsFinite(rb.GetComponent<BodyPartHandler>()!.DamageModifier));
            }
        }
        finally
        {
            // Runs after a failed assertion too, so no copies are left behind.
            Directory.Delete(root, recursive: true);
        }

        static void Copy(string from, string to)
        {
            // The target folder is made first because File.Copy does not create it; subfolders are
            // then copied by the same function.
            Directory.CreateDirectory(to);
            foreach (var file in Directory.GetFiles(from))
                File.Copy(file, Path.Combine(to, Path.GetFileName(file)));
            foreach (var folder in Directory.GetDirectories(from))
                Copy(folder, Path.Combine(to, Path.GetFileName(folder)));
        }
    }

    [Theory]
    [InlineData(1.62f, 0f, BodyPart.Head)]
    [InlineData(1.2f, 0f, BodyPart.Body)]
    [InlineData(0.6f, -0.1f, BodyPart.Legs)]
    [InlineData(0.2f, 0.1f, BodyPart.Legs)]
    [InlineData(1.3f, -0.2f, BodyPart.Hands)]
    [InlineData(0.95f, 0f, BodyPart.Hands)] // the forearms across the hips, holding the rifle
    [InlineData(2f, 0f, null)]
    public void A_shot_across_the_field_finds_the_zone_it_strikes_on_a_standing_soldier(float height, float x, BodyPart? zone)
    {
        var kit = new BodyKit();
        var parts = kit.Soldier<Enemy>(new Vector3(0f, 0f, 45f), angle: 180f);
        // One frame puts the colliders into the standing animation's pose before the ray is cast.
        kit.Frames(1);

        // The ray starts at z = 0 and runs along z towards the soldier at 45, who faces it. The
        // reach of 100 is ample, so a miss is due to aim and not to distance.
        var struck = Physics.Raycast(new Vector3(x, height, 0f), Vector3.UnitZ, out var hit, 100f, GameLayers.BulletHitMask);

        // Stays null when nothing is struck or when the collider belongs to no body part. The row
        // at height 2 passes over the head and expects this.
        BodyPart? found = null;
        if (struck && CollisionProvider.TryGetCollidableItem<BodyPartHandler>(hit.Collider, out var handler))
        {
            Assert.Same(parts.Body, handler!.Body);
            found = handler.BodyPart;
        }

        Assert.Equal(zone, found);
    }

    [Theory]
    [InlineData(true, 0f, 1f)] // standing, aiming
    [InlineData(false, 1f, 1f)] // running
    [InlineData(false, 0f, -0.2f)] // crouching
    [InlineData(false, -1f, -1f)] // crawling
    public void A_knocked_down_soldier_stays_in_one_piece_and_comes_to_rest_on_the_ground(bool aiming, float moveX, float moveY)
    {
        var kit = new BodyKit();
        var parts = kit.Soldier<Enemy>(new Vector3(2f, 0f, 45f), angle: 180f);
        var body = parts.Body;
        if (aiming)
            body.SetAiming(true);
        body.Move(new Vector2(moveX, moveY));
        // Long enough to settle into the pose: even sinking from full height to 0.25 for the crawl
        // takes 1.125 seconds.
        kit.Seconds(1.5f);
        var rifle = parts.RifleModel!;
        // Remembered now, as the knock-down gives the rifle another parent and DisableRagdoll must
        // bring it back to this one.
        var hand = rifle.Parent!;

        // The animated distance between each limb and the one it hangs on.
        var links = parts.Limbs
            .Select(p => (Child: p.Value, Joint: p.Value.GetComponent<CharacterJoint>()))
            .Where(l => l.Joint is not null)
            .Select(l => (l.Child, Parent: l.Joint!.ConnectedBody!, Length: Vector3.Distance(l.Child.Transform.Position, l.Joint.ConnectedBody!.Transform.Position)))
            .ToList();

        Assert.True(body.SetRagdollActive(true));
        // A hard shove along z, the way a shot from the far side of the field travels, so that the
        // joints are tested under load and not just by a slump.
        parts.Limbs[RagdollLimb.Chest].AddForce(new Vector3(0f, 0f, 120f), ForceMode.Impulse);
        Assert.Same(parts.Root.Transform, rifle.Parent);

        var highest = 0f;
        // Four seconds, with each frame checked: a limb that shot up and came down again would
        // look fine at the end.
        for (var i = 0; i < 60 * 4; i++)
        {
            kit.Frames(1);
            foreach (var rb in parts.Limbs.Values)
            {
                Assert.True(float.IsFinite(rb.Transform.Position.LengthSquared()), $"{rb.Name} went to {rb.Transform.Position}");
                highest = MathF.Max(highest, rb.Transform.Position.Y);
            }
        }

        // Little above a standing soldier's head, so the shove may topple the body but not throw
        // it up.
        Assert.True(highest < 2.2f, $"a limb flew up to {highest}");
        foreach (var (child, parent, rest) in links)
        {
            // rest was measured in the animated pose before the fall. A joint may turn but not
            // stretch, so the distance must stay within 0.05 of it.
            var now = Vector3.Distance(child.Transform.Position, parent.Transform.Position);
            Assert.True(MathF.Abs(now - rest) < 0.05f, $"{child.Name} drifted from {parent.Name}: {rest} -> {now}");
        }

        foreach (var rb in parts.Limbs.Values)
        {
            // After four seconds the body must have calmed down; jittering joints would keep the
            // limbs above this speed.
            Assert.True(rb.Velocity.Length() < 0.3f, $"{rb.Name} still moves at {rb.Velocity}");
            Assert.InRange(rb.Transform.Position.Y, -0.05f, 1f);
        }

        // Lying or slumped, the hips are on the ground.
        Assert.InRange(parts.Limbs[RagdollLimb.Chest].Transform.Position.Y, 0f, 0.4f);
        Assert.InRange(rifle.Position.Y, -0.05f, 0.5f);
        Assert.True(Vector3.Distance(rifle.Position, parts.Limbs[RagdollLimb.Chest].Transform.Position) < 3f, "the rifle drops beside its owner");

        // Standing up again puts the rifle back in the hand.
        body.DisableRagdoll();
        Assert.Same(hand, rifle.Parent);
        // The rifle's box takes part in collisions only while it lies loose. Left on in the hand,
        // it would be one more collider moving with the soldier.
        Assert.False(rifle.SceneObject.GetComponent<BoxCollider>()!.Enabled);
        Assert.True(parts.Limbs.Values.All(rb => rb.IsKinematic));
    }
}
