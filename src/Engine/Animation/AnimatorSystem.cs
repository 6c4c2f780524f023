using Engine.Core;
using Engine.Logging;

namespace Engine.Animation;

/// <summary>
/// The running animators of one world, evaluated once per frame in the animation phase: after the Update callbacks,
/// routines and tweens, so the parameters and weights they set show in this frame's pose, and before LateUpdate, so code there (cameras,
/// aim corrections, things held in a hand) sees the posed bones. Kinematic limbs pick the pose up at the next fixed step.
/// </summary>
public sealed class AnimatorSystem
{
    private readonly World _world;
    private readonly IndexedList<Animator> _running = new(static a => ref a.SystemSlot);

    private AnimatorSystem(World world)
    {
        _world = world;
        world.AddPhaseHandler(FramePhase.Animation, Run);
    }

    public static AnimatorSystem Of(World world)
    {
        ArgumentNullException.ThrowIfNull(world);
        return world.Services.GetOrAdd(world, static w => new AnimatorSystem(w));
    }

    public int RunningCount => _running.Count;

    internal void Add(Animator animator) => _running.Add(animator);

    internal void Remove(Animator animator) => _running.Remove(animator);

    private void Run()
    {
        var time = _world.Time;
        var scaled = time.FrameDeltaTime;
        var unscaled = time.UnscaledDeltaTime;
        for (var i = 0; i < _running.Count; i++)
        {
            var animator = _running[i];
            try
            {
                animator.Advance(animator.UpdateMode == AnimatorUpdateMode.UnscaledTime ? unscaled : scaled);
            }
            catch (Exception e)
            {
                Log.Exception(e, $"Animator on '{animator.SceneObject?.Name}' failed");
            }

            // An event handler may have switched animators off; the last one took this slot.
            if (i < _running.Count && !ReferenceEquals(_running[i], animator))
                i--;
        }
    }
}
