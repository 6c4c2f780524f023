using System.Numerics;
using BenchmarkDotNet.Attributes;
using Engine.Core;
using Engine.Physics;
using Jitter2;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.Dynamics.Constraints;
using Jitter2.LinearMath;
using JWorld = Jitter2.World;
using World = Engine.Core.World;

namespace Engine.Bench;

/// <summary>
/// The same scenes built twice, once on Jitter2 alone and once through the engine's physics layer, so the ratio
/// column is what the layer costs: one fixed step of 500 resting boxes, and of a wall of 300 welded chunks awake and
/// asleep. Both use the layer's settings (deterministic solver, one thread, the default substeps, 0.02 s steps).
/// Two worlds built apart settle into slightly different states, so the layer's own Jitter2 world is also stepped
/// bare: the difference between that and a whole frame is the layer's overhead alone.
/// </summary>
[MemoryDiagnoser]
public class PhysicsStepBenchmark
{
    private JWorld _jitter = null!;
    private World _engine = null!;
    private JWorld _bare = null!;

    [Params(PhysicsScenes.RestingBoxes, PhysicsScenes.WallAwake, PhysicsScenes.WallAsleep)]
    public string Scene { get; set; } = PhysicsScenes.RestingBoxes;

    [GlobalSetup]
    public void Setup()
    {
        _jitter = PhysicsScenes.BuildJitter(Scene);
        _engine = PhysicsScenes.BuildEngine(Scene);
        _bare = PhysicsWorld.Of(PhysicsScenes.BuildEngine(Scene)).Native;
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _jitter.Dispose();
        _bare.Dispose();
        PhysicsWorld.Of(_engine).Dispose();
    }

    [Benchmark(Baseline = true)]
    public void Jitter2Alone() => _jitter.Step(PhysicsScenes.Dt, multiThread: false);

    /// <summary>The Jitter2 world behind the layer, stepped without the layer around it.</summary>
    [Benchmark]
    public void LayersWorldBare() => _bare.Step(PhysicsScenes.Dt, multiThread: false);

    /// <summary>A whole frame of one fixed step: the step, both ways of the transform sync, joint and trigger checks.</summary>
    [Benchmark]
    public void EngineLayer() => _engine.Tick(PhysicsScenes.Dt);
}

/// <summary>1,000 sphere casts that report every hit, from random points in front of the sleeping wall.</summary>
[MemoryDiagnoser]
public class PhysicsQueryBenchmark
{
    private const int Casts = 1000;
    private const float Radius = 0.25f;
    private readonly Vector3[] _origins = new Vector3[Casts];
    private readonly Vector3[] _directions = new Vector3[Casts];
    private readonly float[] _lengths = new float[Casts];
    private readonly List<DynamicTree.SweepCastResult> _jitterHits = [];
    private readonly RaycastHit[] _engineHits = new RaycastHit[32];
    private JWorld _jitter = null!;
    private PhysicsWorld _engine = null!;
    private Engine.Core.World _world = null!;
    private DynamicTree.SweepCastFilterPost _collect = null!;

    /// <summary>Hits found by the last run, so both sides can be seen to do the same work.</summary>
    public int Hits { get; private set; }

    [GlobalSetup]
    public void Setup()
    {
        _jitter = PhysicsScenes.BuildJitter(PhysicsScenes.WallAsleep);
        _world = PhysicsScenes.BuildEngine(PhysicsScenes.WallAsleep);
        _engine = PhysicsWorld.Of(_world);
        _collect = hit =>
        {
            _jitterHits.Add(hit);
            return false;
        };
        var random = new Random(11);
        for (var i = 0; i < Casts; i++)
        {
            _origins[i] = new Vector3(random.NextSingle() * 24f - 12f, random.NextSingle() * 8f, -6f);
            var target = new Vector3(random.NextSingle() * 20f - 10f, random.NextSingle() * 7.5f, random.NextSingle() * 4f - 2f);
            _directions[i] = Vector3.Normalize(target - _origins[i]);
            _lengths[i] = 4f + random.NextSingle() * 16f;
        }
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _jitter.Dispose();
        _engine.Dispose();
    }

    [Benchmark(Baseline = true)]
    public int Jitter2Alone()
    {
        // The least Jitter2 needs for every hit in order: collect from the post filter, then sort.
        var total = 0;
        for (var i = 0; i < Casts; i++)
        {
            _jitterHits.Clear();
            _jitter.DynamicTree.SweepCastSphere(Radius, _origins[i].ToJ(), _directions[i].ToJ(), _lengths[i], null, _collect, out _, out _, out _, out _, out _);
            _jitterHits.Sort(static (a, b) => a.Lambda.CompareTo(b.Lambda));
            total += _jitterHits.Count;
        }

        return Hits = total;
    }

    [Benchmark]
    public int EngineLayer()
    {
        var total = 0;
        for (var i = 0; i < Casts; i++)
            total += _engine.SphereCastNonAlloc(_origins[i], Radius, _directions[i], _engineHits, _lengths[i]);
        return Hits = total;
    }

    /// <summary>The same casts through the static calls game code makes, which find the world's physics each time.</summary>
    [Benchmark]
    public int StaticCalls()
    {
        _world.MakeCurrent();
        var total = 0;
        for (var i = 0; i < Casts; i++)
            total += Engine.Physics.Physics.SphereCastNonAlloc(_origins[i], Radius, _directions[i], _engineHits, _lengths[i]);
        return Hits = total;
    }
}

internal static class PhysicsScenes
{
    public const string RestingBoxes = "500 resting boxes";
    public const string WallAwake = "300-chunk wall awake";
    public const string WallAsleep = "300-chunk wall asleep";
    public const float Dt = 0.02f;

    private const int WallWidth = 20;
    private const int WallHeight = 15;
    private static readonly Vector3 ChunkSize = new(1f, 0.5f, 0.5f);

    // The engine's default angular drag of 0.05 per second, as Jitter2's damping per step.
    private static readonly (float, float) Damping = (0f, 1f - 1f / (1f + 0.05f * Dt));

    public static JVector ToJ(this Vector3 v) => new(v.X, v.Y, v.Z);

    private static IEnumerable<Vector3> BoxPositions()
    {
        for (var x = 0; x < 10; x++)
        {
            for (var z = 0; z < 10; z++)
            {
                for (var y = 0; y < 5; y++)
                    yield return new Vector3(x * 1.5f, 0.5f + y, z * 1.5f);
            }
        }
    }

    private static Vector3 ChunkPosition(int x, int y) => new(-10f + 0.5f + x, 0.25f + y * 0.5f, 0f);

    private static int SettleSteps(string scene) => scene == WallAsleep ? 400 : 150;

    public static JWorld BuildJitter(string scene)
    {
        var world = new JWorld
        {
            SolveMode = SolveMode.Deterministic,
            SubstepCount = PhysicsWorld.DefaultSubstepCount,
            AllowDeactivation = scene == WallAsleep,
        };
        var ground = world.CreateRigidBody();
        ground.AddShape(new BoxShape(60f, 1f, 60f));
        ground.Position = new JVector(0f, -0.5f, 0f);
        ground.MotionType = MotionType.Static;

        if (scene == RestingBoxes)
        {
            foreach (var p in BoxPositions())
            {
                var body = world.CreateRigidBody();
                body.AddShape(new BoxShape(1f));
                body.SetMassInertia(1f);
                body.Position = p.ToJ();
                body.Damping = Damping;
            }
        }
        else
        {
            var grid = new RigidBody[WallWidth, WallHeight];
            for (var x = 0; x < WallWidth; x++)
            {
                for (var y = 0; y < WallHeight; y++)
                {
                    var body = world.CreateRigidBody();
                    body.AddShape(new BoxShape(ChunkSize.ToJ()));
                    // The engine's default mass.
                    body.SetMassInertia(1f);
                    body.Position = ChunkPosition(x, y).ToJ();
                    body.Damping = Damping;
                    grid[x, y] = body;
                }
            }

            // Welded neighbours do not collide with each other, as in the engine layer.
            var filter = new WeldedPairs();
            world.BroadPhaseFilter = filter;
            for (var x = 0; x < WallWidth; x++)
            {
                for (var y = 0; y < WallHeight; y++)
                {
                    var b = grid[x, y];
                    var p = ChunkPosition(x, y);
                    if (x + 1 < WallWidth)
                        filter.Weld(world, b, grid[x + 1, y], p + new Vector3(0.5f, 0f, 0f));
                    if (y + 1 < WallHeight)
                        filter.Weld(world, b, grid[x, y + 1], p + new Vector3(0f, 0.25f, 0f));
                    if (y == 0)
                        _ = new WeldJoint(world, b, world.NullBody, (p - new Vector3(0f, 0.25f, 0f)).ToJ());
                }
            }
        }

        for (var i = 0; i < SettleSteps(scene); i++)
            world.Step(Dt, multiThread: false);
        return world;
    }

    public static World BuildEngine(string scene)
    {
        var world = new World();
        var physics = PhysicsWorld.Of(world);
        physics.SleepingAllowed = scene == WallAsleep;
        var floor = world.CreateObject("floor");
        floor.Transform.Position = new Vector3(0f, -0.5f, 0f);
        floor.AddComponent<BoxCollider>().Size = new Vector3(60f, 1f, 60f);

        if (scene == RestingBoxes)
        {
            foreach (var p in BoxPositions())
            {
                var box = world.CreateObject("box");
                box.Transform.Position = p;
                box.AddComponent<BoxCollider>();
                box.AddComponent<Rigidbody>();
            }
        }
        else
        {
            var grid = new Rigidbody[WallWidth, WallHeight];
            for (var x = 0; x < WallWidth; x++)
            {
                for (var y = 0; y < WallHeight; y++)
                {
                    var chunk = world.CreateObject($"chunk {x},{y}");
                    chunk.Transform.Position = ChunkPosition(x, y);
                    chunk.AddComponent<BoxCollider>().Size = ChunkSize;
                    grid[x, y] = chunk.AddComponent<Rigidbody>();
                }
            }

            for (var x = 0; x < WallWidth; x++)
            {
                for (var y = 0; y < WallHeight; y++)
                {
                    var chunk = grid[x, y].SceneObject;
                    if (x + 1 < WallWidth)
                        Weld(chunk, grid[x + 1, y], new Vector3(0.5f, 0f, 0f));
                    if (y + 1 < WallHeight)
                        Weld(chunk, grid[x, y + 1], new Vector3(0f, 0.25f, 0f));
                    if (y == 0)
                        Weld(chunk, null, new Vector3(0f, -0.25f, 0f));
                }
            }
        }

        for (var i = 0; i < SettleSteps(scene); i++)
            world.Tick(Dt);
        return world;
    }

    private static void Weld(SceneObject chunk, Rigidbody? to, Vector3 anchor)
    {
        var joint = chunk.AddComponent<FixedJoint>();
        joint.ConnectedBody = to;
        joint.Anchor = anchor;
        // The game's chunk joints break; a limit far above the wall's own load keeps them checked but whole.
        joint.BreakForce = 400000f;
    }

    private sealed class WeldedPairs : IBroadPhaseFilter
    {
        private readonly HashSet<(ulong, ulong)> _pairs = [];

        public void Weld(JWorld world, RigidBody a, RigidBody b, Vector3 anchor)
        {
            _ = new WeldJoint(world, a, b, anchor.ToJ());
            _pairs.Add(Key(a, b));
        }

        public bool Filter(IDynamicTreeProxy proxyA, IDynamicTreeProxy proxyB) =>
            proxyA is not RigidBodyShape a || proxyB is not RigidBodyShape b || !_pairs.Contains(Key(a.RigidBody, b.RigidBody));

        private static (ulong, ulong) Key(RigidBody a, RigidBody b) =>
            a.RigidBodyId < b.RigidBodyId ? (a.RigidBodyId, b.RigidBodyId) : (b.RigidBodyId, a.RigidBodyId);
    }
}
