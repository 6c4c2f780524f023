using Engine.Core;

namespace Engine.Tests.Core;

public class IndexedListTests
{
    private sealed class Item(string name)
    {
        public int Index = -1;
        public string Name { get; } = name;
    }

    [Fact]
    public void Items_keep_their_index_through_adds_removes_and_growth()
    {
        var list = new IndexedList<Item>(static i => ref i.Index, capacity: 1);
        var items = Enumerable.Range(0, 5).Select(i => new Item("i" + i)).ToArray();
        foreach (var item in items)
            list.Add(item);
        list.Add(items[2]);

        list.Remove(items[1]);
        list.Remove(items[1]);
        list.Remove(items[0]);

        Assert.Equal(3, list.Count);
        Assert.Equal(-1, items[0].Index);
        Assert.Equal(-1, items[1].Index);
        for (var i = 0; i < list.Count; i++)
            Assert.Equal(i, list[i].Index);
        Assert.Equal(["i2", "i3", "i4"], Enumerable.Range(0, list.Count).Select(i => list[i].Name).Order());
        Assert.Throws<ArgumentOutOfRangeException>(() => list[3]);
    }
}
