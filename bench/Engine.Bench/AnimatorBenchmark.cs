/*
 * Measures what animating several characters costs inside a full world tick. Setup builds one
 * controller that all the characters share, gives each a hierarchy made from the Bones paths, and
 * runs Frame 240 times before measuring starts. Frame writes the parameters by hashed id, then
 * ticks the world once. BuildController and Clip generate the animation data from the same Bones
 * table, so curves and hierarchy agree on their paths. The frame counter carries on from the
 * warm-up into the measured runs.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Engine.Animation;
using Engine.Core;

namespace Engine.Bench;

/// <summary>
/// Four characters of 20 bones, each with a base layer playing a 2D blend tree of nine looping clips (with root motion
/// and an event) and a masked upper-body layer at half weight, parameters changing every frame, and a hit every 1.5 s
/// that cross-fades out of the tree and back at its exit time. Target: no allocation per frame.
/// </summary>
[MemoryDiagnoser]
public class AnimatorBenchmark
{
    private const int Characters = 4;

    /// <summary>
    /// A parent must come before its children, because Setup finds each parent by path in the
    /// hierarchy built so far. Clip also uses the index as the phase of that bone's swing, so
    /// reordering changes the poses.
    /// </summary>
    private static readonly string[] Bones =
    [
        "Hips", "Hips/Spine", "Hips/Spine/Chest", "Hips/Spine/Chest/Neck", "Hips/Spine/Chest/Neck/Head",
        "Hips/Spine/Chest/ShoulderL", "Hips/Spine/Chest/ShoulderL/UpperArmL", "Hips/Spine/Chest/ShoulderL/UpperArmL/LowerArmL",
        "Hips/Spine/Chest/ShoulderL/UpperArmL/LowerArmL/HandL",
        "Hips/Spine/Chest/ShoulderR", "Hips/Spine/Chest/ShoulderR/UpperArmR", "Hips/Spine/Chest/ShoulderR/UpperArmR/LowerArmR",
        "Hips/Spine/Chest/ShoulderR/UpperArmR/LowerArmR/HandR",
        "Hips/UpperLegL", "Hips/UpperLegL/LowerLegL", "Hips/UpperLegL/LowerLegL/FootL",
        "Hips/UpperLegR", "Hips/UpperLegR/LowerLegR", "Hips/UpperLegR/LowerLegR/FootR", "Hips/Spine/Chest/Neck/Head/Hat",
    ];

    private World _world = null!;
    private Animator[] _animators = [];
    private int _frame;
    private int _height;
    private int _direction;
    private int _takeHit;

    [GlobalSetup]
    public void Setup()
    {
        _world = new World();
        var controller = BuildController();
        _animators = new Animator[Characters];
        _height = Animator.StringToHash("Height");
        _direction = Animator.StringToHash("Direction");
        _takeHit = Animator.StringToHash("TakeHit");
        for (var i = 0; i < Characters; i++)
        {
            var root = _world.CreateObject("Character " + i);
            foreach (var path in Bones)
            {
                // For "Hips/Spine" the last slash is at 4, so the parent is found as "Hips" and
                // the object is named "Spine". "Hips" gives -1, which hangs it on the root and
                // keeps the whole name.
                var slash = path.LastIndexOf('/');
                var parent = slash < 0 ? root.Transform : root.Transform.Find(path[..slash])!;
                _world.CreateObject(path[(slash + 1)..], parent).Transform.LocalPosition = new Vector3(0f, 0.2f, 0f);
            }

            root.AddComponent<Listener>();
            var animator = root.AddComponent<Animator>();
            animator.Controller = controller;
            animator.ApplyRootMotion = true;
            animator.SetLayerWeight(1, 0.5f);
            _animators[i] = animator;
        }

        // Four seconds of warm-up through Frame itself, so the triggers fire too: each character
        // is hit at least twice before measuring.
        for (var i = 0; i < 240; i++)
            Frame();
    }

    /// <summary>One frame: four characters animated, posed and moved.</summary>
    [Benchmark]
    public void Frame()
    {
        _frame++;
        for (var i = 0; i < _animators.Length; i++)
        {
            var phase = _frame * 0.01f + i;
            _animators[i].SetFloat(_direction, MathF.Sin(phase));
            // Swings between 0.25 and 1, the range of heights the blend tree has clips for, as the
            // sine covers its directions from -1 to 1.
            _animators[i].SetFloat(_height, 0.625f + 0.375f * MathF.Cos(phase * 0.7f));
            // The offset of 20 frames staggers the hits: character 0 is first hit at frame 90,
            // character 1 at 70, character 2 at 50 and character 3 at 30.
            if ((_frame + i * 20) % 90 == 0)
                _animators[i].SetTrigger(_takeHit);
        }

        _world.Tick(1.0 / 60.0);
    }

    private static AnimatorController BuildController()
    {
        var children = new List<(AnimationClip, Vector2)>();
        var n = 0;
        foreach (var dx in new[] { -1f, 0f, 1f })
        {
            foreach (var hy in new[] { 0.25f, 0.625f, 1f })
                children.Add((Clip("pose" + n++, dx * 20f, hy), new Vector2(dx, hy)));
        }

        var c = new AnimatorController("Bench");
        c.AddFloat("Direction");
        c.AddFloat("Height", 1f);
        c.AddTrigger("TakeHit");
        var layer = c.AddLayer("Base");
        layer.AddBlendTree2D("Blend Tree", "Direction", "Height", [.. children]);
        var hit = Clip("hit", 0f, 0.8f);
        // Clip makes looping clips, so the hit has to be switched to play once.
        hit.Loop = false;
        layer.AddState("Hit", hit);
        layer.AddAnyStateTransition("Hit", 0.05f, AnimatorCondition.If("TakeHit"));
        layer.AddTransition("Hit", "Blend Tree", 0.2f, exitTime: 0.9f);
        c.AddLayer("UpperBody", 0.5f, "Hips/Spine").AddState("Aim", Clip("aim", 5f, 1f));
        return c;
    }

    private static AnimationClip Clip(string name, float yaw, float height)
    {
        var clip = new AnimationClip(name, 1f, loop: true);
        for (var b = 0; b < Bones.Length; b++)
        {
            var curve = clip.AddBone(Bones[b]);
            for (var k = 0; k <= 8; k++)
            {
                var t = k / 8f;
                // Sine keys at t = 0 and t = 1 are a full turn apart and so match, which lets the
                // clip loop without a jump.
                curve.AddEuler(t, new Vector3(MathF.Sin(t * MathF.Tau + b) * 20f * height, yaw, 0f));
            }
        }

        // The hips dip by 0.05 halfway and return to their starting height, again so that the loop
        // closes.
        clip.AddBone("Hips").AddPosition(0f, new Vector3(0f, height, 0f)).AddPosition(0.5f, new Vector3(0f, height - 0.05f, 0f)).AddPosition(1f, new Vector3(0f, height, 0f));
        clip.AddRootMotion(0f, Vector3.Zero).AddRootMotion(1f, new Vector3(0f, 0f, 1.2f));
        clip.AddEvent(0.5f, "Step");
        return clip;
    }

    private sealed class Listener : Component
    {
        public int Steps;

        public void Step() => Steps++;
    }
}
