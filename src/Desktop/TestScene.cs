using System.Numerics;
using Engine.Core;
using Engine.Mathematics;
using Engine.Rendering;

namespace Desktop;

/// <summary>
/// A lit stand-in for the first scene until the game's own scenes exist: a field of primitives under a low
/// sun and a sky gradient, fading into fog, with a few of them turning so a smoke run shows motion; a glass pane,
/// a glowing lamp, a fountain of sparks and a floating label show the rest of the renderer.
/// VELLOX_TEST_EFFECTS=full turns every post-processing effect to full strength; VELLOX_TEST_CHARACTERS shows the
/// soldiers instead (see <see cref="CharacterShowcase"/>).
/// </summary>
internal static class TestScene
{
    public const string Name = "RenderTest";

    public const string EffectsVariable = "VELLOX_TEST_EFFECTS";

    public const string UiVariable = "VELLOX_TEST_UI";

    private static readonly Color Sky = new(0.74f, 0.82f, 0.9f);
    private static readonly Color Ground = new(0.47f, 0.58f, 0.4f);
    private static readonly Color Clay = new(0.86f, 0.4f, 0.3f);
    private static readonly Color Teal = new(0.2f, 0.62f, 0.66f);
    private static readonly Color Mustard = new(0.94f, 0.74f, 0.28f);
    private static readonly Color Slate = new(0.36f, 0.44f, 0.78f);
    private static readonly Color Chalk = new(0.93f, 0.9f, 0.84f);

    /// <summary>True when one of the showcase switches asks for this scene instead of the game.</summary>
    public static bool IsRequested =>
        !string.IsNullOrEmpty(Environment.GetEnvironmentVariable(CharacterShowcase.Variable))
        || !string.IsNullOrEmpty(Environment.GetEnvironmentVariable(UiVariable))
        || !string.IsNullOrEmpty(Environment.GetEnvironmentVariable(EffectsVariable))
        || Environment.GetEnvironmentVariable(Variable) == "1";

    /// <summary>VELLOX_TEST_SCENE=1 shows this scene on its own.</summary>
    public const string Variable = "VELLOX_TEST_SCENE";

    public static void Build(Scene scene)
    {
        if (Environment.GetEnvironmentVariable(CharacterShowcase.Variable) is { Length: > 0 } showcase)
        {
            CharacterShowcase.Build(scene, showcase);
            return;
        }

        var settings = RenderSettings.Of(scene);
        // Low sun from the left and behind the camera: lit tops and left sides, shaded right sides.
        settings.SunDirection = new Vector3(0.6f, -0.55f, 0.55f);
        settings.SunColor = new Color(1f, 0.93f, 0.8f);
        settings.SunIntensity = 0.85f;
        settings.Ambient = new Color(0.56f, 0.6f, 0.68f);
        settings.FogEnabled = true;
        settings.FogStart = 9f;
        settings.FogEnd = 60f;
        settings.FogColor = Sky;
        settings.Skybox = RenderSettings.CreateSky(new Color(0.36f, 0.55f, 0.82f), Sky, new Color(0.5f, 0.55f, 0.5f));

        var camera = Add(scene, "Main Camera", new Vector3(0f, 3.4f, -6.5f));
        camera.Tag = Camera.MainCameraTag;
        camera.Transform.LookAt(new Vector3(0f, 1f, 5f));
        var lens = camera.AddComponent<Camera>();
        lens.FieldOfView = 60f;
        lens.SetClipPlanes(0.1f, 200f);
        lens.ClearColor = Sky;

        Primitive(scene, "Ground", PrimitiveMesh.Plane, Ground, Vector3.Zero, new Vector3(400f, 1f, 400f));

        // Left (-x) clay, right (+x) teal: a mirrored picture shows at once.
        Primitive(scene, "Clay Box", PrimitiveMesh.Box, Clay, new Vector3(-1.5f, 0.6f, 1.5f), new Vector3(1.2f)).Transform.LocalEulerAngles = new Vector3(0f, 25f, 0f);
        Primitive(scene, "Teal Sphere", PrimitiveMesh.Sphere, Teal, new Vector3(1.6f, 0.7f, 2.2f), new Vector3(1.4f));

        // A low slab in the foreground with a ball on it, so the near ground is not bare.
        var slab = Primitive(scene, "Slab", PrimitiveMesh.Box, Chalk, new Vector3(-0.6f, 0.12f, -0.6f), new Vector3(1.8f, 0.24f, 0.9f));
        slab.Transform.LocalEulerAngles = new Vector3(0f, -15f, 0f);
        slab.GetComponent<MeshRenderer>()!.SharedMaterial!.MainTexture = Checker();
        Primitive(scene, "Ball", PrimitiveMesh.Sphere, Mustard, new Vector3(-0.3f, 0.49f, -0.7f), new Vector3(0.5f));
        Primitive(scene, "Mustard Capsule", PrimitiveMesh.Capsule, Mustard, new Vector3(0f, 1f, 4.5f), Vector3.One);

        var spinner = Primitive(scene, "Slate Box", PrimitiveMesh.Box, Slate, new Vector3(-0.2f, 2.6f, 7f), new Vector3(1.3f));
        spinner.Transform.LocalEulerAngles = new Vector3(30f, 0f, 20f);
        spinner.AddComponent<Spin>().DegreesPerSecond = new Vector3(0f, 40f, 0f);

        // A chalk moon circling the capsule: a child of a turning pivot.
        var pivot = Add(scene, "Orbit", new Vector3(0f, 1f, 4.5f));
        pivot.AddComponent<Spin>().DegreesPerSecond = new Vector3(0f, -70f, 0f);
        var moon = Primitive(scene, "Moon", PrimitiveMesh.Sphere, Chalk, Vector3.Zero, new Vector3(0.45f));
        moon.Transform.SetParent(pivot.Transform, worldPositionStays: false);
        moon.Transform.LocalPosition = new Vector3(1.3f, 0.6f, 0f);

        // Pillars down both sides, fading into the fog.
        for (var i = 0; i < 9; i++)
        {
            var z = 9f + i * 6f;
            var height = 1.6f + (i % 3) * 0.9f;
            var tint = Color.Lerp(Chalk, Slate, i / 8f * 0.5f);
            Primitive(scene, $"Pillar L{i}", PrimitiveMesh.Box, tint, new Vector3(-3.4f, height / 2f, z), new Vector3(0.8f, height, 0.8f));
            Primitive(scene, $"Pillar R{i}", PrimitiveMesh.Box, tint, new Vector3(3.4f, height / 2f, z + 3f), new Vector3(0.8f, height, 0.8f));
        }

        Primitive(scene, "Far Sphere", PrimitiveMesh.Sphere, Clay, new Vector3(-2.2f, 2.5f, 30f), new Vector3(5f));

        // A pane of blue glass in front of the clay box: the box shows through it.
        var glass = Primitive(scene, "Glass", PrimitiveMesh.Box, Color.White, new Vector3(-1.2f, 0.9f, 0.2f), new Vector3(1.6f, 1.8f, 0.08f));
        glass.GetComponent<MeshRenderer>()!.SharedMaterial = new Material("Glass", MaterialShader.Lit, new Color(0.55f, 0.8f, 1f, 0.4f), MaterialBlend.Transparent);

        // A lamp: a dark post whose head glows, two sub-meshes with a material each.
        var lamp = Add(scene, "Lamp", new Vector3(2.3f, 0f, 5.2f));
        var lampRenderer = lamp.AddComponent<MeshRenderer>();
        lampRenderer.Mesh = LampMesh();
        var glow = new Material("Lamp Glow", MaterialShader.Lit, new Color(1f, 0.85f, 0.4f));
        glow.EnableKeyword(Material.EmissionKeyword);
        glow.SetColor(Material.EmissionColorProperty, new Color(1f, 0.7f, 0.2f));
        lampRenderer.SharedMaterials = [new Material("Lamp Post", MaterialShader.Lit, new Color(0.2f, 0.2f, 0.24f)), glow];

        // Sparks from behind the capsule, again and again so any frame has some.
        var sparks = Add(scene, "Sparks", new Vector3(0.4f, 0.2f, 1.4f));
        sparks.Transform.LocalEulerAngles = new Vector3(-90f, 0f, 0f);
        var burst = sparks.AddComponent<ParticleSystem>();
        burst.Loop = true;
        burst.Duration = 1f;
        burst.Bursts.Add(new ParticleBurst(0f, 90));
        burst.StartLifetime = new FloatRange(0.8f, 1.4f);
        burst.StartSpeed = new FloatRange(2.5f, 4.5f);
        burst.StartSize = new FloatRange(0.18f, 0.3f);
        burst.ShapeAngle = 30f;
        burst.GravityModifier = 0.6f;
        burst.StartColor = new Color(1f, 0.95f, 0.5f);
        burst.ColorOverLifetime = ColorGradient.Between(Color.White, new Color(1f, 0.3f, 0.1f, 0f));
        burst.Material.Blend = MaterialBlend.Additive;
        burst.Random = new Engine.Randomness.RandomSource(7);

        // A flag on a pole, from a PNG in the content folder, and the slab checkered above from pixels made here.
        var flag = Primitive(scene, "Flag", PrimitiveMesh.Quad, Color.White, new Vector3(-2.6f, 2.2f, 6f), new Vector3(1.6f, 1.2f, 1f));
        flag.Transform.LocalEulerAngles = new Vector3(0f, -20f, 0f);
        var cloth = flag.GetComponent<MeshRenderer>()!.SharedMaterial!;
        cloth.MainTexture = Texture2D.Load("FlagsAll/US");
        cloth.DoubleSided = true;

        var label = Add(scene, "Label", new Vector3(0f, 2.5f, 4.5f));
        var text = label.AddComponent<WorldText>();
        text.Text = "Vellox 125";
        text.Size = 0.6f;
        text.Color = new Color(1f, 1f, 1f);

        if (Environment.GetEnvironmentVariable(UiVariable) == "1")
            TestCanvas.Build(scene, lens);

        if (string.Equals(Environment.GetEnvironmentVariable(EffectsVariable), "full", StringComparison.OrdinalIgnoreCase) && scene.World is { } world)
        {
            var post = PostProcessing.Of(world);
            post.Vignette.Color = new Color(0.6f, 0f, 0f);
            post.Vignette.Intensity = 1f;
            post.Vignette.Smoothness = 0.4f;
            post.ChromaticAberration.Intensity = 1f;
            post.LensDistortion.Intensity = 1f;
        }
    }

    private static Texture2D Checker()
    {
        const int size = 8;
        var pixels = new byte[size * size * 4];
        for (var i = 0; i < size * size; i++)
        {
            var light = ((i % size) + (i / size)) % 2 == 0;
            pixels[i * 4] = pixels[i * 4 + 1] = pixels[i * 4 + 2] = light ? (byte)255 : (byte)200;
            pixels[i * 4 + 3] = 255;
        }

        return new Texture2D("Checker", size, size, pixels);
    }

    private static Mesh LampMesh()
    {
        var builder = new MeshBuilder();
        builder.AddBox(new Vector3(0f, 0.7f, 0f), new Vector3(0.16f, 1.4f, 0.16f), subMesh: 0);
        builder.AddBox(new Vector3(0f, 1.55f, 0f), new Vector3(0.42f, 0.3f, 0.42f), subMesh: 1);
        return builder.Build("Lamp");
    }

    private static SceneObject Add(Scene scene, string name, Vector3 position)
    {
        var obj = new SceneObject(name);
        obj.Transform.LocalPosition = position;
        scene.Add(obj);
        return obj;
    }

    private static SceneObject Primitive(Scene scene, string name, PrimitiveMesh mesh, Color color, Vector3 position, Vector3 scale)
    {
        var obj = Add(scene, name, position);
        obj.Transform.LocalScale = scale;
        var renderer = obj.AddComponent<MeshRenderer>();
        renderer.SetPrimitive(mesh);
        renderer.Color = color;
        return obj;
    }
}

/// <summary>Turns its object at a steady rate about its own axes.</summary>
internal sealed class Spin : Component
{
    public Vector3 DegreesPerSecond { get; set; }

    protected override void Update() => Transform.Rotate(DegreesPerSecond * World!.Time.DeltaTime);
}
