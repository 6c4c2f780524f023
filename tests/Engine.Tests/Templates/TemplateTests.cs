/*
 * Checks how templates, made from a builder delegate or a JSON description, turn into live object
 * trees, and how a pool reuses those trees. Probe records what it sees in Awake, which lets the
 * tests prove the order: build, inject, place, then wake. Crate and CrateJson together cover the
 * kinds of field a description can fill, and Registry lists the component types it may name. The
 * later tests load the same description through an asset store and then follow copies through a
 * pool's prewarm, get and release.
 */
using System.Numerics;
using Engine.Core;
using Engine.Logging;
using Engine.Mathematics;
using Engine.Resources;
using Engine.Templates;
using Engine.Tests.Resources;

namespace Engine.Tests.Templates;

public class TemplateTests
{
    public sealed class Probe : Component
    {
        public string? Given;
        /// <summary>
        /// Copied in Awake, so a value injected too late shows up as null here even though Given is
        /// set by the time the test looks.
        /// </summary>
        public string? GivenAtAwake;
        public Vector3 PositionAtAwake;
        public int Awakes;
        public int Enables;

        protected internal override void Awake()
        {
            Awakes++;
            GivenAtAwake = Given;
            PositionAtAwake = Transform.Position;
        }

        protected internal override void OnEnable() => Enables++;
    }

    /// <summary>
    /// A root and one child, each with a Probe, so a test can tell whether waking and injection
    /// reach the whole tree. The root is lifted to y = 1 to make its own pose recognisable.
    /// </summary>
    private static Template ProbeTemplate() => Template.FromBuilder("Probe", root =>
    {
        root.Transform.LocalPosition = new Vector3(0, 1, 0);
        root.AddComponent<Probe>();
        new SceneObject("Child").AddComponent(new Probe()).Transform.SetParent(root.Transform);
    });

    private static void GiveAll(SceneObject root)
    {
        // Inactive objects are included because pooled copies can be injected while switched off.
        foreach (var probe in root.GetComponentsInChildren<Probe>(includeInactive: true))
            probe.Given = "injected";
    }

    [Fact]
    public void Each_copy_is_a_fresh_tree_handed_to_the_injector_before_it_wakes()
    {
        var world = new World();
        var template = ProbeTemplate();

        var a = template.Instantiate(world, GiveAll);
        var b = template.Instantiate(world.ActiveScene, GiveAll);

        Assert.NotSame(a, b);
        Assert.Equal("Probe", a.Name);
        Assert.Same(world.ActiveScene, a.Scene);
        // GivenAtAwake, not Given, is what proves that the injector ran before Awake, on the child
        // as well as on the root.
        Assert.All(a.GetComponentsInChildren<Probe>(), p => Assert.Equal("injected", p.GivenAtAwake));
        Assert.All(b.GetComponentsInChildren<Probe>(), p => Assert.Equal(1, p.Awakes));
        Assert.Equal(2, a.Transform.ChildCount + b.Transform.ChildCount);
    }

    [Fact]
    public void Under_a_parent_the_root_pose_is_local_unless_a_world_pose_is_given()
    {
        var world = new World();
        var parent = world.CreateObject("Parent");
        parent.Transform.Position = new Vector3(10, 0, 0);
        parent.Transform.Rotation = Rotations.Euler(0, 90, 0);
        var template = ProbeTemplate();

        var local = template.Instantiate(parent.Transform);
        // This overload takes a world pose. The parent is moved and turned, so reading the same
        // numbers as local would put the copy somewhere else.
        var placed = template.Instantiate(parent.Transform, new Vector3(1, 2, 3), Rotations.Euler(0, 45, 0));

        Assert.Same(parent.Transform, local.Transform.Parent);
        Assert.Equal(new Vector3(0, 1, 0), local.Transform.LocalPosition);
        // The local (0, 1, 0) becomes (10, 1, 0): the parent adds its x of 10, and its turn about
        // the vertical axis leaves a vertical offset alone. The value comes from Awake, so the
        // parent was already set by then.
        Assert.Equal(new Vector3(10, 1, 0), local.GetComponent<Probe>()!.PositionAtAwake);
        AssertNear(new Vector3(1, 2, 3), placed.GetComponent<Probe>()!.PositionAtAwake);
        AssertNear(new Vector3(0, 45, 0), placed.Transform.EulerAngles);
    }

    [Fact]
    public void A_builder_must_make_a_new_loose_object()
    {
        var world = new World();
        var existing = world.CreateObject("Existing");
        // The builder hands back an object that already lives in a world. Making the template does
        // not run this check; only Instantiate throws.
        var template = Template.FromBuilder("Bad", () => existing);
        var error = Assert.Throws<InvalidOperationException>(() => template.Instantiate(world));
        Assert.Contains("Template 'Bad' must build a new loose object", error.Message);
    }

    [Fact]
    public void A_copy_made_in_a_scene_still_being_built_wakes_with_the_scene()
    {
        var world = new World();
        Probe? probe = null;
        // Starts at -1 so that the 0 expected below also proves that the scene callback ran.
        var awakesWhileBuilding = -1;
        world.RegisterScene("Level", scene =>
        {
            probe = ProbeTemplate().Instantiate(scene).GetComponent<Probe>();
            awakesWhileBuilding = probe!.Awakes;
        });
        world.LoadScene("Level");
        Assert.Equal(0, awakesWhileBuilding);
        // Waking was only put off: once the load is done, the copy has woken exactly once.
        Assert.Equal(1, probe!.Awakes);
    }

    public enum Side
    {
        Player,
        Enemy,
    }

    public class Hittable : Component
    {
        /// <summary>
        /// Reflection on a derived type does not return the private fields of its base, so setting
        /// this one through a Crate checks that inherited fields are reached too.
        /// </summary>
        [Serialized] private int _hitPoints = 1;

        public int HitPoints => _hitPoints;
    }

    public sealed class Crate : Hittable
    {
        public Side Side;
        public float[] Weights = [];
        public Vector3 Offset;
        [Serialized] private Transform _lid = null!;
        public Probe? Marker;
        public List<Transform> Corners = [];
        public SceneObject? Self;
        public TextAsset? Label;
        /// <summary>
        /// Private and without [Serialized], so a description that names it must be refused.
        /// </summary>
        private int _notAuthored = 4;

        public Transform Lid => _lid;

        public int NotAuthored => _notAuthored;
    }

    /// <summary>
    /// A "$ref" is a path from the template root: "Lid/Marker" is a grandchild and "" is the root
    /// itself. The field's type decides what is stored, so the same kind of path yields a Probe, a
    /// Transform or a SceneObject. The refs name children written further down, and Lid is
    /// inactive, so neither may stop a lookup. The asset test inserts a "$type" by replacing the
    /// exact text of the name member; respelling that member would make the replacement do nothing.
    /// </summary>
    private const string CrateJson = """
        {
          "name": "Crate", "tag": "Prop", "layer": 3,
          "position": [1, 0, 0], "rotation": [0, 90, 0], "scale": [2, 2, 2],
          "components": [
            {
              "$type": "Crate", "_hitPoints": 5, "Side": "Enemy", "Weights": [0.5, 1.5], "Offset": {"x": 1, "y": 2, "z": 3},
              "_lid": {"$ref": "Lid"}, "Marker": {"$ref": "Lid/Marker"},
              "Corners": [{"$ref": "Lid"}, {"$ref": ""}], "Self": {"$ref": ""},
              "Label": {"$asset": "Labels/Crate"}
            }
          ],
          "children": [
            { "name": "Lid", "active": false, "layer": "UI",
              "children": [ { "name": "Marker", "components": [ { "$type": "Probe", "Given": "authored" } ] } ] }
          ]
        }
        """;

    private static ComponentRegistry Registry()
    {
        // Hittable needs no entry for its field to be set through Crate. The refusal cases rely on
        // "Barrel" and "Nope" staying unregistered.
        var registry = new ComponentRegistry();
        registry.Register<Crate>();
        registry.Register<Probe>();
        return registry;
    }

    [Fact]
    public void A_description_builds_objects_components_fields_and_references_fresh_each_time()
    {
        var labels = new List<string>();
        // Stands in for an asset store and logs each request, so the test can check the type taken
        // from the field and the path passed on.
        var template = Template.FromJson(CrateJson, Registry(), assets: (type, path) =>
        {
            labels.Add($"{type.Name}:{path}");
            return new TextAsset("Crate", "CRATE");
        });
        var world = new World();

        var root = template.Instantiate(world);
        var crate = root.GetComponent<Crate>()!;
        var lid = root.Transform.Find("Lid")!.SceneObject;

        Assert.Equal(("Crate", "Prop", 3), (root.Name, root.Tag, root.Layer));
        Assert.Equal(new Vector3(1, 0, 0), root.Transform.LocalPosition);
        AssertNear(new Vector3(0, 90, 0), root.Transform.LocalEulerAngles);
        Assert.Equal(new Vector3(2, 2, 2), root.Transform.LocalScale);
        Assert.False(lid.ActiveSelf);
        Assert.Equal(Layers.UI, lid.Layer);

        Assert.Equal(5, crate.HitPoints);
        Assert.Equal(Side.Enemy, crate.Side);
        Assert.Equal([0.5f, 1.5f], crate.Weights);
        Assert.Equal(new Vector3(1, 2, 3), crate.Offset);
        Assert.Same(lid.Transform, crate.Lid);
        Assert.Same(lid.Transform.Find("Marker")!.SceneObject.GetComponent<Probe>(), crate.Marker);
        Assert.Equal("authored", crate.Marker!.Given);
        // The second corner was written as an empty "$ref", which gives the root's own transform.
        Assert.Equal([lid.Transform, root.Transform], crate.Corners);
        Assert.Same(root, crate.Self);
        Assert.Equal("CRATE", crate.Label!.Text);
        // One request in all for making the template and building one copy. The check has to come
        // before the second copy, which might ask again.
        Assert.Equal(["TextAsset:Labels/Crate"], labels);

        var second = template.Instantiate(world).GetComponent<Crate>()!;
        // Copies must not share arrays or referenced objects, or changing one crate would change
        // the other.
        Assert.NotSame(crate.Weights, second.Weights);
        Assert.NotSame(crate.Lid, second.Lid);
    }

    /// <summary>
    /// The second value is a fragment the message must contain, often with the path to the fault. A
    /// root without a name is reported as 'Object'. In the Marker case the empty "$ref" does find
    /// the root, but the root has no Probe, so the type check refuses it. The last case is cut
    /// short and fails as JSON.
    /// </summary>
    [Theory]
    [InlineData("""{"components": [{"$type": "Barrel"}]}""", "root 'Object'.components[0]: 'Barrel' is not a registered type")]
    [InlineData("""{"components": [{"Side": 1}]}""", "a component needs a \"$type\"")]
    [InlineData("""{"components": [{"$type": "Crate", "_notAuthored": 1}]}""", "Crate has no public or [Serialized] field '_notAuthored'")]
    [InlineData("""{"components": [{"$type": "Crate", "Side": "Neutral"}]}""", ".Side: cannot be read as Side")]
    [InlineData("""{"components": [{"$type": "Crate", "_lid": {"$ref": "Nope"}}]}""", "\"$ref\" 'Nope' names no object of the template")]
    [InlineData("""{"components": [{"$type": "Crate", "Marker": {"$ref": ""}}]}""", "'Object' has no Probe for field Marker")]
    [InlineData("""{"components": [{"$type": "Crate", "Offset": {"$ref": ""}}]}""", "\"$ref\" needs a field of an object, transform or component type")]
    [InlineData("""{"components": [{"$type": "Crate", "Label": {"$asset": "x"}}]}""", "the template was given no asset source")]
    [InlineData("""{"name": "A", "colour": "red"}""", "root: unknown member 'colour'")]
    [InlineData("""{"layer": 40}""", "layer 40 is not from 0 to 31")]
    [InlineData("""{"layer": "Nowhere"}""", "no layer is named 'Nowhere'")]
    [InlineData("""{"children": [{"position": [1, 2]}]}""", "children[0].position: cannot be read as Vector3")]
    [InlineData("""{"name": "A",""", "is not valid JSON")]
    public void A_bad_description_is_refused_when_the_template_is_made_saying_where(string json, string problem)
    {
        // Instantiate is not called, so even bad references have to be found while the template is
        // made. No asset source is passed, which the Label case depends on.
        var error = Assert.Throws<FormatException>(() => Template.FromJson(json, Registry(), "Bad"));
        Assert.StartsWith("Template 'Bad'", error.Message);
        Assert.Contains(problem, error.Message);
    }

    [Fact]
    public void Templates_load_as_assets_and_their_asset_fields_come_from_the_same_store()
    {
        using var content = new TempContent()
            .Write("Props/Crate.json", CrateJson.Replace("\"name\": \"Crate\",", "\"$type\": \"Template\", \"name\": \"Crate\","))
            .Write("Props/Broken.json", """{"$type": "Template", "components": [{"$type": "Nope"}]}""")
            .Write("Labels/Crate.txt", "from the store");
        var store = new AssetStore(content.Root);
        // Connects templates to this store: the registry resolves component types, and the crate's
        // Label is then read from Labels/Crate.txt in the same store.
        TemplateAssets.Register(store, Registry());
        using var capture = Log.Capture();

        var template = store.Load<Template>("Props/Crate")!;
        // Loading again returns the same Template object, while each Instantiate still builds a
        // new tree.
        Assert.Same(template, store.Load<Template>("Props/Crate"));
        Assert.Equal("Crate", template.Name);
        Assert.Equal("from the store", template.Instantiate(new World()).GetComponent<Crate>()!.Label!.Text);

        // Through the store a bad description gives null and a logged error, where FromJson
        // throws. It has no name of its own, so the message takes 'Broken' from the file name.
        Assert.Null(store.Load<Template>("Props/Broken"));
        Assert.True(capture.Contains(LogLevel.Error, "Asset 'Props/Broken.json' could not be read as Template: Template 'Broken': "));
        // The broken neighbour is left out and does not stop the rest of the folder from loading.
        Assert.Equal(["Crate"], store.LoadAll<Template>("Props").Select(t => t.Name));
    }

    [Fact]
    public void A_pool_reuses_released_copies_switched_off_under_its_holder()
    {
        var world = new World();
        var holder = world.CreateObject("bullets").Transform;
        var elsewhere = world.CreateObject("Elsewhere").Transform;
        var injected = 0;
        // Room for just one idle copy, so the second release below has to overflow.
        var pool = new TemplatePool(ProbeTemplate(), holder, root => injected++, maxIdle: 1);

        var first = pool.Get(elsewhere);
        var second = pool.Get(new Vector3(5, 0, 0), Quaternion.Identity);
        pool.Release(first);
        pool.Release(second);

        // The first release fills the only idle place, so that copy is kept, switched off and
        // moved under the holder. The second finds the pool full and is destroyed; neither counts
        // as lent any more.
        Assert.False(first.ActiveSelf);
        Assert.Same(holder, first.Transform.Parent);
        Assert.False(second.IsAlive);
        Assert.Equal((1, 0), (pool.IdleCount, pool.LentCount));

        var again = pool.Get(new Vector3(0, 0, 7), Quaternion.Identity);
        var probe = again.GetComponent<Probe>()!;
        Assert.Same(first, again);
        Assert.True(again.ActiveSelf);
        Assert.Equal(new Vector3(0, 0, 7), again.Transform.Position);
        // Awake ran once in the copy's life, but OnEnable ran for each of its two loans.
        Assert.Equal((1, 2), (probe.Awakes, probe.Enables));
        // Two builds, two injections: taking the first copy again does not inject it again.
        Assert.Equal(2, injected);

        // Only the root of a lent copy may be released, not an object inside it. Releasing the
        // same copy twice is refused as well, since it could otherwise be handed to two users.
        Assert.Throws<InvalidOperationException>(() => pool.Release(again.Transform.GetChild(0).SceneObject));
        pool.Release(again);
        Assert.Throws<InvalidOperationException>(() => pool.Release(again));
    }

    [Fact]
    public void A_reused_copy_taken_without_a_pose_gets_the_template_root_pose_back()
    {
        var world = new World();
        var holder = world.CreateObject("pool").Transform;
        var parent = world.CreateObject("Parent").Transform;
        parent.Position = new Vector3(10, 0, 0);
        var template = Template.FromBuilder("Posed", root =>
        {
            // Position, rotation and scale all differ from the defaults, so a reset to identity
            // would not pass for a return to the template's pose.
            root.Transform.SetLocalPositionAndRotation(new Vector3(0, 1, 0), Rotations.Euler(0, 30, 0));
            root.Transform.LocalScale = new Vector3(2, 2, 2);
        });
        var pool = new TemplatePool(template, holder, maxIdle: 1);

        // Built at a given pose, then moved and scaled by its user: none of that is the template's.
        var first = pool.Get(new Vector3(5, 5, 5), Rotations.Euler(0, 90, 0));
        first.Transform.LocalScale = new Vector3(3, 3, 3);
        pool.Release(first);
        var again = pool.Get(parent);
        Assert.Same(first, again);
        AssertTemplatePose(again.Transform);
        // The restored pose is local to the new parent: 10 from the parent plus (0, 1, 0) from the
        // template.
        Assert.Equal(new Vector3(10, 1, 0), again.Transform.Position);

        again.Transform.LocalPosition = new Vector3(9, 9, 9);
        again.Transform.LocalRotation = Quaternion.Identity;
        pool.Release(again);
        // Second round, without a parent, to show that the pose is restored on each reuse and not
        // only on the first.
        AssertTemplatePose(pool.Get().Transform);

        static void AssertTemplatePose(Transform t)
        {
            Assert.Equal(new Vector3(0, 1, 0), t.LocalPosition);
            // A quaternion and its negative are the same rotation, hence the absolute value. A dot
            // product above 0.9999 allows about 1.6 degrees of difference.
            Assert.True(MathF.Abs(Quaternion.Dot(Rotations.Euler(0, 30, 0), t.LocalRotation)) > 0.9999f, $"rotation {t.LocalEulerAngles}");
            Assert.Equal(new Vector3(2, 2, 2), t.LocalScale);
        }
    }

    [Fact]
    public void Prewarmed_copies_are_injected_but_wake_only_when_first_taken()
    {
        var world = new World();
        var holder = world.CreateObject("pool").Transform;
        var pool = new TemplatePool(ProbeTemplate(), holder, GiveAll);

        pool.Prewarm(3);
        Assert.Equal(3, pool.IdleCount);
        Assert.Equal(3, holder.ChildCount);
        // Six probes, two in each copy. Idle copies are switched off, so the search must include
        // inactive objects or it would come back empty and prove nothing.
        Assert.All(holder.SceneObject.GetComponentsInChildren<Probe>(includeInactive: true), p => Assert.Equal(0, p.Awakes));

        var taken = pool.Get().GetComponent<Probe>()!;
        // Awake runs on this first Get and already sees the value injected during Prewarm.
        Assert.Equal((1, "injected"), (taken.Awakes, taken.GivenAtAwake));
        Assert.Equal(2, pool.IdleCount);
    }

    /// <summary>
    /// Also used for Euler angles in degrees. It does not wrap, so 359.9999 and 0 would count as
    /// far apart.
    /// </summary>
    private static void AssertNear(Vector3 expected, Vector3 actual)
    {
        Assert.True(Vector3.Distance(expected, actual) < 1e-3f, $"expected {expected}, got {actual}");
    }
}
