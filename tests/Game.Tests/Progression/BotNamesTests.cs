/*
 * Checks the bot name helpers in Utils: drawing several distinct names from the current list,
 * drawing one with its index, and deriving an age from an index. Where the result is random, the
 * tests compare contents or look the result up again instead of expecting fixed names.
 */
using AINamesGenerator;
using Engine.Randomness;

namespace Game.Tests.Progression;

public sealed class BotNamesTests
{
    [Fact]
    public void Asking_for_every_name_returns_each_once_in_a_shuffled_order()
    {
        var all = Utils.CurrentNamesList.names;

        var drawn = Utils.GetRandomNames(all.Count);

        Assert.NotEmpty(all);
        // Sorting both sides leaves only the contents to compare, so a repeated or missing name
        // fails.
        Assert.Equal(all.Order(StringComparer.Ordinal), drawn.Order(StringComparer.Ordinal));
        Assert.NotEqual(all, drawn);
        Assert.Equal(3, Utils.GetRandomNames(3).Distinct().Count());
    }

    [Fact]
    public void Asking_for_more_names_than_the_list_holds_throws()
    {
        var error = Assert.Throws<InvalidOperationException>(() => Utils.GetRandomNames(Utils.CurrentNamesList.names.Count + 1));

        Assert.Equal("Asking for more random names than there actually are!", error.Message);
    }

    [Fact]
    public void The_age_of_an_index_is_fixed_and_between_18_and_49()
    {
        Assert.Equal(Utils.GetAge(7), Utils.GetAge(7));
        // The index serves as the seed, which makes the age repeatable; the upper bound of 50 is
        // itself excluded.
        Assert.Equal(new RandomSource(7).Range(18, 50), Utils.GetAge(7));
        Assert.All(Enumerable.Range(0, 500), static i => Assert.InRange(Utils.GetAge(i), 18, 49));
    }

    [Fact]
    public void A_random_name_is_the_name_at_the_index_it_gives()
    {
        var name = Utils.GetRandomName(out var index);

        Assert.Equal(Utils.GetName(index), name);
        Assert.Equal(("", 0), (Utils.GetRandomCountry(out var country), country));
    }
}
