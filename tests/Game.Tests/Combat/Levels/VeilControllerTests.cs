/*
 * Checks that a veil starts hidden, rises at once on Show and sinks over real time on Hide before
 * it switches itself off. MakeVeil builds one with two renderers, and the tests read the height
 * from their materials, since that is what Show and Hide change. Run moves the world on in small
 * ticks, at full speed or a tenth of it.
 */
using Engine.Core;
using Engine.Rendering;
using Vellox;

namespace Game.Tests.Combat.Levels;

public sealed class VeilControllerTests
{
    private const float AuthoredHeight = 0.8f;

    private readonly World _world = new();

    /// <summary>A veil with a quad built from fields on its own object and a second, plain renderer below it.</summary>
    private (VeilController Veil, Material[] Materials) MakeVeil()
    {
        var obj = new SceneObject("Veil");
        obj.AddComponent(new LevelShape { Mesh = PrimitiveMesh.Quad, Shader = MaterialShader.Veil, Height = AuthoredHeight });
        var veil = obj.AddComponent<VeilController>();
        var child = new SceneObject("Glow");
        child.Transform.SetParent(obj.Transform, worldPositionStays: false);
        var glow = child.AddComponent<MeshRenderer>();
        glow.SharedMaterial = new Material("Glow", MaterialShader.Veil, Engine.Mathematics.Color.White);
        glow.SharedMaterial.SetFloat(Material.HeightProperty, 0.5f);
        // Added to the scene last, when both renderers are in place below it.
        _world.ActiveScene.Add(obj);
        // The order follows the veil's renderer list, with its own quad first; the tests count on
        // that when they compare heights.
        return (veil, [.. veil._renderers.Select(r => r.Material!)]);
    }

    private void Run(float seconds, bool slowMotion = false)
    {
        // Only the time scale differs; the ticks stay at 0.05 s of real time either way.
        _world.Time.TimeScale = slowMotion ? 0.1f : 1f;
        for (var t = 0f; t < seconds; t += 0.05f)
            _world.Tick(0.05);
    }

    [Fact]
    public void A_new_veil_is_hidden_with_its_heights_lowered_and_Show_raises_them_at_once()
    {
        var (veil, materials) = MakeVeil();

        Assert.False(veil.SceneObject.ActiveSelf);
        Assert.Equal(2, materials.Length);
        Assert.All(materials, m => Assert.Equal(0f, m.GetFloat(Material.HeightProperty)));

        veil.Show();

        Assert.True(veil.SceneObject.ActiveSelf);
        // Each renderer returns to its own height, so the veil must remember them separately.
        Assert.Equal([AuthoredHeight, 0.5f], materials.Select(m => m.GetFloat(Material.HeightProperty)));
    }

    [Fact]
    public void Hide_lowers_the_veil_in_real_time_and_then_switches_it_off()
    {
        var (veil, materials) = MakeVeil();
        veil.Show();

        veil.Hide();
        Run(0.25f, slowMotion: true);
        // In slow motion 0.25 s is only 0.025 s of game time. The two runs together come to about
        // 0.065 s, so finishing by then shows that the hide follows the real clock.
        var midway = materials[0].GetFloat(Material.HeightProperty);
        Assert.InRange(midway, 0.01f, AuthoredHeight - 0.01f);
        Assert.True(veil.SceneObject.ActiveSelf);

        Run(0.4f, slowMotion: true);
        Assert.All(materials, m => Assert.Equal(0f, m.GetFloat(Material.HeightProperty)));
        Assert.False(veil.SceneObject.ActiveSelf);
    }

    [Fact]
    public void Show_during_a_hide_stops_it_and_hiding_a_hidden_veil_is_harmless()
    {
        var (veil, materials) = MakeVeil();
        veil.Show();
        veil.Hide();
        Run(0.2f);

        veil.Show();
        // Long enough for the interrupted hide to have finished, so one still running would have
        // lowered the veil and switched it off.
        Run(1f);
        Assert.True(veil.SceneObject.ActiveSelf);
        Assert.Equal(AuthoredHeight, materials[0].GetFloat(Material.HeightProperty));

        veil.Hide();
        Run(1f);
        // Hidden already, and asked twice in a row: neither call may switch it on again or move
        // its height.
        veil.Hide();
        veil.Hide();
        Run(1f);
        Assert.False(veil.SceneObject.ActiveSelf);
        Assert.Equal(0f, materials[0].GetFloat(Material.HeightProperty));
    }
}
