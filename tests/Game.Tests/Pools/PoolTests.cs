/*
 * Runs the stack and linked pools through the shared IObjectPool interface and checks reuse, the
 * size limit, refusal of double releases and clearing. Counting builds either kind and passes its
 * own methods as the four callbacks, so each test can read afterwards how many items were made and
 * in what order the callbacks ran. Tests fed by Kinds hold for both pools, while the two facts
 * cover one kind each.
 */
using Brantle.PoolSystem;

namespace Game.Tests.Pools;

public class PoolTests
{
    private sealed class Item
    {
        public int Id { get; init; }
    }

    private sealed class Counting
    {
        /// <summary>
        /// Doubles as the id source: Create increments it first, so ids start at 1 and the newest
        /// item's Id equals the count.
        /// </summary>
        public int Created;
        public List<string> Calls { get; } = [];

        public IObjectPool<Item> Make(string kind, int maxSize) => kind switch
        {
            "stack" => new ObjectPool<Item>(Create, Get, Release, Destroy, collectionCheck: true, defaultCapacity: 2, maxSize: maxSize),
            "linked" => new LinkedPool<Item>(Create, Get, Release, Destroy, collectionCheck: true, maxSize: maxSize),
            _ => throw new ArgumentOutOfRangeException(nameof(kind)),
        };

        private Item Create() => new() { Id = ++Created };

        private void Get(Item item) => Calls.Add($"get {item.Id}");

        private void Release(Item item) => Calls.Add($"release {item.Id}");

        private void Destroy(Item item) => Calls.Add($"destroy {item.Id}");
    }

    public static TheoryData<string> Kinds => ["stack", "linked"];

    [Theory]
    [MemberData(nameof(Kinds))]
    public void Released_items_are_handed_out_again_before_new_ones_are_made(string kind)
    {
        var counting = new Counting();
        var pool = counting.Make(kind, maxSize: 10);

        var a = pool.Get();
        var b = pool.Get();
        pool.Release(a);
        pool.Release(b);
        var again = new[] { pool.Get(), pool.Get() };

        Assert.Equal(2, counting.Created);
        // Compared as sets because this test leaves the order of reuse open; Item has no equality
        // of its own, so the match is by reference.
        Assert.Equal(new HashSet<Item> { a, b }, again.ToHashSet());
        Assert.Equal(0, pool.CountInactive);
    }

    [Theory]
    [MemberData(nameof(Kinds))]
    public void A_take_back_beyond_the_maximum_goes_to_the_destroy_callback(string kind)
    {
        var counting = new Counting();
        var pool = counting.Make(kind, maxSize: 1);
        var a = pool.Get();
        var b = pool.Get();

        pool.Release(a);
        pool.Release(b);

        // With room for one idle item, releasing b still runs its release callback before destroy,
        // and b is then not kept.
        Assert.Equal(["get 1", "get 2", "release 1", "release 2", "destroy 2"], counting.Calls);
        Assert.Equal(1, pool.CountInactive);
        Assert.Same(a, pool.Get());
    }

    [Theory]
    [MemberData(nameof(Kinds))]
    public void Giving_back_an_idle_item_is_refused(string kind)
    {
        var pool = new Counting().Make(kind, maxSize: 10);
        var a = pool.Get();
        pool.Release(a);

        // Both pools are built with collectionCheck on, and the refused call must leave the idle
        // count at 1.
        Assert.Throws<InvalidOperationException>(() => pool.Release(a));
        Assert.Equal(1, pool.CountInactive);
    }

    [Fact]
    public void The_stack_pool_hands_out_the_last_item_given_back()
    {
        var pool = new Counting().Make("stack", maxSize: 10);
        var a = pool.Get();
        var b = pool.Get();
        pool.Release(a);
        pool.Release(b);

        Assert.Same(b, pool.Get());
    }

    [Fact]
    public void Clearing_drops_every_idle_item()
    {
        var counting = new Counting();
        var pool = counting.Make("linked", maxSize: 10);
        var a = pool.Get();
        var b = pool.Get();
        pool.Release(a);
        pool.Release(b);
        pool.Clear();

        Assert.Contains("destroy 1", counting.Calls);
        Assert.Contains("destroy 2", counting.Calls);
        Assert.Equal(0, pool.CountInactive);
        // Ids 1 and 2 were destroyed, so an Id of 3 proves that the create callback ran again.
        Assert.Equal(3, pool.Get().Id);
    }
}
