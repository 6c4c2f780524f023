namespace Vellox;

/// <summary>
/// A dictionary as two parallel lists, the shape every stored dictionary has: <c>{"keys":[...],"values":[...]}</c>.
/// Entry i is (<see cref="keys"/>[i], <see cref="values"/>[i]).
/// </summary>
public sealed class SerializableDictionary<TKey, TValue>
    where TKey : notnull
{
    public List<TKey> keys = [];
    public List<TValue> values = [];

    public SerializableDictionary()
    {
    }

    /// <summary>The pairs of <paramref name="dict"/> in its enumeration order.</summary>
    public SerializableDictionary(Dictionary<TKey, TValue> dict)
    {
        ArgumentNullException.ThrowIfNull(dict);
        foreach (var (key, value) in dict)
        {
            keys.Add(key);
            values.Add(value);
        }
    }

    /// <summary>
    /// A new dictionary of the pairs, in list order. A key given twice, a null key or fewer values than keys
    /// throw the dictionary's or the list's error; values past the last key are ignored.
    /// </summary>
    public Dictionary<TKey, TValue> ToDictionary()
    {
        var result = new Dictionary<TKey, TValue>();
        for (var i = 0; i < keys.Count; i++)
            result.Add(keys[i], values[i]);
        return result;
    }
}
