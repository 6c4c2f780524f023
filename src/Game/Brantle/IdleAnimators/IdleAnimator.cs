using Engine.Core;

namespace Brantle.IdleAnimators;

/// <summary>A looping idle animation of a model; an autonomous one plays from its start, the others when told.</summary>
public abstract class IdleAnimator : Component
{
    public bool isAutonomous;
    public Transform? model;

    public abstract void Play();

    public abstract void Stop();

    protected override void Start()
    {
        if (isAutonomous)
            Play();
    }
}
