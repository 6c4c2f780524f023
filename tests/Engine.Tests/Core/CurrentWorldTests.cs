using Engine.Core;
using Xunit;

namespace Engine.Tests.Core;

public class CurrentWorldTests
{
    [Fact]
    public void TheLastWorldMadeOrTickedIsCurrent()
    {
        var first = new World();
        Assert.Same(first, World.Current);
        var second = new World();
        Assert.Same(second, World.Current);
        first.Tick(0.016);
        Assert.Same(first, World.Current);
    }

    [Fact]
    public async Task EachFlowKeepsItsOwnWorld()
    {
        var mine = new World();
        World? seenElsewhere = null;
        await Task.Run(() =>
        {
            _ = new World();
            seenElsewhere = World.Current;
        });
        Assert.Same(mine, World.Current);
        Assert.NotSame(mine, seenElsewhere);
    }
}
