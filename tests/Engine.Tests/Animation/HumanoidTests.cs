/*
 * Builds humanoid characters from data and checks the bone table, the rig's bone and attachment
 * lookups, dressing of named slots, and mesh assets. Most tests take the full skeleton from Body,
 * build it with HumanoidBuilder against a temporary asset store, then call Dress with a piece from
 * Piece and look at the renderers it hung on the bones. Broken input is expected to end in a
 * logged error while the usable rest is still built, so those tests capture the log around the
 * step that should complain. Tests about visibility or destruction also put the character in a
 * world, because its scene drives those states.
 */
using System.Numerics;
using Engine.Animation;
using Engine.Core;
using Engine.Logging;
using Engine.Rendering;
using Engine.Resources;
using Engine.Tests.Resources;

namespace Engine.Tests.Animation;

public sealed class HumanoidTests : IDisposable
{
    /// <summary>
    /// The smallest usable mesh: three vertices and one triangle. The constructor stores it as
    /// Meshes/tri, the path that Piece gives its parts.
    /// </summary>
    private const string Triangle = """
        { "$type": "HumanoidMesh", "positions": [0,0,0, 0,1,0, 1,0,0], "normals": [0,0,-1, 0,0,-1, 0,0,-1],
          "uvs": [0,0, 0,1, 1,0], "subMeshes": [[0,1,2]] }
        """;

    /// <summary>
    /// xUnit creates a new instance of the class for each test case, so files such as
    /// Characters/bad.json written by one case cannot leak into another.
    /// </summary>
    private readonly TempContent _content = new();
    private readonly AssetStore _store;

    public HumanoidTests()
    {
        _content.Write("Meshes/tri.json", Triangle);
        _store = new AssetStore(_content.Root);
    }

    public void Dispose() => _content.Dispose();

    [Fact]
    public void Bone_paths_follow_the_hierarchy_and_every_bone_comes_after_its_parent()
    {
        // Holds the bones already visited. A parent missing from it means All lists a child first,
        // which would break code that builds the skeleton in a single pass.
        var seen = new HashSet<HumanBodyBones>();
        foreach (var bone in HumanoidBones.All)
        {
            var path = HumanoidBones.Path(bone);
            Assert.EndsWith(bone.ToString(), path, StringComparison.Ordinal);
            if (HumanoidBones.Parent(bone) is { } parent)
            {
                Assert.Contains(parent, seen);
                Assert.Equal(HumanoidBones.Path(parent) + "/" + bone, path);
            }
            else
            {
                // Hips is the only bone allowed to have no parent, so the skeleton has a single
                // root.
                Assert.Equal(HumanBodyBones.Hips, bone);
            }

            seen.Add(bone);
        }

        // Counting the set rather than the loop's passes makes a repeated bone in All unable to
        // stand in for a missing one.
        Assert.Equal(HumanoidBones.Count, seen.Count);
        Assert.Equal("Hips/Spine/Chest/RightShoulder/RightUpperArm/RightLowerArm/RightHand", HumanoidBones.Path(HumanBodyBones.RightHand));
        // LastBone is a member of the enum but not a bone, so asking for its path throws instead
        // of giving a made-up one.
        Assert.Throws<ArgumentOutOfRangeException>(() => HumanoidBones.Path(HumanBodyBones.LastBone));
    }

    /// <summary>
    /// Guards against parsing by Enum.TryParse alone, which accepts numbers such as "8",
    /// comma-separated lists and surrounding spaces. Names must match exactly, case included, and
    /// LastBone is refused although the enum has it.
    /// </summary>
    [Theory]
    [InlineData("Chest", true)]
    [InlineData("LeftFoot", true)]
    [InlineData("chest", false)]
    [InlineData("LastBone", false)]
    [InlineData("8", false)]
    [InlineData("Hair", false)]
    [InlineData("Hips, Spine", false)]
    [InlineData(" Chest", false)]
    [InlineData("Chest ", false)]
    public void Only_exact_bone_names_parse(string name, bool parses) => Assert.Equal(parses, HumanoidBones.TryParse(name, out _));

    [Fact]
    public void A_built_rig_finds_every_bone_where_the_body_puts_it()
    {
        var root = HumanoidBuilder.Build(Body(), "Soldier", _store);
        var rig = root.GetComponent<HumanoidRig>()!;

        foreach (var bone in HumanoidBones.All)
        {
            var t = rig.GetBoneTransform(bone);
            Assert.NotNull(t);
            // The rig's own lookup and a search by path from the root must reach the same
            // transform, so the hierarchy that was built matches the paths HumanoidBones reports.
            Assert.Same(t, root.Transform.Find(HumanoidBones.Path(bone)));
        }

        // Hips 1 up, each bone below 0.1 further along its offset: the hand sums the arm's chain.
        var hand = rig.GetBoneTransform(HumanBodyBones.LeftHand)!.Position;
        // From the hips at (0, 1, 0), spine and chest add 0.2 up, shoulder and upper arm add 0.2
        // to the left, and lower arm and hand take 0.2 down again, which gives (-0.2, 1, 0). The
        // comparer allows for rounding in the sums.
        Assert.Equal(new Vector3(-0.2f, 1f, 0f), hand, new Vector3Comparer(1e-5f));
        Assert.Throws<ArgumentOutOfRangeException>(() => rig.GetBoneTransform(HumanBodyBones.LastBone));
    }

    [Fact]
    public void A_rig_made_from_named_objects_binds_its_bones_when_it_wakes()
    {
        var world = new World();
        var root = new SceneObject("Model");
        var rig = root.AddComponent<HumanoidRig>();
        var hips = new SceneObject("Hips");
        hips.Transform.SetParent(root.Transform);
        // Armature is no bone and sits between Hips and Head, where the real path has spine, chest
        // and so on. The head is still found, so binding goes by object name and doesn't need the
        // exact bone path.
        var armature = new SceneObject("Armature");
        armature.Transform.SetParent(hips.Transform);
        var head = new SceneObject("Head");
        head.Transform.SetParent(armature.Transform);

        // Adding the tree to the active scene wakes the rig, and that is when it binds. The
        // children must therefore be in place before this call.
        world.ActiveScene.Add(root);

        Assert.Same(hips.Transform, rig.GetBoneTransform(HumanBodyBones.Hips));
        Assert.Same(head.Transform, rig.GetBoneTransform(HumanBodyBones.Head));
        // A bone without a matching object reads as null instead of throwing, unlike LastBone,
        // which is outside the range of bones.
        Assert.Null(rig.GetBoneTransform(HumanBodyBones.LeftHand));
    }

    [Fact]
    public void Attachment_points_hang_on_bones_on_the_root_or_on_other_points()
    {
        var body = Body();
        // The four points cover a bone as parent, the root, a point listed earlier, and a parent
        // name that matches nothing. The last is logged by name and left out, while the others are
        // still made.
        body.attachPoints =
        [
            new HumanoidAttachPoint { name = "weapon", bone = HumanBodyBones.RightHand, position = new Vector3(0f, -0.05f, 0f) },
            new HumanoidAttachPoint { name = "Rifle", parent = "" },
            new HumanoidAttachPoint { name = "Bolt", parent = "Rifle", position = Vector3.UnitZ },
            new HumanoidAttachPoint { name = "Lost", parent = "Nowhere" },
        ];
        using var log = Log.Capture();

        var root = HumanoidBuilder.Build(body, "Soldier", _store);
        var rig = root.GetComponent<HumanoidRig>()!;

        Assert.Same(rig.GetBoneTransform(HumanBodyBones.RightHand), rig.GetAttachPoint("weapon")!.Parent);
        Assert.Same(root.Transform, rig.GetAttachPoint("Rifle")!.Parent);
        Assert.Same(rig.GetAttachPoint("Rifle"), rig.GetAttachPoint("Bolt")!.Parent);
        Assert.Null(rig.GetAttachPoint("Lost"));
        Assert.True(log.Contains(LogLevel.Error, "'Lost'"));
    }

    [Fact]
    public void A_partial_skeleton_is_logged_but_a_prop_rig_of_no_bones_is_not()
    {
        using (var log = Log.Capture())
        {
            var body = Body();
            // Dropping one bone leaves the rest of the skeleton usable: the missing foot reads as
            // null and is named in an error, and the other foot is still bound.
            body.bones = body.bones.Where(b => b.bone != HumanBodyBones.LeftFoot).ToArray();
            var rig = HumanoidBuilder.Build(body, "Soldier", _store).GetComponent<HumanoidRig>()!;
            Assert.Null(rig.GetBoneTransform(HumanBodyBones.LeftFoot));
            Assert.NotNull(rig.GetBoneTransform(HumanBodyBones.RightFoot));
            Assert.True(log.Contains(LogLevel.Error, "LeftFoot"));
        }

        using (var log = Log.Capture())
        {
            // With no bones at all the body counts as a prop, so the missing skeleton must not be
            // reported. Its attachment point is all it needs.
            HumanoidBuilder.Build(new HumanoidBody { attachPoints = [new HumanoidAttachPoint { name = "Rifle", parent = "" }] }, "Prop", _store);
            Assert.False(log.Contains(LogLevel.Error, ""));
        }
    }

    [Fact]
    public void Dressing_a_slot_replaces_its_renderers_and_an_empty_piece_clears_it()
    {
        var world = new World();
        var root = HumanoidBuilder.Build(Body(), "Soldier", _store);
        world.ActiveScene.Add(root);
        var rig = root.GetComponent<HumanoidRig>()!;

        // One renderer is made per part, in the order of the parts, and each hangs under its own
        // bone. The objects carry the slot's name, not the piece's.
        var first = rig.Dress("hands", Piece((HumanBodyBones.LeftHand, null), (HumanBodyBones.RightHand, null)));
        var old = first.Renderers.ToList();
        Assert.Equal(2, old.Count);
        Assert.Same(rig.GetBoneTransform(HumanBodyBones.LeftHand), old[0].Transform.Parent);
        Assert.Equal("hands", old[0].SceneObject.Name);

        // Dressing a slot that exists reuses the slot object and swaps its contents, so a caller
        // may keep the reference. The old parts are already dead on return, with no tick in
        // between.
        var again = rig.Dress("hands", Piece((HumanBodyBones.Head, null)));
        Assert.Same(first, again);
        Assert.All(old, r => Assert.False(r.SceneObject.IsAlive));
        Assert.Same(rig.GetBoneTransform(HumanBodyBones.Head), Assert.Single(again.Renderers).Transform.Parent);

        // A null piece empties the slot but keeps it: GetSlot still finds the same object, and it
        // stays under the character's root.
        rig.Dress("hands", null);
        Assert.Empty(again.Renderers);
        Assert.Null(again.Piece);
        Assert.Same(again, rig.GetSlot("hands"));
        Assert.Same(root.Transform, again.Transform.Parent);
    }

    [Fact]
    public void Hiding_the_slot_object_hides_its_parts_but_hiding_the_whole_character_leaves_the_slot_shown()
    {
        var world = new World();
        var root = HumanoidBuilder.Build(Body(), "Soldier", _store);
        var rig = root.GetComponent<HumanoidRig>()!;
        var slot = rig.Dress("hat", Piece((HumanBodyBones.Head, null)));
        // Set before the character is in a scene, so the choice has to survive the tree being
        // added.
        slot.Visible = false; // while the tree is still loose
        world.ActiveScene.Add(root);
        var part = Assert.Single(slot.Renderers).SceneObject;
        // The part hangs under the head bone, not under the slot object, so switching the slot off
        // doesn't reach it through the hierarchy. The slot has to pass its state on to its parts.
        Assert.False(part.ActiveInHierarchy);

        slot.SceneObject.SetActive(true);
        Assert.True(part.ActiveInHierarchy);
        Assert.True(slot.Visible);

        // Switching off the root also makes the slot inactive in the hierarchy. The slot must not
        // take that for being hidden itself, or the hat would be missing once the character comes
        // back.
        root.SetActive(false);
        root.SetActive(true);
        Assert.True(part.ActiveInHierarchy);

        slot.SceneObject.SetActive(false);
        Assert.False(part.ActiveInHierarchy);
        Assert.False(slot.Visible);

        // A piece worn while hidden stays hidden.
        rig.Dress("hat", Piece((HumanBodyBones.Head, null)));
        // ActiveSelf reads the part's own switch, so the new part itself was turned off when it
        // was worn.
        Assert.False(Assert.Single(slot.Renderers).SceneObject.ActiveSelf);
    }

    /// <summary>
    /// In the loose case the tree has not yet joined a scene; in the other it has, but its root is
    /// off. Either way the slot is not running when it is switched off, so the change has to be
    /// taken up once the character runs.
    /// </summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_slot_object_switched_off_while_its_character_is_not_running_keeps_its_parts_hidden(bool loose)
    {
        var world = new World();
        var root = HumanoidBuilder.Build(Body(), "Soldier", _store);
        var slot = root.GetComponent<HumanoidRig>()!.Dress("hat", Piece((HumanBodyBones.Head, null)));
        if (!loose)
        {
            world.ActiveScene.Add(root);
            root.SetActive(false);
        }

        slot.SceneObject.SetActive(false);
        if (loose)
            world.ActiveScene.Add(root);
        else
            root.SetActive(true);

        Assert.False(slot.Visible);
        Assert.False(Assert.Single(slot.Renderers).SceneObject.ActiveInHierarchy);

        // Checks that the parts were only switched off: turning the slot object on brings the same
        // renderer back without dressing again.
        slot.SceneObject.SetActive(true);
        Assert.True(slot.Renderers[0].SceneObject.ActiveInHierarchy);
    }

    [Fact]
    public void Destroying_a_slot_takes_its_parts_off_the_bones_and_the_name_can_be_dressed_again()
    {
        var world = new World();
        var root = HumanoidBuilder.Build(Body(), "Soldier", _store);
        world.ActiveScene.Add(root);
        var rig = root.GetComponent<HumanoidRig>()!;
        var slot = rig.Dress("hat", Piece((HumanBodyBones.Head, null)));
        var part = Assert.Single(slot.Renderers).SceneObject;

        // Destroying the slot object alone would leave the hat on the head bone, since the part is
        // not its child. The slot has to remove its parts and its entry in the rig, which is
        // checked after one tick.
        slot.SceneObject.Destroy();
        world.Tick(0.02f);

        Assert.False(part.IsAlive);
        Assert.Null(rig.GetSlot("hat"));
        Assert.DoesNotContain(slot, rig.Slots);
        // The name is free again, so this makes a new slot. Its part is active, so nothing of the
        // destroyed slot's state carries over.
        var fresh = rig.Dress("hat", Piece((HumanBodyBones.Head, null)));
        Assert.True(Assert.Single(fresh.Renderers).SceneObject.ActiveInHierarchy);
    }

    [Fact]
    public void Parts_on_attachment_points_and_with_several_materials_are_placed()
    {
        var body = Body();
        body.attachPoints = [new HumanoidAttachPoint { name = "weapon", bone = HumanBodyBones.RightHand }];
        var rig = HumanoidBuilder.Build(body, "Soldier", _store).GetComponent<HumanoidRig>()!;
        // The part names both a bone and an attachment point. The point wins: the renderer ends up
        // under "weapon", not under the hips.
        var piece = Piece((HumanBodyBones.Hips, "weapon"));
        piece.materials = [new HumanoidMaterial { name = "Metal" }, new HumanoidMaterial { name = "Wood" }];
        // Part materials are indices into the piece's own list, so 1 picks "Wood".
        piece.parts[0].materials = [1];
        piece.parts[0].position = new Vector3(0f, 0f, 0.5f);

        var renderer = Assert.Single(rig.Dress("weapon", piece).Renderers);

        Assert.Same(rig.GetAttachPoint("weapon"), renderer.Transform.Parent);
        // The part's position is an offset in the space of its attachment point, not of the
        // character.
        Assert.Equal(new Vector3(0f, 0f, 0.5f), renderer.Transform.LocalPosition);
        Assert.Equal("Wood", renderer.SharedMaterial!.Name);
        // Two rigs wearing the same piece share its materials.
        var other = HumanoidBuilder.Build(body, "Other", _store).GetComponent<HumanoidRig>()!;
        Assert.Same(renderer.SharedMaterial, other.Dress("weapon", piece).Renderers[0].SharedMaterial);
    }

    [Fact]
    public void Parts_that_cannot_be_placed_are_logged_and_the_rest_still_worn()
    {
        // The skeleton lacks its head, so a part meant for that bone has nowhere to go.
        var rig = HumanoidBuilder.Build(new HumanoidBody { bones = Body().bones.Where(b => b.bone != HumanBodyBones.Head).ToArray() }, "Soldier", _store)
            .GetComponent<HumanoidRig>()!;
        // Of the four parts, only the second can be placed. The first wants the missing head, the
        // third an unknown attachment point, and the fourth gets a mesh path with no file behind
        // it.
        var piece = Piece((HumanBodyBones.Head, null), (HumanBodyBones.Chest, null), (HumanBodyBones.Chest, "nowhere"), (HumanBodyBones.Spine, null));
        piece.parts[3].mesh = "Meshes/missing";
        // A material index past the end of the list is logged, but unlike the other three faults
        // it doesn't drop the part.
        piece.parts[1].materials = [5];
        // Starts after the build, so the errors checked below come from Dress and not from the
        // incomplete skeleton.
        using var log = Log.Capture();

        var slot = rig.Dress("torso", piece);

        var placed = Assert.Single(slot.Renderers);
        Assert.Same(rig.GetBoneTransform(HumanBodyBones.Chest), placed.Transform.Parent);
        Assert.True(log.Contains(LogLevel.Error, "no bone Head"));
        Assert.True(log.Contains(LogLevel.Error, "'nowhere'"));
        Assert.True(log.Contains(LogLevel.Error, "'Meshes/missing'"));
        Assert.True(log.Contains(LogLevel.Error, "material 5"));
    }

    /// <summary>
    /// Each case gives the body's JSON, the asset name the error must mention, and how many
    /// renderers the hat slot should hold. Nulls stand where lists or entries belong. Pieces/broken
    /// still yields 1 because its last part is sound, while Pieces/nulls yields 0.
    /// </summary>
    [Theory]
    [InlineData("""{ "$type": "HumanoidBody", "bones": null, "attachPoints": null, "slots": null }""", "Characters/bad", 0)]
    [InlineData("""{ "$type": "HumanoidBody", "bones": [null], "attachPoints": [null, { "bone": "Hips" }], "slots": [null, { "name": "" }, { "name": "hat", "piece": "Pieces/broken" }] }""", "Characters/bad", 1)]
    [InlineData("""{ "$type": "HumanoidBody", "slots": [{ "name": "hat", "piece": "Pieces/broken" }] }""", "Pieces/broken", 1)]
    [InlineData("""{ "$type": "HumanoidBody", "slots": [{ "name": "hat", "piece": "Pieces/nulls" }] }""", "Pieces/nulls", 0)]
    public void A_malformed_body_or_piece_is_logged_and_the_rest_still_built(string json, string named, int hatParts)
    {
        _content.Write("Characters/bad.json", json);
        // Three parts: a null one, one without a mesh, and a good one. Only the last can become a
        // renderer, which is the 1 expected of the cases that use this piece.
        _content.Write("Pieces/broken.json", """{ "$type": "HumanoidPiece", "materials": null, "parts": [null, { "attach": "top", "mesh": null }, { "attach": "top", "mesh": "Meshes/tri" }] }""");
        _content.Write("Pieces/nulls.json", """{ "$type": "HumanoidPiece", "materials": [null], "parts": null }""");
        var body = _store.Load<HumanoidBody>("Characters/bad")!;
        // These bodies have no usable bones, so the pieces need the "top" point on the root to
        // hang from. It is added in code, after a nameless point that the builder has to get past,
        // and a null list from the JSON is taken as empty.
        body.attachPoints = [.. body.attachPoints ?? [], new HumanoidAttachPoint { name = "", parent = "" }, new HumanoidAttachPoint { name = "top", parent = "" }];
        // Starts after the body is loaded, so the error looked for below has to be logged during
        // the build.
        using var log = Log.Capture();

        var rig = HumanoidBuilder.Build(body, "Soldier", _store).GetComponent<HumanoidRig>()!;

        Assert.True(log.Contains(LogLevel.Error, named), string.Join("\n", log.Entries.Select(e => e.Message)));
        // A slot that was not created counts as zero renderers, as in the case whose slots are
        // null.
        Assert.Equal(hatParts, rig.GetSlot("hat")?.Renderers.Count ?? 0);
    }

    /// <summary>
    /// The cases break one rule each: positions that are not a multiple of three numbers, fewer
    /// normals than vertices, index 7 in a mesh of two vertices, and a sub-mesh of two indices,
    /// which cannot form a triangle.
    /// </summary>
    [Theory]
    [InlineData("""{ "$type": "HumanoidMesh", "positions": [0,0,0, 0,1], "normals": [0,0,1, 0,0,1], "uvs": [0,0, 0,1], "subMeshes": [[0,1,0]] }""", "whole vertices")]
    [InlineData("""{ "$type": "HumanoidMesh", "positions": [0,0,0, 0,1,0], "normals": [0,0,1], "uvs": [0,0, 0,1], "subMeshes": [[0,1,0]] }""", "whole vertices")]
    [InlineData("""{ "$type": "HumanoidMesh", "positions": [0,0,0, 0,1,0], "normals": [0,0,1, 0,0,1], "uvs": [0,0, 0,1], "subMeshes": [[0,1,7]] }""", "outside")]
    [InlineData("""{ "$type": "HumanoidMesh", "positions": [0,0,0, 0,1,0], "normals": [0,0,1, 0,0,1], "uvs": [0,0, 0,1], "subMeshes": [[0,1]] }""", "multiple of three")]
    public void A_malformed_mesh_is_logged_once_and_gives_no_mesh(string json, string problem)
    {
        _content.Write("Meshes/bad.json", json);
        var asset = _store.Load<HumanoidMesh>("Meshes/bad")!;
        using var log = Log.Capture();

        // The asset itself loads; the data is found bad when Mesh is read. Reading it twice checks
        // that the failure is remembered, since only one matching error may appear.
        Assert.Null(asset.Mesh);
        Assert.Null(asset.Mesh);

        Assert.Single(log.Entries, e => e.Level == LogLevel.Error && e.Message.Contains("Meshes/bad", StringComparison.Ordinal) && e.Message.Contains(problem, StringComparison.Ordinal));
    }

    [Fact]
    public void A_mesh_written_from_code_reads_back_with_its_sub_meshes()
    {
        // Two boxes in separate sub-meshes. Comparing the triangles of the second one would show
        // its indices being lost, shifted or merged into the first.
        var builder = new MeshBuilder();
        builder.AddBox(Vector3.Zero, Vector3.One, subMesh: 0);
        builder.AddBox(Vector3.UnitY, new Vector3(0.5f), subMesh: 1);
        var mesh = builder.Build("two");

        // Goes from a mesh to the asset's fields and back to a mesh in memory, without a JSON
        // file.
        var copy = HumanoidMesh.From(mesh).Mesh!;

        Assert.Equal(2, copy.SubMeshCount);
        Assert.Equal(mesh.VertexCount, copy.VertexCount);
        Assert.True(mesh.GetTriangles(1).SequenceEqual(copy.GetTriangles(1)));
        Assert.True(mesh.Normals.SequenceEqual(copy.Normals));
    }

    /// <summary>Every bone 0.1 along its side (hips 1 up, legs and arms down, spine up), rest rotations identity.</summary>
    private static HumanoidBody Body() => new()
    {
        bones = HumanoidBones.All.ToArray().Select(bone => new HumanoidBoneDescription
        {
            bone = bone,
            position = bone switch
            {
                HumanBodyBones.Hips => Vector3.UnitY,
                HumanBodyBones.LeftShoulder or HumanBodyBones.LeftUpperArm or HumanBodyBones.LeftUpperLeg => new Vector3(-0.1f, 0f, 0f),
                HumanBodyBones.RightShoulder or HumanBodyBones.RightUpperArm or HumanBodyBones.RightUpperLeg => new Vector3(0.1f, 0f, 0f),
                HumanBodyBones.LeftLowerArm or HumanBodyBones.LeftHand or HumanBodyBones.RightLowerArm or HumanBodyBones.RightHand or
                    HumanBodyBones.LeftLowerLeg or HumanBodyBones.RightLowerLeg or HumanBodyBones.LeftFoot or HumanBodyBones.RightFoot => new Vector3(0f, -0.1f, 0f),
                _ => new Vector3(0f, 0.1f, 0f),
            },
        }).ToArray(),
    };

    /// <summary>
    /// Makes one part per tuple, in order, all with the triangle mesh and a single "Cloth"
    /// material. A null Attach hangs the part straight on its bone. Tests change the result
    /// afterwards when they need other materials, offsets or meshes.
    /// </summary>
    private static HumanoidPiece Piece(params (HumanBodyBones Bone, string? Attach)[] parts) => new()
    {
        Name = "piece",
        materials = [new HumanoidMaterial { name = "Cloth" }],
        parts = parts.Select(p => new HumanoidPart { bone = p.Bone, attach = p.Attach, mesh = "Meshes/tri" }).ToArray(),
    };

    /// <summary>
    /// Treats two vectors as equal when they are at most the tolerance apart, so chained float
    /// offsets can be compared with a round expected value.
    /// </summary>
    private sealed class Vector3Comparer(float tolerance) : IEqualityComparer<Vector3>
    {
        public bool Equals(Vector3 a, Vector3 b) => Vector3.Distance(a, b) <= tolerance;

        /// <summary>
        /// Vectors that compare equal must share a hash code, and near-equal ones can differ in any
        /// component, so a constant is the simple value that keeps that rule.
        /// </summary>
        public int GetHashCode(Vector3 v) => 0;
    }
}
