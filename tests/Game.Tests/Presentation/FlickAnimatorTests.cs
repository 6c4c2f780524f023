/*
 * Checks that FlickAnimator flashes a renderer's emission on a temporary copy of its first
 * material and puts the shared material back afterwards. Each test builds renderers in a fresh
 * world, calls PlayFlick, then advances frames with Run and compares the materials at chosen
 * times. The same guarantee is tested for a normal end, for a second flash that interrupts the
 * first, and for tweens killed from outside. Bad input must only be logged.
 */
using System.Text.Json;
using Brantle.VFX;
using Engine.Core;
using Engine.Curves;
using Engine.Logging;
using Engine.Mathematics;
using Engine.Rendering;
using Engine.Resources;
using Engine.Tweens;
using static Game.Tests.Presentation.PresentationKit;

namespace Game.Tests.Presentation;

public class FlickAnimatorTests
{
    private static readonly Color Orange = new(1f, 0.5f, 0f);

    // Divides every time the flash timeline test stops at.
    private const double Frame = 0.025;

    private static MeshRenderer NewRenderer(World world, params Material[] materials)
    {
        var renderer = world.CreateObject("gear").AddComponent<MeshRenderer>();
        renderer.SharedMaterials = materials;
        return renderer;
    }

    /// <summary>
    /// Uses the config's own names, so it also works for renamed properties. A shared material that
    /// was written to directly would have the keyword on or the property present.
    /// </summary>
    private static void AssertUntouched(Material material, FlickAnimationConfig config)
    {
        Assert.False(material.IsKeywordEnabled(config.emissionEnableName));
        Assert.False(material.HasProperty(config.emissionColorName));
    }

    /// <summary>
    /// Compares each channel with a tolerance, because the colour is sampled on whole frames and
    /// computed in floating point.
    /// </summary>
    private static void AssertNear(Color expected, Color actual, float tolerance = 0.02f) =>
        Assert.True(
            Math.Abs(expected.R - actual.R) <= tolerance && Math.Abs(expected.G - actual.G) <= tolerance &&
            Math.Abs(expected.B - actual.B) <= tolerance && Math.Abs(expected.A - actual.A) <= tolerance,
            $"expected {expected}, got {actual}");

    [Fact]
    public void The_config_defaults_rise_to_full_colour_at_half_time_and_fall_back()
    {
        var config = new FlickAnimationConfig();

        Assert.Equal((0f, 0.5f, Color.White), (config.flickDelay, config.flickDuration, config.flickColor));
        Assert.Equal(("_EMISSION", "_EmissionColor"), (config.emissionEnableName, config.emissionColorName));
        Assert.Equal([new Keyframe(0f, 0f), new Keyframe(0.5f, 1f), new Keyframe(1f, 0f)], config.flickCurve.Keys);
        Assert.Equal(1f, config.flickCurve.Evaluate(0.5f));

        var authored = JsonSerializer.Deserialize<FlickAnimationConfig>("""{ "flickDuration": 0.3, "flickColor": "#FF8000" }""", AssetJson.Options)!;
        // The hex bytes FF, 80 and 00 are 255, 128 and 0. Keys absent from the JSON keep their
        // initial values, which is why the curve still has three keys.
        Assert.Equal((0.3f, Color.FromBytes(255, 128, 0)), (authored.flickDuration, authored.flickColor));
        Assert.Equal(3, authored.flickCurve.Length);
    }

    [Fact]
    public void A_flash_eases_the_emission_of_an_own_copy_after_the_delay_and_then_gives_the_material_back()
    {
        var world = NewWorld();
        var skin = new Material("skin") { Color = Color.Green };
        var renderer = NewRenderer(world, skin);
        var config = new FlickAnimationConfig
        {
            flickDelay = 0.2f,
            flickColor = Orange,
            emissionEnableName = "_GLOW",
            emissionColorName = "_GlowColor",
        };
        var animator = new FlickAnimator();

        animator.PlayFlick(config, [renderer]);

        // Fetched before any frame has run, so the swap to a copy and the keyword must both happen
        // inside PlayFlick, even with a delay set.
        var copy = renderer.SharedMaterial!;
        Assert.NotSame(skin, copy);
        Assert.True(copy.IsKeywordEnabled("_GLOW"));
        Assert.Equal(Color.Green, renderer.Color);

        // At 0.1 s the 0.2 s delay is still running: the keyword is already on, but no colour has
        // been written yet.
        world.Run(0.1, Frame);
        Assert.False(copy.HasProperty("_GlowColor"));
        // A quarter of the way in, the default curve is halfway up; at half time it is at the flash colour.
        world.Run(0.225, Frame);
        // The clock is at 0.325 s, which is 0.125 s into a 0.5 s flash, so half of Orange is
        // expected: (0.5, 0.25, 0).
        AssertNear(new Color(0.5f, 0.25f, 0f), copy.GetColor("_GlowColor"));
        // Brings the clock to 0.45 s, or 0.25 s after the delay, where the curve peaks at 1.
        world.Run(0.125, Frame);
        AssertNear(Orange, copy.GetColor("_GlowColor"));
        Assert.True(animator.IsFlicking);

        // Ends at 0.75 s, just past the 0.7 s that delay and duration take together.
        world.Run(0.3, Frame);
        Assert.False(animator.IsFlicking);
        Assert.Same(skin, renderer.SharedMaterial);
        Assert.Equal(1, renderer.MaterialCount);
        AssertUntouched(skin, config);
    }

    [Fact]
    public void Only_the_first_material_of_each_renderer_flashes_and_all_come_back()
    {
        var world = NewWorld();
        var (body, trim, other) = (new Material("body"), new Material("trim"), new Material("other"));
        var first = NewRenderer(world, body, trim);
        var second = NewRenderer(world, other);
        var config = new FlickAnimationConfig();

        new FlickAnimator().PlayFlick(config, [first, second]);
        // Half of the default 0.5 s duration with no delay, so the colour should be at its White
        // peak.
        world.Run(0.25);

        var during = first.SharedMaterials;
        Assert.True(first.IsInstance(during[0]));
        AssertNear(Color.White, during[0].GetColor(config.emissionColorName));
        // The second slot must still hold the very same shared object, not a copy that merely
        // looks equal.
        Assert.Same(trim, during[1]);
        AssertUntouched(trim, config);
        Assert.True(second.SharedMaterial!.IsKeywordEnabled(config.emissionEnableName));

        world.Run(0.3);
        Assert.Equal([body, trim], first.SharedMaterials);
        Assert.Equal([other], second.SharedMaterials);
        Assert.All([body, trim, other], m => AssertUntouched(m, config));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_second_flash_during_the_first_gives_the_first_its_materials_back_before_flashing(bool sameRenderer)
    {
        var world = NewWorld();
        var (hat, boots) = (new Material("hat"), new Material("boots"));
        var firstRenderer = NewRenderer(world, hat);
        var secondRenderer = sameRenderer ? firstRenderer : NewRenderer(world, boots);
        var config = new FlickAnimationConfig();
        var animator = new FlickAnimator();

        animator.PlayFlick(config, [firstRenderer]);
        world.Run(0.2);
        animator.PlayFlick(config, [secondRenderer]);

        // No frame has run since the second call, so the first renderer's material must come back
        // inside PlayFlick itself. With one shared renderer this can't be seen, because the new
        // flash has already put another copy there.
        if (!sameRenderer)
            Assert.Same(hat, firstRenderer.SharedMaterial);
        var flashing = secondRenderer.SharedMaterial!;
        Assert.True(secondRenderer.IsInstance(flashing));
        Assert.True(flashing.IsKeywordEnabled(config.emissionEnableName));

        // The second flash runs its full length from its own start, and remembered the real materials, not the first's copy.
        world.Run(0.45);
        // The second flash is 0.45 s old and needs 0.5 s. The first would have ended 0.3 s after
        // the second began, so its end must not cut this one short.
        Assert.True(animator.IsFlicking);
        world.Run(0.1);
        Assert.False(animator.IsFlicking);
        Assert.Same(hat, firstRenderer.SharedMaterial);
        // If the second flash had remembered the first one's copy as the material to restore, the
        // shared-renderer case would fail here.
        Assert.Same(sameRenderer ? hat : boots, secondRenderer.SharedMaterial);
        Assert.All([hat, boots], m => AssertUntouched(m, config));
    }

    [Fact]
    public void A_flash_stopped_from_outside_still_gives_the_materials_back()
    {
        var world = NewWorld();
        var skin = new Material("skin");
        var renderer = NewRenderer(world, skin);
        var config = new FlickAnimationConfig();
        var animator = new FlickAnimator { flickRenderer = renderer };

        // Without a renderer list, PlayFlick falls back to the flickRenderer field.
        animator.PlayFlick(config);
        world.Run(0.1);
        Assert.NotSame(skin, renderer.SharedMaterial);

        // No frame runs between the kill and the check, so the restore has to happen during the
        // kill and can't depend on the flash reaching its end.
        Tween.KillAll();

        Assert.Same(skin, renderer.SharedMaterial);
        AssertUntouched(skin, config);
    }

    [Fact]
    public void A_missing_renderer_config_or_property_name_is_logged_and_flashes_nothing()
    {
        using var capture = Log.Capture();
        var world = NewWorld();
        var renderer = NewRenderer(world, new Material("skin"));
        var animator = new FlickAnimator();

        // Each of the three calls trips a different check: no renderer from either source, no
        // config, and a config lacking a property name. None may throw, and each has its own error
        // message below.
        animator.PlayFlick(new FlickAnimationConfig());
        animator.PlayFlick(null!, [renderer]);
        animator.PlayFlick(new FlickAnimationConfig { emissionColorName = null! }, [renderer]);
        world.Run(0.1);

        Assert.False(animator.IsFlicking);
        Assert.False(renderer.IsInstance(renderer.SharedMaterial));
        Assert.True(capture.Contains(LogLevel.Error, "no flickRenderer"));
        Assert.True(capture.Contains(LogLevel.Error, "no FlickAnimationConfig"));
        Assert.True(capture.Contains(LogLevel.Error, "names no emission keyword or colour property"));
    }
}
