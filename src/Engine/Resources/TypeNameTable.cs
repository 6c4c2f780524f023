namespace Engine.Resources;

/// <summary>
/// Names that authored content uses for C# types: each type by its full name and, while that stays unique, its short name.
/// A short name two scanned types share is remembered as ambiguous, so content must then give the full name.
/// </summary>
internal sealed class TypeNameTable<TEntry>
    where TEntry : class
{
    private readonly Dictionary<string, (Type Type, TEntry Entry, bool Explicit)> _byName = new(StringComparer.Ordinal);
    private readonly Dictionary<string, List<Type>> _ambiguous = new(StringComparer.Ordinal);

    /// <summary>Registers a type under a name chosen in code; a name already taken by another type is a programming error.</summary>
    public void AddExplicit(string name, Type type, TEntry entry)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        if (_byName.TryGetValue(name, out var existing) && existing.Type != type && existing.Explicit)
            throw new InvalidOperationException($"'{name}' already names {existing.Type.FullName}; it cannot also name {type.FullName}.");
        _ambiguous.Remove(name);
        _byName[name] = (type, entry, true);
        AddFullName(type, entry);
    }

    /// <summary>Registers a type found by a scan under its full name and, when free, its short name.</summary>
    public void AddScanned(Type type, TEntry entry)
    {
        AddFullName(type, entry);
        var shortName = type.Name;
        if (_ambiguous.TryGetValue(shortName, out var clash))
        {
            if (!clash.Contains(type))
                clash.Add(type);
            return;
        }

        if (!_byName.TryGetValue(shortName, out var existing))
        {
            _byName[shortName] = (type, entry, false);
            return;
        }

        if (existing.Type == type || existing.Explicit)
            return;
        _byName.Remove(shortName);
        _ambiguous[shortName] = [existing.Type, type];
    }

    public bool TryGet(string name, out TEntry entry, out string? error)
    {
        if (_byName.TryGetValue(name, out var found))
        {
            entry = found.Entry;
            error = null;
            return true;
        }

        entry = null!;
        error = _ambiguous.TryGetValue(name, out var clash)
            ? $"'{name}' is ambiguous ({string.Join(", ", clash.Select(static t => t.FullName))}); use the full name"
            : $"'{name}' is not a registered type";
        return false;
    }

    private void AddFullName(Type type, TEntry entry)
    {
        var full = type.FullName ?? type.Name;
        if (_byName.TryGetValue(full, out var existing) && existing.Type != type)
            throw new InvalidOperationException($"Two types share the name {full}.");
        _byName[full] = (type, entry, true);
    }
}
