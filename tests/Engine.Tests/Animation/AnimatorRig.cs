using System.Numerics;
using Engine.Animation;
using Engine.Core;
using Engine.Mathematics;

namespace Engine.Tests.Animation;

/// <summary>A small skeleton under an animator in a world of its own: Hips/Spine/Chest/Head and Hips/LegL.</summary>
internal sealed class AnimatorRig
{
    public const float Frame = 1f / 60f;

    public AnimatorRig(AnimatorController? controller = null)
    {
        World = new World();
        Root = World.CreateObject("Body");
        Hips = World.CreateObject("Hips", Root.Transform).Transform;
        Hips.LocalPosition = new Vector3(0f, 1f, 0f);
        Spine = World.CreateObject("Spine", Hips).Transform;
        Chest = World.CreateObject("Chest", Spine).Transform;
        Head = World.CreateObject("Head", Chest).Transform;
        LegL = World.CreateObject("LegL", Hips).Transform;
        Animator = Root.AddComponent<Animator>();
        if (controller is not null)
            Animator.Controller = controller;
    }

    public World World { get; }
    public SceneObject Root { get; }
    public Transform Hips { get; }
    public Transform Spine { get; }
    public Transform Chest { get; }
    public Transform Head { get; }
    public Transform LegL { get; }
    public Animator Animator { get; }

    public void Tick(float seconds = Frame) => World.Tick(seconds);

    public void Run(float seconds, float step = Frame)
    {
        var frames = (int)MathF.Round(seconds / step);
        for (var i = 0; i < frames; i++)
            World.Tick(step);
    }

    /// <summary>The signed angle of a bone's local rotation about x, in degrees.</summary>
    public static float PitchOf(Transform bone) => PitchOf(bone.LocalRotation);

    /// <summary>The signed angle of a rotation about x, in degrees.</summary>
    public static float PitchOf(Quaternion q) => 2f * MathF.Atan2(q.X, q.W) * Rotations.Rad2Deg;

    /// <summary>A clip that holds Spine (and optionally LegL) at a pitch, looping.</summary>
    public static AnimationClip Hold(string name, float spinePitch, float? legPitch = null, float length = 1f, bool loop = true)
    {
        var clip = new AnimationClip(name, length, loop);
        clip.AddBone("Hips/Spine").AddEuler(0f, new Vector3(spinePitch, 0f, 0f)).AddEuler(length, new Vector3(spinePitch, 0f, 0f));
        if (legPitch is { } leg)
            clip.AddBone("Hips/LegL").AddEuler(0f, new Vector3(leg, 0f, 0f));
        return clip;
    }

    /// <summary>A clip that swings Spine's pitch linearly from 0 to <paramref name="to"/> over its length.</summary>
    public static AnimationClip Sweep(string name, float to, float length = 1f, bool loop = false)
    {
        var clip = new AnimationClip(name, length, loop);
        clip.AddBone("Hips/Spine").AddEuler(0f, Vector3.Zero).AddEuler(length, new Vector3(to, 0f, 0f));
        return clip;
    }
}
