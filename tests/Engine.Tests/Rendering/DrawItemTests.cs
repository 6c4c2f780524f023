/*
 * Checks how a renderer's mesh and materials become draw items in a frame. NewWorld supplies a
 * world with a headless backend and a camera, and Renderer places a box with the given materials.
 * Each test then ticks the world and inspects the items recorded for that frame, often changing a
 * material and ticking again to see the change arrive. The camera stays at the origin and objects
 * stand at positive z, so z serves as their distance in the ordering tests.
 */
using System.Numerics;
using Engine.Core;
using Engine.Mathematics;
using Engine.Rendering;
using Engine.Tweens;

namespace Engine.Tests.Rendering;

/// <summary>What a renderer's materials put into the frame: per-object copies, sub-meshes, emission, textures and the drawing order.</summary>
public class DrawItemTests
{
    private const double Frame = 1.0 / 60.0;

    private static (World World, HeadlessRenderBackend Backend, Camera Camera) NewWorld()
    {
        var world = new World();
        var backend = new HeadlessRenderBackend();
        RenderSystem.Of(world).Backend = backend;
        var camera = world.CreateObject("camera").AddComponent<Camera>();
        return (world, backend, camera);
    }

    /// <summary>
    /// The materials become the shared list as given, without copies, so a test can change one
    /// afterwards and see it in the next frame.
    /// </summary>
    private static MeshRenderer Renderer(World world, string name, Vector3 position, params Material[] materials)
    {
        var obj = world.CreateObject(name);
        obj.Transform.Position = position;
        var renderer = obj.AddComponent<MeshRenderer>();
        renderer.SetPrimitive(PrimitiveMesh.Box);
        renderer.SharedMaterials = materials;
        return renderer;
    }

    /// <summary>
    /// Two boxes in separate sub-meshes of one mesh, so a renderer needs two materials to draw it
    /// all.
    /// </summary>
    private static Mesh TwoPartMesh()
    {
        var builder = new MeshBuilder();
        builder.AddBox(Vector3.Zero, Vector3.One, subMesh: 0);
        builder.AddBox(new Vector3(0f, 1f, 0f), new Vector3(0.5f), subMesh: 1);
        return builder.Build("two parts");
    }

    [Fact]
    public void Each_sub_mesh_draws_with_its_own_material_and_a_missing_material_leaves_its_sub_mesh_out()
    {
        var (world, backend, _) = NewWorld();
        var post = new Material("post") { Color = Color.Grey };
        var head = new Material("head") { Color = Color.Red };
        var lamp = Renderer(world, "lamp", new Vector3(0f, 0f, 5f), post, head);
        // Replaces the box that the helper set; the two materials stay and now match the
        // sub-meshes by index.
        lamp.Mesh = TwoPartMesh();

        world.Tick(Frame);
        // Sorted here because the order of opaque items is not what this test checks.
        var draws = backend.Draws.OrderBy(d => d.SubMesh).ToArray();
        Assert.Equal([(0, Color.Grey), (1, Color.Red)], draws.Select(d => (d.SubMesh, d.Color)));
        Assert.All(draws, d => Assert.Same(lamp.Mesh, d.Mesh));
        // A box has 6 faces of 2 triangles with 3 indices each, which makes 36.
        Assert.Equal(36, lamp.Mesh.GetTriangles(1).Length);

        // One material for two sub-meshes: the second has nothing to draw with.
        lamp.SharedMaterials = [post];
        world.Tick(Frame);
        Assert.Equal(0, Assert.Single(backend.Draws).SubMesh);
    }

    [Fact]
    public void A_renderers_own_material_copy_recolours_it_alone_while_a_shared_change_reaches_everyone()
    {
        var (world, backend, _) = NewWorld();
        var shared = new Material("paint") { Color = Color.Blue };
        var a = Renderer(world, "a", new Vector3(-1f, 0f, 5f), shared);
        var b = Renderer(world, "b", new Vector3(1f, 0f, 5f), shared);

        // Reading Material puts a copy into the renderer's own list, so the red goes to that copy
        // and the shared material stays blue.
        a.Material!.Color = Color.Red;
        world.Tick(Frame);
        // The items are told apart by position, as a stands at x = -1 and b at x = 1.
        Assert.Equal(Color.Red, backend.Draws.Single(d => d.World.Translation.X < 0f).Color);
        Assert.Equal(Color.Blue, backend.Draws.Single(d => d.World.Translation.X > 0f).Color);
        Assert.NotSame(shared, backend.Draws.Single(d => d.World.Translation.X < 0f).Material);

        shared.Color = Color.Green;
        world.Tick(Frame);
        // The copy has no link back to its source, so turning the shared material green leaves a
        // red.
        Assert.Equal(Color.Red, backend.Draws.Single(d => d.World.Translation.X < 0f).Color);
        Assert.Equal(Color.Green, backend.Draws.Single(d => d.World.Translation.X > 0f).Color);
        // Nothing read b's Material, so b still holds the shared one and owns no copy.
        Assert.False(b.IsInstance(b.SharedMaterial));
    }

    [Fact]
    public void Emission_reaches_the_frame_only_while_its_keyword_is_on_and_a_copy_keeps_the_keyword()
    {
        var (world, backend, _) = NewWorld();
        var glow = new Material("glow");
        glow.SetColor(Material.EmissionColorProperty, new Color(1f, 0.5f, 0f));
        var lamp = Renderer(world, "lamp", new Vector3(0f, 0f, 5f), glow);

        world.Tick(Frame);
        // The emission colour is already set, but without the keyword the item carries the default
        // colour.
        Assert.Equal(default, Assert.Single(backend.Draws).Emission);

        glow.EnableKeyword(Material.EmissionKeyword);
        world.Tick(Frame);
        Assert.Equal(new Color(1f, 0.5f, 0f), Assert.Single(backend.Draws).Emission);

        // The flash path: a per-object copy, flashed, then switched off again.
        var own = lamp.Material!;
        Assert.True(own.IsKeywordEnabled(Material.EmissionKeyword));
        own.DisableKeyword(Material.EmissionKeyword);
        world.Tick(Frame);
        Assert.Equal(default, Assert.Single(backend.Draws).Emission);
        // Switching the keyword off on the copy must not reach the shared material, or every lamp
        // using it would go dark.
        Assert.True(glow.IsKeywordEnabled(Material.EmissionKeyword));
    }

    [Fact]
    public void Opaque_items_come_first_then_blended_ones_farthest_first_with_their_colour_alpha_and_texture()
    {
        var (world, backend, _) = NewWorld();
        // 2 by 2 pixels at 4 bytes each need 16 bytes.
        var texture = new Texture2D("checker", 2, 2, new byte[16]);
        var glass = new Material("glass", MaterialShader.Lit, new Color(0.5f, 0.8f, 1f, 0.4f), MaterialBlend.Transparent) { MainTexture = texture };
        // Copies of glass differ in name alone, so they also show that colour, blend and texture
        // survive copying.
        Renderer(world, "near glass", new Vector3(0f, 0f, 3f), new Material(glass) { Name = "near" });
        Renderer(world, "far glass", new Vector3(0f, 0f, 30f), new Material(glass) { Name = "far" });
        Renderer(world, "middle glow", new Vector3(0f, 0f, 10f), new Material("glow", MaterialShader.Unlit, Color.White, MaterialBlend.Additive));
        Renderer(world, "wall", new Vector3(0f, 0f, 50f), new Material("wall"));
        Renderer(world, "floor", new Vector3(0f, -1f, 2f), new Material("floor"));

        world.Tick(Frame);
        var order = backend.Draws.Select(d => d.Material!.Name).ToArray();
        // Additive and transparent items share one sequence by distance: 30, 10, then 3. Grouping
        // them by blend mode would break this order.
        Assert.Equal(["far", "glow", "near"], order[2..]);
        // The wall is the farthest object of all and still comes before the blended ones. The two
        // names are sorted first, so the order among opaque items is left open.
        Assert.Equal(["floor", "wall"], order[..2].Order());
        var near = backend.Draws[^1];
        Assert.Equal(0.4f, near.Color.A);
        Assert.Same(texture, near.Texture);
        Assert.Equal(MaterialBlend.Transparent, near.Blend);
    }

    [Fact]
    public void Many_blended_items_among_opaque_ones_sort_farthest_first_by_queue()
    {
        var (world, backend, _) = NewWorld();
        var random = new Engine.Randomness.RandomSource(11);
        for (var i = 0; i < 60; i++)
        {
            // The remainder of i by 3 gives 20 items of each blend, and every seventh item goes to
            // queue 1. Items 0, 7 and 14 are opaque, transparent and additive, so each blend
            // occurs in both queues.
            var blend = i % 3 == 0 ? MaterialBlend.Opaque : i % 3 == 1 ? MaterialBlend.Transparent : MaterialBlend.Additive;
            var material = new Material("m" + i) { Blend = blend, RenderQueue = i % 7 == 0 ? 1 : 0 };
            Renderer(world, "r" + i, new Vector3(random.Range(-5f, 5f), 0f, random.Range(1f, 80f)), material);
        }

        world.Tick(Frame);
        var draws = backend.Draws;
        Assert.Equal(60, draws.Count);
        // Comparing neighbours is enough: if no adjacent pair is out of order, the whole list is
        // sorted.
        for (var i = 1; i < draws.Count; i++)
        {
            var (a, b) = (draws[i - 1], draws[i]);
            // x and y tell whether the earlier and the later item are blended. Only an earlier
            // blended item followed by an opaque one breaks the first rule.
            var key = (x: a.Blend != MaterialBlend.Opaque, y: b.Blend != MaterialBlend.Opaque);
            Assert.True(!key.x || key.y, $"an opaque item at {i} after a blended one");
            if (key.x == key.y)
                Assert.True(a.Queue <= b.Queue, $"queue {a.Queue} before {b.Queue} at {i}");
            // Distance counts only inside one queue: a near item in queue 0 rightly precedes a far
            // one in queue 1. Opaque pairs are not checked for distance.
            if (key is (true, true) && a.Queue == b.Queue)
                Assert.True(a.Distance >= b.Distance, $"a nearer blended item before a farther one at {i}");
        }
    }

    [Fact]
    public void A_veil_carries_its_height_and_the_float_tween_lowers_it()
    {
        var (world, backend, _) = NewWorld();
        var veil = new Material("veil") { Shader = MaterialShader.Veil };
        veil.SetFloat(Material.HeightProperty, 0.8f);
        Renderer(world, "veil", new Vector3(0f, 0f, 4f), veil);

        world.Tick(Frame);
        Assert.Equal(0.8f, Assert.Single(backend.Draws).Height);

        // The tween starts on the material and is given no world, yet the world's ticks advance
        // it.
        veil.TweenFloat(Material.HeightProperty, 0f, 0.5f).SetEase(Ease.Linear);
        // The tween lasts 0.5 s, which is 30 frames, so 40 ticks run past its end. The value must
        // stop at exactly 0 and not overshoot below it.
        for (var i = 0; i < 40; i++)
            world.Tick(Frame);
        Assert.Equal(0f, veil.GetFloat(Material.HeightProperty));
        Assert.Equal(0f, Assert.Single(backend.Draws).Height);
    }
}
