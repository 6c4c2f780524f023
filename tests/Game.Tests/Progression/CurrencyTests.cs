/*
 * Checks stored amounts at three levels: the Currency component, the PrefsInt and PrefsCurrency
 * counters, and the CurrencyUI label. Tests first attach an in-memory store to a world, because
 * values are loaded from and saved to the current world's preferences. Several tests then switch
 * worlds to show that one counter object keeps a separate value, listeners and icon for each.
 * Event order is recorded in journals, since listeners depend on what has already changed when
 * they are called.
 */
using Engine.Core;
using Engine.Storage;
using Engine.UI;
using Game.Tests.Foundations;
using Vellox;

namespace Game.Tests.Progression;

public sealed class CurrencyTests
{
    private static Currency MakeCurrency(World world) => world.CreateObject("Money").AddComponent<Currency>();

    [Fact]
    public void The_currency_loads_its_stored_amount_and_stores_every_change_even_an_unchanged_one()
    {
        var store = TestWorld.WithMemoryStore();
        store.SetInt(Currency.DefaultSaveKey, 250);
        var currency = MakeCurrency(World.Current!);
        var raised = new List<(int, bool)>();
        currency.OnValueChanged += (v, a) => raised.Add((v, a));
        // Deleted after the component has loaded 250, so finding the key again below proves that
        // setting the same value still writes it.
        store.DeleteKey(Currency.DefaultSaveKey);

        currency.SetValue(250, animated: false);

        Assert.Equal(250, currency.Value);
        Assert.Equal(250, store.GetInt("CurrencyKey", -1));
        Assert.Equal([(250, false)], raised);
    }

    [Fact]
    public void Add_reports_the_transaction_with_the_new_total_before_the_amount_changes()
    {
        TestWorld.WithMemoryStore();
        var currency = MakeCurrency(World.Current!);
        currency.SetValue(100, false);
        var journal = new List<string>();
        CurrencyTransactions.OnTransaction += (source, amount, total, name) =>
            journal.Add($"report {source} {amount} {total} {name} while {currency.Value}");
        currency.OnValueChanged += (v, animated) => journal.Add($"changed {v} {animated}");

        currency.Add(-30, "skin_purchase");
        currency.AddValue(5, "match_finish");

        Assert.Equal(
            ["report skin_purchase -30 70 Money while 100", "changed 70 True", "report match_finish 5 75 Money while 70", "changed 75 True"],
            journal);
    }

    /// <summary>
    /// The stored value and the default of 3 differ, so a test can tell which one was used. The
    /// store is filled before the counter exists.
    /// </summary>
    private static PrefsInt Counter(int stored = 10)
    {
        var store = TestWorld.WithMemoryStore();
        store.SetInt("Counter", stored);
        return new PrefsInt { ID = "Counter", m_default = 3 };
    }

    private static List<string> Watch(PrefsInt counter)
    {
        var journal = new List<string>();
        counter.OnIncreased += v => journal.Add($"up {v}");
        counter.OnDecreased += v => journal.Add($"down {v}");
        counter.OnUpdated += v => journal.Add($"updated {v}");
        return journal;
    }

    [Fact]
    public void A_silent_change_is_stored_but_the_next_announced_change_is_compared_with_the_last_announced_value()
    {
        var counter = Counter(10);
        var journal = Watch(counter);

        counter.SetValue(15, silent: true);
        // Value includes the silent change, while ActualValue stays at the last announced amount.
        Assert.Equal((15, 10), (counter.Value, counter.ActualValue));
        Assert.Empty(journal);

        // Compared with the announced 10 rather than the silent 15, so 12 counts as a rise.
        // Repeating 12 raises nothing, and taking 4 away announces a fall to 8.
        counter.SetValue(12);
        counter.SetValue(12);
        counter.SubValue(4, silent: false);

        Assert.Equal(["up 12", "updated 12", "down 8", "updated 8"], journal);
        Assert.Equal(8, LocalStorage.GetInt("Counter", -1));
        Assert.Equal(("8", 8), (counter.ToString(), (int)counter));
    }

    [Fact]
    public void A_storage_clear_resets_to_the_default_and_raises_updated_then_increased_even_when_the_value_fell()
    {
        var counter = Counter(10);
        // Reads the counter once so that it holds 10 before the storage is cleared.
        _ = counter.Value;
        var journal = Watch(counter);

        LocalStorage.Clear();

        // The order is the reverse of SetValue, which raises the increase or decrease first and
        // updated last.
        Assert.Equal(["updated 3", "up 3"], journal);
        Assert.Equal((3, 3), (counter.Value, counter.ActualValue));
    }

    [Fact]
    public void A_counter_shared_by_the_asset_store_reads_the_stored_value_again_in_a_new_world()
    {
        var store = new MemoryPreferenceStore();
        Preferences.Use(new World(), store);
        var counter = new PrefsInt { ID = "TrophiesKey" };
        counter.AddValue(40, silent: false);

        // A new world on the same store must find the saved 40; with an empty store the counter
        // falls back to its unset default, 0.
        Preferences.Use(new World(), store);
        Assert.Equal(40, counter.ActualValue);

        Preferences.Use(new World(), new MemoryPreferenceStore());
        Assert.Equal(0, counter.ActualValue);
    }

    [Fact]
    public void One_counter_asset_used_by_two_worlds_keeps_their_values_pending_changes_and_listeners_apart()
    {
        // The asset store hands every world the same copy of the trophy counter.
        var counter = new PrefsInt { ID = "TrophiesKey" };
        var first = new World();
        Preferences.Use(first, new MemoryPreferenceStore());
        var heardInFirst = new List<int>();
        counter.OnUpdated += heardInFirst.Add;
        counter.SetValue(10);
        counter.SetValue(15, silent: true);

        var second = new World();
        Preferences.Use(second, new MemoryPreferenceStore());
        var heardInSecond = new List<int>();
        counter.OnUpdated += heardInSecond.Add;
        counter.SetValue(99);
        Assert.Equal((99, 99), (counter.Value, counter.ActualValue));

        // Going back must bring back the first world's pending silent change too: 15 held, 10
        // announced.
        first.MakeCurrent();
        Assert.Equal((15, 10), (counter.Value, counter.ActualValue));
        counter.SetValue(12);
        LocalStorage.Clear();

        // The silent 15 and the other world's 99 are missing here, and the final 0 comes from the
        // clear. That clear must not touch the second world, which still holds 99.
        Assert.Equal([10, 12, 0], heardInFirst);
        Assert.Equal([99], heardInSecond);
        second.MakeCurrent();
        Assert.Equal((99, 99), (counter.Value, counter.ActualValue));
    }

    [Fact]
    public void A_shared_currency_counter_points_each_world_at_its_own_label_icon()
    {
        var counter = new PrefsCurrency { ID = "Gems" };
        var first = new World();
        var firstIcon = first.CreateObject("Icon").Transform;
        counter.SetIconRectTransform(firstIcon);

        var second = new World();
        // Nothing but the constructor has run, so creating a world also makes it the current one,
        // and the counter has no icon there yet.
        Assert.Null(counter.IconRectTransform);
        var secondIcon = second.CreateObject("Icon").Transform;
        counter.SetIconRectTransform(secondIcon);

        first.MakeCurrent();
        Assert.Same(firstIcon, counter.IconRectTransform);
        second.MakeCurrent();
        Assert.Same(secondIcon, counter.IconRectTransform);
    }

    [Fact]
    public void The_label_shows_grouped_digits_and_a_second_count_up_starts_where_the_first_had_reached()
    {
        TestWorld.WithMemoryStore();
        var world = World.Current!;
        var currency = MakeCurrency(world);
        currency.SetValue(12345, false);
        var labelObject = world.CreateObject("Label");
        // Kept inactive until its text, format and currency are assigned, so the label doesn't
        // start up half configured.
        labelObject.SetActive(false);
        var label = labelObject.AddComponent<CurrencyUI>();
        label.currencyText = labelObject.AddComponent<Text>();
        label.currencyTextFormat = "$ {0}";
        label.currency = currency;
        labelObject.SetActive(true);
        Assert.Equal("$ 12 345", label.currencyText.Content);

        currency.SetValue(0, false);
        currency.SetValue(1000, true);
        world.Tick(0.5);
        var reached = label.ShownAmount;
        // Half a second in, the count from 0 to 1000 must be under way but unfinished; the amount
        // reached is the baseline for the next check.
        Assert.InRange(reached, 1, 999);

        currency.SetValue(2000, true);
        world.Tick(0.001);
        // After one millisecond the new count may have moved only slightly from that baseline. A
        // restart from 0 or a jump to 1000 would normally fall outside this range.
        Assert.InRange(label.ShownAmount, reached, reached + 20);
        // Three seconds of frames let the count-up finish before the exact text is checked.
        for (var i = 0; i < 30; i++)
            world.Tick(0.1);
        Assert.Equal("$ 2 000", label.currencyText.Content);
    }
}
