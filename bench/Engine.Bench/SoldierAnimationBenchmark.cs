using System.Numerics;
using BenchmarkDotNet.Attributes;
using Engine.Animation;
using Engine.Core;
using Engine.Resources;

namespace Engine.Bench;

/// <summary>
/// Four soldiers from the game's own content (body, pieces, controller and clips) as a match has them: two hiding
/// and moving through the height and direction blend tree, two aiming with the upper body on, a hit now and then.
/// The world tick includes the pieces' renderers following the bones. Target: no allocation per frame.
/// </summary>
[MemoryDiagnoser]
public class SoldierAnimationBenchmark
{
    private const int Soldiers = 4;

    private World _world = null!;
    private Animator[] _animators = [];
    private int _frame;
    private int _height;
    private int _direction;
    private int _directionInt;
    private int _takeHit;

    [GlobalSetup]
    public void Setup()
    {
        var store = new AssetStore(AssetStore.DefaultRoot);
        AnimationAssets.Register(store);
        var body = store.Load<HumanoidBody>("Characters/Soldier") ?? throw new InvalidOperationException("No soldier in " + store.Root);
        var controller = store.Load<AnimatorController>("Animations/Soldier") ?? throw new InvalidOperationException("No soldier controller");
        _world = new World();
        _height = Animator.StringToHash("Height");
        _direction = Animator.StringToHash("Direction");
        _directionInt = Animator.StringToHash("DirectionInt");
        _takeHit = Animator.StringToHash("TakeHit");
        _animators = new Animator[Soldiers];
        for (var i = 0; i < Soldiers; i++)
        {
            var root = HumanoidBuilder.Build(body, "Soldier " + i, store);
            root.Transform.Position = new Vector3(i * 2f, 0f, 0f);
            var animator = root.AddComponent<Animator>();
            animator.Controller = controller;
            animator.KeepStateOnDisable = true;
            root.AddComponent<Sink>();
            _world.ActiveScene.Add(root);
            if (i >= 2)
            {
                animator.SetBool("Aiming", true);
                animator.SetLayerWeight(animator.GetLayerIndex("UpperBody"), 1f);
            }

            _animators[i] = animator;
        }

        for (var i = 0; i < 240; i++)
            Frame();
        if (AnimatorSystem.Of(_world).RunningCount != Soldiers)
            throw new InvalidOperationException($"{AnimatorSystem.Of(_world).RunningCount} of {Soldiers} soldiers animate");
    }

    [Benchmark]
    public void Frame()
    {
        _frame++;
        for (var i = 0; i < _animators.Length; i++)
        {
            var phase = _frame * 0.01f + i;
            var direction = MathF.Sin(phase);
            _animators[i].SetFloat(_direction, direction);
            _animators[i].SetInteger(_directionInt, MathF.Abs(direction) < 0.2f ? 0 : MathF.Sign(direction));
            _animators[i].SetFloat(_height, 0.625f + 0.375f * MathF.Cos(phase * 0.7f));
            if ((_frame + i * 20) % 120 == 0)
                _animators[i].SetTrigger(_takeHit);
        }

        _world.Tick(1.0 / 60.0);
    }

    // Takes the root motion as a body does, so the soldiers stay where they are.
    private sealed class Sink : Component, IAnimatorMoveHandler
    {
        public void OnAnimatorMove(Animator animator)
        {
        }
    }
}
