using System.Numerics;
using Brantle.PoolSystem;
using Engine.Core;
using Engine.Logging;
using Engine.Mathematics;
using Engine.Physics;
using Engine.Rendering;
using Engine.Resources;
using Engine.Templates;

namespace Vellox;

/// <summary>How one side's bullets look and what they carry until their rifle sets its own damage.</summary>
/// <param name="Name">The template's name (and its copies' root name).</param>
/// <param name="Core">Colour of the bullet's glowing body.</param>
/// <param name="Tracer">Colour of the tracer at launch; its alpha is where the fade starts from.</param>
/// <param name="Impact">Colour of the effect on a body hit.</param>
/// <param name="Damage">Damage before the rifle's <c>SetStats</c>.</param>
public sealed record BulletLook(string Name, Color Core, Color Tracer, Color Impact, int Damage)
{
    /// <summary>Launch impulse (the rigid body's mass is 1, so also the muzzle speed in m/s).</summary>
    public float Force { get; init; } = 100f;

    /// <summary>The push given to what the bullet strikes.</summary>
    public float HitForce { get; init; } = 20f;

    /// <summary>Radius of the swept sphere.</summary>
    public float HitRadius { get; init; } = 0.1f;

    /// <summary>Factor of the extra gravity; see <see cref="BulletTemplates"/>.</summary>
    public float GravityMultiplier { get; init; } = BulletTemplates.GravityMultiplier;

    /// <summary>Seconds until the tracer fades, and how long the fade takes.</summary>
    public float FadeDelay { get; init; } = 0.5f;

    public float FadeTime { get; init; } = 0.5f;

    /// <summary>Warm white-gold, so the player reads their own shot against any sky.</summary>
    public static BulletLook Player { get; } =
        new("PlayerBullet", new Color(1f, 0.9f, 0.55f), new Color(1f, 0.82f, 0.45f, 0.55f), new Color(0.75f, 0.05f, 0.05f), 10);

    /// <summary>Hot red-orange, so an incoming shot is told apart from the player's own at a glance.</summary>
    public static BulletLook Opponent { get; } =
        new("EnemyBullet", new Color(1f, 0.45f, 0.25f), new Color(1f, 0.35f, 0.2f, 0.55f), new Color(0.75f, 0.05f, 0.05f), 10);
}

/// <summary>
/// Builder templates of the bullets that rifles pool. A copy's tree:
/// <list type="bullet">
/// <item>root on <see cref="GameLayers.Bullet"/>: <see cref="Rigidbody"/> (mass 1, no world gravity, no drag) and <see cref="Bullet"/>; no collider,
/// so it touches nothing and no cast sees it;</item>
/// <item>"Mesh": uniform scale 1 (the bullet shrinks it to half), holding "Core", a 4 x 4 x 24 cm glowing capsule along z;</item>
/// <item>"Tracer": a 1.5 cm thin box, unit length along z, additive; the bullet stretches it from the muzzle each frame;</item>
/// <item>"BulletTimeTrail": a looping world-space particle trail, off until bullet time;</item>
/// <item>"BulletTimeLine": a 1.5 m additive streak behind the bullet, inactive until bullet time.</item>
/// </list>
/// The bullet's defaults are kept (push 20, sweep radius 0.1, launch impulse 100, tracer fade after 0.5 s over 0.5 s,
/// mesh shrinking to 0.5) except the extra gravity, 0.02: the rigid body has no gravity of its own (the bullet scales
/// only its extra pull in bullet time), so a shot drops about 2 cm over the duel's 45 m. The hit mask is
/// <see cref="GameLayers.BulletHitMask"/>; the hit effect is a pooled (4 kept) burst of <see cref="BulletLook.Impact"/>
/// sparks in local space, so it can be placed after the pool hands it out; the bullet-time sound is
/// "Audio/Match/SlowMotion".
/// </summary>
public static class BulletTemplates
{
    public const string SlowMotionSoundPath = "Audio/Match/SlowMotion";

    public const float GravityMultiplier = 0.02f;

    public const int PooledHitEffects = 4;

    /// <summary>The player's rifle's bullets.</summary>
    public static Template CreatePlayer() => Create(BulletLook.Player);

    /// <summary>The opponents' rifles' bullets.</summary>
    public static Template CreateOpponent() => Create(BulletLook.Opponent);

    /// <summary>
    /// A bullet template in the given look. Every copy shares one hit-effect template and pool config, so all
    /// bullets of this template feed one pool; the sound is loaded now and left out (with a warning) when missing.
    /// </summary>
    public static Template Create(BulletLook look, AudioClipExtended? slowMotion = null)
    {
        ArgumentNullException.ThrowIfNull(look);
        slowMotion ??= LoadSlowMotion();
        var hitEffect = CreateHitEffect(look.Name + "Hit", look.Impact);
        var hitConfig = new PoolConfig { Template = hitEffect, PooledAmount = PooledHitEffects, PoolType = PoolType.Stack };
        return Template.FromBuilder(look.Name, root => Fill(root, look, hitEffect, hitConfig, slowMotion));
    }

    /// <summary>A one-shot spray of sparks that gives itself back to its pool when it ends.</summary>
    public static Template CreateHitEffect(string name, Color color) =>
        Template.FromBuilder(name, root =>
        {
            var particles = root.AddComponent<ParticleSystem>();
            particles.PlayOnAwake = false;
            particles.Loop = false;
            particles.Duration = 0.5f;
            particles.Bursts.Add(new ParticleBurst(0f, 24));
            particles.StartLifetime = new FloatRange(0.2f, 0.45f);
            particles.StartSpeed = new FloatRange(1.5f, 4.5f);
            particles.StartSize = new FloatRange(0.05f, 0.12f);
            particles.StartColor = color;
            particles.ColorOverLifetime = ColorGradient.Between(Color.White, Color.White.WithAlpha(0f));
            particles.EndSizeFactor = 0.3f;
            particles.GravityModifier = 1f;
            particles.Shape = ParticleShape.Sphere;
            particles.ShapeRadius = 0.05f;
            particles.LocalSpace = true;
            root.AddComponent<PoolableParticle>().particleSystem = particles;
        });

    private static void Fill(SceneObject root, BulletLook look, Template hitEffect, PoolConfig hitConfig, AudioClipExtended? slowMotion)
    {
        root.Layer = GameLayers.Bullet;
        var body = root.AddComponent<Rigidbody>();
        body.UseGravity = false;
        body.Drag = 0f;

        var mesh = Child(root, "Mesh");
        var core = Child(mesh, "Core");
        core.Transform.LocalRotation = Rotations.Euler(90f, 0f, 0f);
        core.Transform.LocalScale = new Vector3(0.04f, 0.12f, 0.04f);
        Draw(core, PrimitiveMesh.Capsule, Glowing(look.Name + "Core", look.Core));

        var tracer = Child(root, "Tracer");
        tracer.Transform.LocalScale = new Vector3(0.015f, 0.015f, 1f);
        Draw(tracer, PrimitiveMesh.Box, new Material(look.Name + "Tracer", MaterialShader.Unlit, look.Tracer, MaterialBlend.Additive));

        var trailObject = Child(root, "BulletTimeTrail");
        var trail = trailObject.AddComponent<ParticleSystem>();
        trail.PlayOnAwake = false;
        trail.Loop = true;
        trail.Duration = 1f;
        trail.RateOverTime = 80f;
        trail.StartLifetime = new FloatRange(0.4f, 0.7f);
        trail.StartSpeed = new FloatRange(0f, 0.1f);
        trail.StartSize = new FloatRange(0.03f, 0.06f);
        trail.StartColor = look.Tracer.WithAlpha(0.8f);
        trail.ColorOverLifetime = ColorGradient.Between(Color.White, Color.White.WithAlpha(0f));
        trail.EndSizeFactor = 0f;
        trail.Shape = ParticleShape.Sphere;
        trail.ShapeRadius = 0.01f;

        var line = Child(root, "BulletTimeLine");
        line.Transform.LocalPosition = new Vector3(0f, 0f, -0.75f);
        line.Transform.LocalScale = new Vector3(0.01f, 0.01f, 1.5f);
        Draw(line, PrimitiveMesh.Box, new Material(look.Name + "Line", MaterialShader.Unlit, look.Tracer.WithAlpha(0.8f), MaterialBlend.Additive));

        var bullet = root.AddComponent<Bullet>();
        bullet.Damage = look.Damage;
        bullet._hitMask = GameLayers.BulletHitMask;
        bullet._gravityMultiplier = look.GravityMultiplier;
        bullet._force = look.Force;
        bullet._hitForce = look.HitForce;
        bullet._hitRadius = look.HitRadius;
        bullet._fadeDelay = look.FadeDelay;
        bullet._fadeTime = look.FadeTime;
        bullet._mesh = mesh.Transform;
        bullet._tracer = tracer.Transform;
        bullet.bulletTimeTrail = trail;
        bullet.bulletTimeLine = line;
        bullet.hitParticle = hitEffect;
        bullet.hitParticleConfig = hitConfig;
        bullet.slowMotionSFX = slowMotion;
    }

    private static AudioClipExtended? LoadSlowMotion()
    {
        var sound = Assets.Load<AudioClipExtended>(SlowMotionSoundPath);
        if (sound is null)
            Log.Warning($"Bullet sound '{SlowMotionSoundPath}' is missing; bullet time will be silent.");
        return sound;
    }

    private static SceneObject Child(SceneObject parent, string name)
    {
        var child = new SceneObject(name) { Layer = GameLayers.Bullet };
        child.Transform.SetParent(parent.Transform, worldPositionStays: false);
        return child;
    }

    private static void Draw(SceneObject target, PrimitiveMesh kind, Material material)
    {
        var renderer = target.AddComponent<MeshRenderer>();
        renderer.SetPrimitive(kind);
        renderer.SharedMaterial = material;
    }

    private static Material Glowing(string name, Color color)
    {
        var material = new Material(name, MaterialShader.Lit, color);
        material.EnableKeyword(Material.EmissionKeyword);
        material.SetColor(Material.EmissionColorProperty, new Color(color.R * 2f, color.G * 2f, color.B * 2f));
        return material;
    }
}
