namespace Brantle.Extensions;

/// <summary>Toolkit utilities over enumerations.</summary>
public static class Extensions
{
    /// <summary>The value after <paramref name="value"/> in ascending order, the last wrapping to the first; an undeclared value gives the first.</summary>
    public static T Next<T>(T value)
        where T : struct, Enum
    {
        var values = Ordered<T>.Values;
        if (values.Length == 0)
            return value;
        var index = Array.IndexOf(values, value);
        return index < 0 || index == values.Length - 1 ? values[0] : values[index + 1];
    }

    private static class Ordered<T>
        where T : struct, Enum
    {
        // Enum.GetValues sorts by the unsigned bits; the enum's own comparison keeps negative values first.
        public static readonly T[] Values = MakeValues();

        private static T[] MakeValues()
        {
            var values = Enum.GetValues<T>().Distinct().ToArray();
            Array.Sort(values);
            return values;
        }
    }
}
