using Engine.Core;

namespace Cleavix;

/// <summary>A pre-fractured prop: whole and asleep until something wakes it, then a graph of chunks.</summary>
public sealed class ChunkGraphManager : Component
{
    /// <summary>Asleep, the prop stands whole and its chunks cost nothing; a bullet's sweep wakes it before its hits are handled.</summary>
    public bool IsAsleep { get; set; } = true;

    public void WakeUp() => IsAsleep = false;
}
