using System.Numerics;
using Brantle.PoolSystem;
using Cleavix;
using Engine.Animation;
using Engine.Core;
using Engine.Injection;
using Engine.Physics;
using Engine.Templates;
using Vellox;

namespace Game.Tests.Combat.Bullets;

/// <summary>Notes every blow it takes.</summary>
public sealed class HitRecorder : Component, IHitable
{
    public List<(Vector3 Point, Vector3 Force)> Hits { get; } = [];

    public void Hit(Vector3 point, Vector3 force) => Hits.Add((point, force));
}

/// <summary>
/// A world with a pool system and one player bullet, and makers of things to shoot at. The bullet flies along +z
/// at 100 units a second, 2 units per fixed step, so it stands at z = 2k at the start of the k-th step after launch.
/// </summary>
internal sealed class BulletFixture
{
    public const float Step = 0.02f;

    private static readonly Template PlayerBullet = BulletTemplates.CreatePlayer();

    public BulletFixture()
    {
        World = new World();
        var pooled = World.CreateObject("Pooled");
        var installer = World.CreateObject("Installers").AddComponent<PoolInstaller>();
        installer.defaultPoolHolder = pooled.Transform;
        Container = new DiContainer();
        Container.Install(installer);
        Pools = Container.Resolve<PoolSystem>();
        PoolHolder = pooled.Transform;
        Bullet = Container.InstantiateTemplate<Vellox.Bullet>(PlayerBullet, World.CreateObject("Bullets").Transform);
        Bullet._gravityMultiplier = 0f;
    }

    public World World { get; }

    public DiContainer Container { get; }

    public PoolSystem Pools { get; }

    public Transform PoolHolder { get; }

    public Vellox.Bullet Bullet { get; }

    public void Fire(Vector3 from, Vector3 direction)
    {
        Bullet.Transform.Position = from;
        Bullet.Shoot(direction);
    }

    public void FireAlongZ(float z = 0f) => Fire(new Vector3(0f, 0f, z), Vector3.UnitZ);

    public void Steps(int count)
    {
        for (var i = 0; i < count; i++)
            World.Tick(Step);
    }

    /// <summary>A kinematic body on the props layer with a thin box across the bullet's path at z, noting its hits.</summary>
    public HitRecorder Target(float z, string name = "target", int layer = GameLayers.Props)
    {
        var obj = World.CreateObject(name);
        obj.Layer = layer;
        obj.Transform.Position = new Vector3(0f, 0f, z);
        obj.AddComponent<BoxCollider>().Size = new Vector3(1f, 1f, 0.05f);
        obj.AddComponent<Rigidbody>().IsKinematic = true;
        return obj.AddComponent<HitRecorder>();
    }

    /// <summary>A free body that gravity leaves alone, across the path at z, with a chunk that breaks loose when struck.</summary>
    public ChunkNode Chunk(float z, string name = "chunk")
    {
        var obj = World.CreateObject(name);
        obj.Layer = GameLayers.Props;
        obj.Transform.Position = new Vector3(0f, 0f, z);
        obj.AddComponent<BoxCollider>().Size = new Vector3(1f, 1f, 0.05f);
        var body = obj.AddComponent<Rigidbody>();
        body.UseGravity = false;
        body.IsKinematic = true;
        obj.AddComponent<HitRecorder>();
        return obj.AddComponent<ChunkNode>();
    }

    /// <summary>A whole, sleeping prop: a static box across the path at z.</summary>
    public ChunkGraphManager SleepingProp(float z, string name = "prop")
    {
        var obj = World.CreateObject(name);
        obj.Layer = GameLayers.Props;
        obj.Transform.Position = new Vector3(0f, 0f, z);
        obj.AddComponent<BoxCollider>().Size = new Vector3(1f, 1f, 0.05f);
        return obj.AddComponent<ChunkGraphManager>();
    }

    /// <summary>A static wall of level geometry across the path at z.</summary>
    public BoxCollider Wall(float z, string name = "wall")
    {
        var obj = World.CreateObject(name);
        obj.Transform.Position = new Vector3(0f, 0f, z);
        var box = obj.AddComponent<BoxCollider>();
        box.Size = new Vector3(1f, 1f, 0.05f);
        return box;
    }

    /// <summary>
    /// A body at the origin facing +z whose limbs are 40 x 40 x 10 cm boxes across the path at the given depths,
    /// each with its own body part; limbs feel no gravity, so a ragdoll stays where it was struck.
    /// </summary>
    public Body Body(string name, params float[] limbDepths)
    {
        var root = new SceneObject(name);
        root.AddComponent<Animator>();
        var body = root.AddComponent<Body>();
        foreach (var z in limbDepths)
        {
            var limb = new SceneObject($"{name} limb {z}") { Layer = GameLayers.Ragdoll };
            limb.Transform.SetParent(root.Transform, worldPositionStays: false);
            limb.Transform.LocalPosition = new Vector3(0f, 0f, z);
            limb.AddComponent<BoxCollider>().Size = new Vector3(0.4f, 0.4f, 0.1f);
            limb.AddComponent<Rigidbody>().UseGravity = false;
            limb.AddComponent<BodyPartHandler>();
            limb.AddComponent<HitRecorder>();
        }

        World.ActiveScene.Add(root);
        return body;
    }

    public static BodyPartHandler Limb(Body body, int index) =>
        body.Transform.GetChild(index).SceneObject.GetComponent<BodyPartHandler>()!;

    /// <summary>The hit effects the pool has handed out and not yet taken back.</summary>
    public List<PoolableParticle> LiveEffects() =>
        [.. Enumerable.Range(0, PoolHolder.ChildCount)
            .Select(i => PoolHolder.GetChild(i).SceneObject)
            .Where(o => o.ActiveSelf)
            .Select(o => o.GetComponent<PoolableParticle>()!)];
}
