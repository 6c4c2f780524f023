/*
 * Checks materials on their own and how renderers share or copy them. The first tests cover
 * property ids, colour and float tables, keywords and copying of a Material. The rest cover a
 * MeshRenderer's two ways to its materials: SharedMaterial and SharedMaterials hand out the
 * objects as assigned, while Material and Materials first replace them in the renderer with copies
 * it owns. Nothing here ticks the world, so all effects are seen directly on the objects.
 */
using System.Collections.Concurrent;
using Engine.Core;
using Engine.Mathematics;
using Engine.Rendering;

namespace Engine.Tests.Rendering;

public class MaterialTests
{
    /// <summary>
    /// Differs from white, the colour a new material starts with, so reading it back proves that a
    /// write took place.
    /// </summary>
    private static readonly Color Orange = new(1f, 0.5f, 0f);

    private static MeshRenderer NewRenderer(World world, string name = "renderer") =>
        world.CreateObject(name).AddComponent<MeshRenderer>();

    [Fact]
    public void Property_ids_are_stable_case_sensitive_and_one_per_name_across_threads()
    {
        var names = Enumerable.Range(0, 64).Select(i => $"_ThreadProbe{i}").ToArray();
        // Parallel iterations add to this at once, which an ordinary list does not allow.
        var seen = new ConcurrentBag<(string Name, int Id)>();
        // Sixteen iterations ask for the same 64 names, so threads may race to register a name
        // first; each must still get the same id.
        Parallel.For(0, 16, _ =>
        {
            foreach (var name in names)
                seen.Add((name, ShaderProperty.ToId(name)));
        });

        var idsByName = seen.GroupBy(s => s.Name).ToDictionary(g => g.Key, g => g.Select(s => s.Id).Distinct().ToArray());
        Assert.All(idsByName.Values, ids => Assert.Single(ids));
        // One id per name is not enough, since two names could share an id; 64 distinct ids rule
        // that out.
        Assert.Equal(names.Length, idsByName.Values.Select(ids => ids[0]).Distinct().Count());
        Assert.All(names, name => Assert.Equal(name, ShaderProperty.NameOf(ShaderProperty.ToId(name))));

        Assert.NotEqual(ShaderProperty.ToId("_Probe"), ShaderProperty.ToId("_probe"));
        Assert.NotEqual(0, ShaderProperty.ToId(""));
        // Zero belongs to no property, so it has no name to return.
        Assert.Null(ShaderProperty.NameOf(0));
    }

    [Fact]
    public void Properties_by_id_and_by_name_are_the_same_and_missing_ones_read_as_nothing()
    {
        var material = new Material("probe");
        var id = ShaderProperty.ToId(Material.EmissionColorProperty);

        Assert.Equal(Color.White, material.Color);
        Assert.True(material.HasProperty(Material.ColorProperty));
        Assert.False(material.HasProperty(id));
        // Reading a missing property gives the default value and does not throw, so HasProperty is
        // the way to tell missing from zero.
        Assert.Equal(default, material.GetColor(id));
        Assert.Equal(0f, material.GetFloat("_Glossiness"));

        material.SetColor(id, Orange);
        material.SetFloat("_Glossiness", 0.25f);
        material.SetColor(Material.ColorProperty, Color.Red);

        // Written by id and read by name here, then the other way round for the float, so both
        // routes must reach the same entry.
        Assert.Equal(Orange, material.GetColor(Material.EmissionColorProperty));
        Assert.Equal(0.25f, material.GetFloat(ShaderProperty.ToId("_Glossiness")));
        Assert.Equal(Color.Red, material.Color);
        Assert.True(material.HasProperty(id));
        // HasProperty finds floats as well as colours, although the two are stored apart.
        Assert.True(material.HasProperty("_Glossiness"));
        // Colours and floats are separate tables.
        Assert.Equal(0f, material.GetFloat(id));
    }

    [Fact]
    public void Keywords_switch_on_and_off_and_are_case_sensitive()
    {
        var material = new Material();
        material.EnableKeyword(Material.EmissionKeyword);
        // Enabling is not counted: after two calls, the one DisableKeyword below is enough to
        // switch it off.
        material.EnableKeyword(Material.EmissionKeyword);
        Assert.True(material.IsKeywordEnabled("_EMISSION"));
        Assert.False(material.IsKeywordEnabled("_emission"));

        material.DisableKeyword(Material.EmissionKeyword);
        // Disabling a keyword that was never on does nothing and does not throw.
        material.DisableKeyword("_NEVER_ON");
        Assert.False(material.IsKeywordEnabled(Material.EmissionKeyword));
        Assert.Empty(material.EnabledKeywords);
    }

    [Fact]
    public void A_copy_starts_equal_and_then_goes_its_own_way()
    {
        var source = new Material("rifle") { Color = Orange };
        source.SetFloat("_Metallic", 0.5f);
        source.SetColor(Material.EmissionColorProperty, Color.Blue);
        source.EnableKeyword("_NORMALMAP");

        var copy = new Material(source);
        Assert.Equal("rifle", copy.Name);
        Assert.Equal(Orange, copy.Color);
        Assert.Equal(0.5f, copy.GetFloat("_Metallic"));
        Assert.Equal(Color.Blue, copy.GetColor(Material.EmissionColorProperty));
        Assert.True(copy.IsKeywordEnabled("_NORMALMAP"));

        // Colours, floats and keywords are each changed on the copy, because sharing any one of
        // these tables with the source would let that change leak back.
        copy.Color = Color.Green;
        copy.SetFloat("_Metallic", 1f);
        copy.EnableKeyword(Material.EmissionKeyword);
        copy.DisableKeyword("_NORMALMAP");

        Assert.Equal(Orange, source.Color);
        Assert.Equal(0.5f, source.GetFloat("_Metallic"));
        Assert.False(source.IsKeywordEnabled(Material.EmissionKeyword));
        Assert.True(source.IsKeywordEnabled("_NORMALMAP"));
    }

    [Fact]
    public void Shared_materials_are_given_as_they_are_and_reading_Materials_gives_the_renderer_its_own_copies_once()
    {
        var world = new World();
        var body = new Material("body");
        var trim = new Material("trim");
        var a = NewRenderer(world, "a");
        var b = NewRenderer(world, "b");
        a.SharedMaterials = [body, trim];
        b.SharedMaterials = [body];

        // Reading the shared properties makes no copy, so the renderer does not own body at this
        // point.
        Assert.Same(body, a.SharedMaterial);
        Assert.Equal([body, trim], a.SharedMaterials);
        Assert.False(a.IsInstance(body));

        // This read has a side effect: it swaps both entries in the renderer for copies.
        var own = a.Materials;
        Assert.Equal(2, own.Length);
        Assert.NotSame(body, own[0]);
        Assert.NotSame(trim, own[1]);
        Assert.Equal("body (Instance)", own[0].Name);
        Assert.True(a.IsInstance(own[0]) && a.IsInstance(own[1]));
        // The copies stand in the list now, and the next read hands out the same ones.
        Assert.Equal(own, a.SharedMaterials);
        Assert.Equal(own, a.Materials);
        Assert.Same(own[0], a.Material);

        own[0].Color = Color.Red;
        Assert.Equal(Color.White, body.Color);
        // The copies were made for a alone; b uses the same body and keeps it.
        Assert.Same(body, b.SharedMaterial);

        // A copy owned by another renderer is copied again for this one.
        b.SharedMaterials = [own[0]];
        Assert.NotSame(own[0], b.Material);
        // The new copy takes the current state of its source, including the red set after that
        // source was itself copied.
        Assert.Equal(Color.Red, b.Material!.Color);

        // Assigning shared materials drops the copies; the next read makes fresh ones.
        a.SharedMaterials = [body, trim];
        Assert.Equal([body, trim], a.SharedMaterials);
        Assert.NotSame(own[0], a.Material);
    }

    [Fact]
    public void Material_copies_only_the_first_and_the_lists_handed_out_are_copies()
    {
        var world = new World();
        var body = new Material("body");
        var trim = new Material("trim");
        var renderer = NewRenderer(world);
        renderer.SharedMaterials = [body, trim];

        var first = renderer.Material!;
        Assert.True(renderer.IsInstance(first));
        // Reading Material copied entry 0 only, so entry 1 is still the shared trim.
        Assert.Same(trim, renderer.SharedMaterials[1]);

        // This writes into an array made for the caller, so the renderer's list stays as it was;
        // to change it, assign a whole array.
        renderer.SharedMaterials[1] = body;
        Assert.Same(trim, renderer.SharedMaterials[1]);

        var given = new[] { body };
        renderer.SharedMaterials = given;
        // The setter took its own copy of the array, so later edits to the caller's array do not
        // reach the renderer.
        given[0] = trim;
        Assert.Same(body, renderer.SharedMaterial);

        renderer.SharedMaterial = trim;
        Assert.Equal([trim], renderer.SharedMaterials);

        Assert.Throws<ArgumentNullException>(() => renderer.SharedMaterials = null!);
        // Assert.Throws wants the exact type, so a null entry must give ArgumentException itself,
        // unlike the null list above, which gives the derived ArgumentNullException.
        Assert.Throws<ArgumentException>(() => renderer.SharedMaterials = [body, null!]);
    }

    [Fact]
    public void MeshRenderer_colour_is_its_first_materials_colour_and_each_renderer_starts_with_a_white_one_of_its_own()
    {
        var world = new World();
        var a = NewRenderer(world, "a");
        var b = NewRenderer(world, "b");
        Assert.Equal(Color.White, a.Color);
        // If the starting material were one shared object, colouring one renderer would recolour
        // the rest.
        Assert.NotSame(a.SharedMaterial, b.SharedMaterial);

        a.Color = Orange;
        Assert.Equal(Orange, a.SharedMaterial!.Color);
        Assert.Equal(Color.White, b.Color);

        // A shared material colours every renderer that uses it.
        var shared = new Material("paint") { Color = Color.Blue };
        a.SharedMaterials = [shared];
        b.SharedMaterials = [shared];
        // Setting Color writes to the material in the first entry without copying it, so b, which
        // shares it, turns green too. Going through Material is the way to colour one renderer.
        a.Color = Color.Green;
        Assert.Equal(Color.Green, b.Color);

        // An own copy colours one renderer alone, and the colour the renderer draws is the copy's.
        a.Material!.Color = Color.Red;
        Assert.Equal(Color.Red, a.Color);
        Assert.Equal(Color.Green, b.Color);

        // With no materials it draws white, and a colour gives it a material again.
        a.SharedMaterials = [];
        // With an empty list there is nothing to copy, so Material gives null; callers have to
        // allow for that.
        Assert.Null(a.Material);
        Assert.Equal(Color.White, a.Color);
        a.Color = Orange;
        Assert.Equal(1, a.MaterialCount);
        Assert.Equal(Orange, a.SharedMaterial!.Color);
    }
}
