using System.Diagnostics.CodeAnalysis;

namespace Vellox;

/// <summary>
/// Rows keyed by win streak, the first row of a streak winning over later ones. A streak outside the keys is clamped
/// into [smallest, largest]; one that still misses (a gap) takes the row of the first key added.
/// </summary>
public sealed class WinStreakTable<T>
{
    private readonly Dictionary<int, T> _rows = [];
    private int _firstKey;
    private int _min = int.MaxValue;
    private int _max = int.MinValue;

    public WinStreakTable(IEnumerable<(int WinStreak, T Row)> rows)
    {
        ArgumentNullException.ThrowIfNull(rows);
        foreach (var (streak, row) in rows)
        {
            if (!_rows.TryAdd(streak, row))
                continue;
            if (_rows.Count == 1)
                _firstKey = streak;
            _min = Math.Min(_min, streak);
            _max = Math.Max(_max, streak);
        }
    }

    public int Count => _rows.Count;

    /// <summary>False only for a table without rows.</summary>
    public bool TryGet(int winStreak, [MaybeNullWhen(false)] out T row)
    {
        if (_rows.Count == 0)
        {
            row = default;
            return false;
        }

        if (_rows.TryGetValue(winStreak, out row!))
            return true;
        if (_rows.TryGetValue(Math.Clamp(winStreak, _min, _max), out row!))
            return true;
        row = _rows[_firstKey];
        return true;
    }
}
