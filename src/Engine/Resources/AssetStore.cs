using System.Diagnostics.CodeAnalysis;
using System.Reflection;
using System.Text.Json;
using Engine.Logging;

namespace Engine.Resources;

/// <summary>
/// Assets read by path from the content folder, each file read once and then shared.
/// <para>
/// A path names folders and a file name without its extension, separated by '/' ("FlagsAll/US"), matched
/// exactly, case included; paths that are absolute or climb out with ".." are refused with an error.
/// The file is read by the first loader registered for its extension whose asset type fits the type asked for.
/// Built in: <see cref="TextAsset"/> for text-like files, <see cref="Audio.AudioClip"/> for ".wav" files, and JSON data assets for ".json" files.
/// </para>
/// <para>
/// A JSON data asset says what it holds with a top-level "$type" (a registered data type's name or full name,
/// or the name of the type asked for). Loading one path as T reads a file without "$type" as T itself;
/// <see cref="LoadAll{T}"/> takes only the files whose "$type" fits T, so a folder can mix kinds of assets.
/// </para>
/// A missing asset is null with a debug line; a file that cannot be read is null with an error naming it.
/// Either way the answer is kept like a loaded asset, so asking again costs no disk access and logs nothing
/// until <see cref="ClearCache"/> or a new root forgets it: a file added meanwhile is not seen before that. A new loader or
/// data type forgets only the failures and the answers it could change; an asset already handed out stays the one loads return.
/// <para>The game uses it from the main thread only; the lock keeps it sound for tests that share it side by side.</para>
/// </summary>
public sealed class AssetStore
{
    private static readonly string[] SoundExtensions = [".wav"];
    private static readonly string[] TextExtensions = [".txt", ".json", ".bytes", ".csv", ".xml", ".html", ".htm", ".yaml", ".yml", ".md"];

    private readonly List<Loader> _loaders = [];
    private readonly TypeNameTable<DataType> _dataTypes = new();
    private readonly Dictionary<(string File, Type Type), object?> _cache = [];
    // What Load gave for a path and a type, null included: hot code asks the same question every frame.
    private readonly Dictionary<(string Path, Type Type), object?> _loads = [];
    private readonly Dictionary<string, JsonHead> _jsonHeads = new(StringComparer.Ordinal);
    private readonly Lock _gate = new();
    private readonly HashSet<object> _registrations = [];
    private string _root = "";

    public AssetStore(string root)
    {
        Root = root;
        RegisterLoader(TextExtensions, static file => new TextAsset(file.Name, file.ReadAllBytes()) { Path = file.Path });
        RegisterLoader(SoundExtensions, static file => Audio.WavReader.Read(file.Name, file.ReadAllBytes()).WithPath(file.Path));
    }

    /// <summary>The content folder beside the running program.</summary>
    public static string DefaultRoot => Path.Combine(AppContext.BaseDirectory, "content");

    /// <summary>The folder assets are read from; changing it forgets every loaded asset.</summary>
    public string Root
    {
        get => _root;
        set
        {
            ArgumentException.ThrowIfNullOrEmpty(value);
            lock (_gate)
            {
                _root = Path.TrimEndingDirectorySeparator(Path.GetFullPath(value));
                ClearCache();
            }
        }
    }

    /// <summary>
    /// Reads files with these extensions as T. A second loader for the same T replaces the first.
    /// The loader throws (or returns null) for a file it cannot read; the store logs that and goes on.
    /// </summary>
    public void RegisterLoader<T>(IEnumerable<string> extensions, Func<AssetFile, T?> load)
        where T : class
    {
        ArgumentNullException.ThrowIfNull(extensions);
        ArgumentNullException.ThrowIfNull(load);
        var normalized = extensions.Select(static e => (e.StartsWith('.') ? e : "." + e).ToLowerInvariant()).ToArray();
        if (normalized.Length == 0)
            throw new ArgumentException("A loader needs at least one extension.", nameof(extensions));
        var loader = new Loader(typeof(T), normalized, load);
        lock (_gate)
        {
            var index = _loaders.FindIndex(l => l.AssetType == typeof(T));
            if (index >= 0)
            {
                _loaders[index] = loader;
                ClearCache();
            }
            else
            {
                _loaders.Add(loader);
                ForgetAnswersThatMayChange(typeof(T));
            }
        }
    }

    /// <summary>
    /// Runs <paramref name="register"/> on this store the first time it is asked for <paramref name="key"/>, and never
    /// again: registering a type afresh drops cached answers, so modules that register on first use call this instead.
    /// A registration that throws is not remembered.
    /// </summary>
    public void RegisterOnce(object key, Action<AssetStore> register)
    {
        ArgumentNullException.ThrowIfNull(key);
        ArgumentNullException.ThrowIfNull(register);
        lock (_gate)
        {
            if (_registrations.Contains(key))
                return;
            register(this);
            _registrations.Add(key);
        }
    }

    /// <summary>
    /// Lets JSON files name T in their "$type" (by <paramref name="name"/>, or by T's name, and always by its full name).
    /// A custom reader builds the asset from the parsed file instead of the default field-by-field read.
    /// </summary>
    public void RegisterDataType<T>(string? name = null, Func<JsonElement, AssetFile, T>? read = null)
        where T : class
    {
        var entry = new DataType(typeof(T), read is null ? null : (element, file) => read(element, file));
        name ??= typeof(T).Name;
        lock (_gate)
        {
            var renamed = _dataTypes.TryGet(name, out var previous, out _) && previous.Type != typeof(T);
            _dataTypes.AddExplicit(name, typeof(T), entry);
            if (renamed)
            {
                ClearCache();
                return;
            }

            // A custom reader makes the type's files read differently from now on.
            if (read is not null)
                RemoveWhere(_cache, static (key, _, type) => key.Type == type, typeof(T));
            ForgetAnswersThatMayChange(typeof(T));
        }
    }

    /// <summary>Registers every concrete <see cref="DataAsset"/> type of an assembly under its name.</summary>
    public void RegisterDataTypes(Assembly assembly)
    {
        ArgumentNullException.ThrowIfNull(assembly);
        lock (_gate)
        {
            foreach (var type in assembly.GetTypes())
            {
                if (type.IsClass && !type.IsAbstract && !type.ContainsGenericParameters && typeof(DataAsset).IsAssignableFrom(type))
                {
                    _dataTypes.AddScanned(type, new DataType(type, null));
                    ForgetAnswersThatMayChange(type);
                }
            }
        }
    }

    public T? Load<T>(string path)
        where T : class => (T?)Load(typeof(T), path);

    public bool TryLoad<T>(string path, [NotNullWhen(true)] out T? asset)
        where T : class
    {
        asset = Load<T>(path);
        return asset is not null;
    }

    /// <summary>The asset at a path as the given type, or null when there is none or it cannot be read.</summary>
    public object? Load(Type type, string path)
    {
        ArgumentNullException.ThrowIfNull(type);
        lock (_gate)
        {
            if (!TryResolve(path, allowRoot: false, out var relative, out var fullPath))
                return null;
            if (_loads.TryGetValue((relative, type), out var known))
                return known;
            var found = Find(type, path, relative, fullPath);
            _loads[(relative, type)] = found;
            return found;
        }
    }

    /// <summary>Every asset of the type in a folder and its subfolders ("" for all of them), ordered by path.</summary>
    public List<NamedAsset<T>> LoadAll<T>(string folder)
        where T : class
    {
        lock (_gate)
            return LoadAllLocked<T>(folder);
    }

    private List<NamedAsset<T>> LoadAllLocked<T>(string folder)
        where T : class
    {
        var results = new List<NamedAsset<T>>();
        if (!TryResolve(folder, allowRoot: true, out _, out var fullPath))
            return results;
        if (!Directory.Exists(fullPath))
        {
            Log.Debug($"No asset folder '{folder}'.");
            return results;
        }

        var files = Directory.EnumerateFiles(fullPath, "*", SearchOption.AllDirectories)
            .Where(static f => !Path.GetFileName(f).StartsWith('.'))
            .Select(f => new AssetFile(RelativeAssetPath(f), f))
            .OrderBy(static f => f.Path, StringComparer.Ordinal)
            .ThenBy(static f => f.Extension, StringComparer.Ordinal);
        foreach (var file in files)
        {
            string? ignored = null;
            if (TryLoadFile(typeof(T), file, folderScan: true, out var asset, ref ignored) && asset is T typed)
                results.Add(new NamedAsset<T>(file.Name, file.Path, typed));
        }

        return results;
    }

    /// <summary>Forgets every loaded asset, so the next load reads the files again.</summary>
    public void ClearCache()
    {
        lock (_gate)
        {
            _cache.Clear();
            _loads.Clear();
            _jsonHeads.Clear();
        }
    }

    /// <summary>
    /// After a new loader or data type: forgets the failures and every answer to a question the new type can answer,
    /// but keeps each file's loaded asset, so code holding an asset and code loading it again still share one object.
    /// </summary>
    private void ForgetAnswersThatMayChange(Type added)
    {
        RemoveWhere(_loads, static (key, value, type) => value is null || key.Type.IsAssignableFrom(type), added);
        RemoveWhere(_cache, static (_, value, _) => value is null, added);
    }

    private static void RemoveWhere<TKey>(Dictionary<TKey, object?> entries, Func<TKey, object?, Type, bool> drop, Type added)
        where TKey : notnull
    {
        // Removing the entry just enumerated is allowed for Dictionary.
        foreach (var (key, value) in entries)
        {
            if (drop(key, value, added))
                entries.Remove(key);
        }
    }

    /// <summary>Looks on the disk: the files of that name in name order, the first one that takes the type wins.</summary>
    private object? Find(Type type, string path, string relative, string fullPath)
    {
        var directory = Path.GetDirectoryName(fullPath)!;
        var name = Path.GetFileName(fullPath);
        string? mismatch = null;
        if (Directory.Exists(directory))
        {
            var candidates = Directory.EnumerateFiles(directory)
                .Where(f => Path.GetFileNameWithoutExtension(f) == name)
                .Order(StringComparer.Ordinal);
            foreach (var file in candidates)
            {
                if (TryLoadFile(type, new AssetFile(relative, file), folderScan: false, out var asset, ref mismatch))
                    return asset;
            }
        }

        if (mismatch is not null)
            Log.Error(mismatch);
        else
            Log.Debug($"No {type.Name} asset at '{path}'.");
        return null;
    }

    /// <summary>
    /// Reads one file as the type if a loader or the JSON data rule takes it. False means "not this file":
    /// the caller tries the next one. A file that is taken but unreadable is true with a null asset.
    /// </summary>
    private bool TryLoadFile(Type type, AssetFile file, bool folderScan, out object? asset, ref string? mismatch)
    {
        foreach (var loader in _loaders)
        {
            if (type.IsAssignableFrom(loader.AssetType) && Array.IndexOf(loader.Extensions, file.Extension) >= 0)
            {
                asset = Cached(file, loader.AssetType, () => loader.Load(file));
                return true;
            }
        }

        asset = null;
        if (file.Extension != ".json")
            return false;

        var head = ReadHead(file);
        if (head.Root is not { } root)
            return true;

        DataType? dataType;
        if (head.TypeName is null)
        {
            if (folderScan)
                return false;
            if (type.IsAbstract || type.IsInterface)
            {
                mismatch = $"Asset '{file}' has no \"$type\", and {type.Name} cannot be made; name its type in \"$type\".";
                return false;
            }

            dataType = new DataType(type, null);
        }
        else if (!TryFindDataType(head.TypeName, type, out dataType, out var unknown))
        {
            if (folderScan)
                Log.Debug($"Asset '{file}' skipped: {unknown}.");
            else
                mismatch = $"Asset '{file}' cannot be read: its \"$type\" {unknown}.";
            return false;
        }
        else if (!type.IsAssignableFrom(dataType.Type))
        {
            if (!folderScan)
                mismatch = $"Asset '{file}' holds {dataType.Type.Name}, not {type.Name}.";
            return false;
        }

        asset = Cached(file, dataType.Type, () => dataType.Read is null
            ? root.Deserialize(dataType.Type, AssetJson.Options)
            : dataType.Read(root, file));
        return true;
    }

    private bool TryFindDataType(string name, Type asked, [NotNullWhen(true)] out DataType? dataType, out string error)
    {
        if (_dataTypes.TryGet(name, out dataType, out var tableError))
        {
            error = "";
            return true;
        }

        if (name == asked.Name || name == asked.FullName)
        {
            dataType = new DataType(asked, null);
            error = "";
            return true;
        }

        error = tableError!;
        return false;
    }

    private object? Cached(AssetFile file, Type type, Func<object?> read)
    {
        var key = (file.FullPath, type);
        if (_cache.TryGetValue(key, out var cached))
            return cached;
        object? asset = null;
        try
        {
            asset = read();
            if (asset is null)
                Log.Error($"Asset '{file}' could not be read as {type.Name}.");
        }
        catch (Exception e)
        {
            // Loaders are the edge between files and the game: whatever they throw is a bad file, not a crash.
            Log.Error($"Asset '{file}' could not be read as {type.Name}: {e.Message}");
        }

        if (asset is DataAsset data)
        {
            data.Name = file.Name;
            data.AssetPath = file.Path;
        }

        _cache[key] = asset;
        return asset;
    }

    private JsonHead ReadHead(AssetFile file)
    {
        if (_jsonHeads.TryGetValue(file.FullPath, out var head))
            return head;
        head = new JsonHead(null, null);
        try
        {
            using var document = JsonDocument.Parse(file.ReadAllBytes(), AssetJson.DocumentOptions);
            var root = document.RootElement.Clone();
            string? typeName = null;
            if (root.ValueKind == JsonValueKind.Object && root.TryGetProperty("$type", out var typeProperty))
            {
                typeName = typeProperty.ValueKind == JsonValueKind.String
                    ? typeProperty.GetString()
                    : throw new JsonException("\"$type\" must be a string.");
            }

            head = new JsonHead(root, typeName);
        }
        catch (Exception e) when (e is JsonException or IOException or UnauthorizedAccessException)
        {
            Log.Error($"Asset '{file}' is not valid JSON: {e.Message}");
        }

        _jsonHeads[file.FullPath] = head;
        return head;
    }

    /// <summary>Checks an asset path and finds its place under the root; a refused path is logged.</summary>
    private bool TryResolve(string path, bool allowRoot, out string relative, out string fullPath)
    {
        relative = "";
        fullPath = "";
        var problem = PathProblem(path, allowRoot, out var segments);
        if (problem is null)
        {
            relative = string.Join('/', segments);
            fullPath = Path.GetFullPath(Path.Combine(_root, Path.Combine(segments)));
            if (fullPath != _root && !fullPath.StartsWith(_root + Path.DirectorySeparatorChar, StringComparison.Ordinal))
                problem = "it leaves the content folder";
        }

        if (problem is null)
            return true;
        Log.Error($"Asset path '{path}' refused: {problem}.");
        return false;
    }

    private static string? PathProblem(string? path, bool allowRoot, out string[] segments)
    {
        segments = [];
        if (path is null)
            return "no path";
        if (path.Contains('\\'))
            return "folders are separated by '/'";
        if (path.StartsWith('/') || path.Contains(':') || Path.IsPathRooted(path))
            return "it is absolute";
        segments = path.Split('/', StringSplitOptions.RemoveEmptyEntries).Where(static s => s != ".").ToArray();
        if (segments.Contains(".."))
            return "it leaves the content folder";
        if (segments.Length == 0 && !allowRoot)
            return "it is empty";
        var invalid = Path.GetInvalidFileNameChars();
        if (segments.Any(s => s.IndexOfAny(invalid) >= 0 || s.Contains('*') || s.Contains('?')))
            return "it holds characters a file name cannot";
        return null;
    }

    private string RelativeAssetPath(string file)
    {
        var relative = Path.GetRelativePath(_root, file).Replace(Path.DirectorySeparatorChar, '/');
        var extension = Path.GetExtension(relative);
        return relative[..^extension.Length];
    }

    private sealed record Loader(Type AssetType, string[] Extensions, Func<AssetFile, object?> Load);

    private sealed record DataType(Type Type, Func<JsonElement, AssetFile, object?>? Read);

    private sealed record JsonHead(JsonElement? Root, string? TypeName);
}
