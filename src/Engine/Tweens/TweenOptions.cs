namespace Engine.Tweens;

/// <summary>What a looping tween does at the end of each round.</summary>
public enum LoopType
{
    /// <summary>Jumps back to the start.</summary>
    Restart,

    /// <summary>Plays the next round backwards, and so on back and forth.</summary>
    Yoyo,

    /// <summary>Starts the next round where the last one ended, adding the change again.</summary>
    Incremental,
}

/// <summary>How a rotation tween given in Euler angles turns.</summary>
public enum RotateMode
{
    /// <summary>The shortest way to the end rotation.</summary>
    Fast,

    /// <summary>Through the Euler angles as given, so 0 to 720 turns twice.</summary>
    FastBeyond360,
}
