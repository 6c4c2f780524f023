namespace Engine.Storage;

/// <summary>
/// A store that never touches the disk, for tests. It remembers what the last <see cref="Save"/> committed,
/// so a test can count commits and see what would survive a restart.
/// </summary>
public sealed class MemoryPreferenceStore : PreferenceStore
{
    private Dictionary<string, PreferenceValue> _saved = new(StringComparer.Ordinal);

    public int SaveCount { get; private set; }

    public override bool Save()
    {
        _saved = new Dictionary<string, PreferenceValue>(Entries, StringComparer.Ordinal);
        SaveCount++;
        return true;
    }

    /// <summary>Drops every change since the last save, as if the app had ended and started again.</summary>
    public void RevertToSaved()
    {
        Entries.Clear();
        foreach (var (key, value) in _saved)
            Entries[key] = value;
    }
}
