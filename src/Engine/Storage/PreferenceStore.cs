using System.Text;

namespace Engine.Storage;

internal enum PreferenceKind
{
    Int,
    Float,
    String,
}

internal readonly record struct PreferenceValue(PreferenceKind Kind, int Int, float Float, string String)
{
    public static PreferenceValue Of(int value) => new(PreferenceKind.Int, value, 0f, "");
    public static PreferenceValue Of(float value) => new(PreferenceKind.Float, 0, value, "");
    public static PreferenceValue Of(string value) => new(PreferenceKind.String, 0, 0f, value);
}

/// <summary>The value semantics both stores share; only <see cref="Save"/> differs.</summary>
public abstract class PreferenceStore : IPreferenceStore
{
    private protected Dictionary<string, PreferenceValue> Entries { get; } = new(StringComparer.Ordinal);

    // While tracking: the keys set or deleted, and whether everything was deleted, so the changes can be
    // replayed over values read later.
    private HashSet<string>? _touched;
    private bool _clearedWhileTracking;

    public int GetInt(string key, int defaultValue = 0) =>
        Entries.TryGetValue(Checked(key), out var v) && v.Kind == PreferenceKind.Int ? v.Int : defaultValue;

    public void SetInt(string key, int value) => Entries[Touched(key)] = PreferenceValue.Of(value);

    public float GetFloat(string key, float defaultValue = 0f) =>
        Entries.TryGetValue(Checked(key), out var v) && v.Kind == PreferenceKind.Float ? v.Float : defaultValue;

    public void SetFloat(string key, float value) => Entries[Touched(key)] = PreferenceValue.Of(value);

    public string GetString(string key, string defaultValue = "") =>
        Entries.TryGetValue(Checked(key), out var v) && v.Kind == PreferenceKind.String ? v.String : defaultValue;

    public void SetString(string key, string? value) =>
        Entries[Touched(key)] = PreferenceValue.Of(WellFormed(value ?? ""));

    public bool HasKey(string key) => Entries.ContainsKey(Checked(key));

    public void DeleteKey(string key) => Entries.Remove(Touched(key));

    public void DeleteAll()
    {
        Entries.Clear();
        if (_touched is not null)
        {
            _touched.Clear();
            _clearedWhileTracking = true;
        }
    }

    public abstract bool Save();

    /// <summary>From now on, remembers which keys the caller changes.</summary>
    private protected void TrackChanges()
    {
        _touched ??= new HashSet<string>(StringComparer.Ordinal);
    }

    /// <summary>
    /// Takes <paramref name="older"/> as the values from before tracking began and replays every tracked change
    /// over them, as if they had been loaded first; then stops tracking.
    /// </summary>
    private protected void ReplayChangesOver(Dictionary<string, PreferenceValue> older)
    {
        var touched = _touched ?? throw new InvalidOperationException("Changes are not being tracked.");
        var current = new Dictionary<string, PreferenceValue>(Entries, StringComparer.Ordinal);
        Entries.Clear();
        if (!_clearedWhileTracking)
        {
            foreach (var (key, value) in older)
                Entries[key] = value;
        }

        foreach (var key in touched)
        {
            if (current.TryGetValue(key, out var value))
                Entries[key] = value;
            else
                Entries.Remove(key);
        }

        _touched = null;
        _clearedWhileTracking = false;
    }

    private string Touched(string key)
    {
        var checkedKey = Checked(key);
        _touched?.Add(checkedKey);
        return checkedKey;
    }

    private static string Checked(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        return WellFormed(key);
    }

    /// <summary>
    /// A lone surrogate (a name cut in the middle of an emoji, say) cannot be written as UTF-8;
    /// the writer would turn it into U+FFFD on disk. Doing it here keeps memory and disk the same.
    /// </summary>
    internal static string WellFormed(string text)
    {
        for (var i = 0; i < text.Length; i++)
        {
            if (!char.IsSurrogate(text[i]))
                continue;
            if (char.IsHighSurrogate(text[i]) && i + 1 < text.Length && char.IsLowSurrogate(text[i + 1]))
            {
                i++;
                continue;
            }
            return Encoding.UTF8.GetString(Encoding.UTF8.GetBytes(text));
        }
        return text;
    }
}
