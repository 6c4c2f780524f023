using Engine.Core;

namespace Vellox;

/// <summary>The hits on the opponent's head in the current match; not stored.</summary>
public static class TempRewardCounter
{
    public static int HeadshotCounter
    {
        get => State.Count;
        set => State.Count = value;
    }

    // Kept per world so that matches simulated side by side keep their own counts.
    private static Holder State =>
        (World.Current ?? throw new InvalidOperationException("The head-hit count belongs to a world, and this flow has none."))
        .Services.GetOrAdd(static () => new Holder());

    private sealed class Holder
    {
        public int Count;
    }
}
