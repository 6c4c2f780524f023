using System.Text;
using System.Text.Json;
using Engine.Logging;

namespace Orvanta.Quibkit.Desktop;

/// <summary>
/// Remote values from a folder: <c>values.json</c>, one JSON object whose members are the values (a string as it is,
/// anything else as its JSON text), and <c>files/</c> for remote files. The value "fileConfig_" + feature, when
/// values.json does not give it, lists the files of <c>files/feature/</c> by name without extension; relative paths
/// in a given one are taken from <c>files/</c>.
/// </summary>
internal sealed class DesktopRemoteValues
{
    public const string ValuesFileName = "values.json";
    public const string FilesFolderName = "files";
    public const string FileConfigPrefix = "fileConfig_";

    private readonly Dictionary<string, string> _values = new(StringComparer.Ordinal);
    private bool _loaded;

    public DesktopRemoteValues(string folder) => Folder = folder;

    public string Folder { get; }

    public string FilesFolder => Path.Combine(Folder, FilesFolderName);

    /// <summary>The configuration text to report ready; null when there is no usable remote configuration.</summary>
    public string? ReadyText { get; private set; }

    public void Load()
    {
        if (_loaded)
            return;
        _loaded = true;
        var path = Path.Combine(Folder, ValuesFileName);
        if (!File.Exists(path))
        {
            if (Directory.Exists(FilesFolder))
                ReadyText = "{}";
            else
                Log.Info($"QuibAnalytics: no remote values in {Folder}.");
            return;
        }

        try
        {
            var text = File.ReadAllText(path, Encoding.UTF8);
            using var document = JsonDocument.Parse(text, new JsonDocumentOptions { AllowTrailingCommas = true, CommentHandling = JsonCommentHandling.Skip });
            if (document.RootElement.ValueKind != JsonValueKind.Object)
                throw new JsonException("it is not a JSON object");
            foreach (var member in document.RootElement.EnumerateObject())
                _values[member.Name] = member.Value.ValueKind == JsonValueKind.String ? member.Value.GetString()! : member.Value.GetRawText();
            ReadyText = text;
        }
        catch (Exception e) when (e is JsonException or IOException or UnauthorizedAccessException)
        {
            _values.Clear();
            Log.Error($"QuibAnalytics: remote values {path} cannot be read ({e.Message}); there are no remote values.");
        }
    }

    public string GetStringValue(string key)
    {
        Load();
        var isFileConfig = key.StartsWith(FileConfigPrefix, StringComparison.Ordinal);
        if (_values.TryGetValue(key, out var value))
            return isFileConfig ? ResolvePaths(key, value) : value;
        return isFileConfig ? ListFiles(key[FileConfigPrefix.Length..]) : "";
    }

    private string ListFiles(string feature)
    {
        if (feature.Length == 0 || feature.IndexOfAny(Path.GetInvalidFileNameChars()) >= 0 || feature is "." or "..")
            return "";
        var folder = Path.Combine(FilesFolder, feature);
        if (!Directory.Exists(folder))
            return "";
        var files = new SortedDictionary<string, string>(StringComparer.Ordinal);
        foreach (var file in Directory.EnumerateFiles(folder))
        {
            if (!Path.GetFileName(file).StartsWith('.'))
                files.TryAdd(Path.GetFileNameWithoutExtension(file), Path.GetFullPath(file));
        }

        return files.Count == 0 ? "" : JsonSerializer.Serialize(files);
    }

    private string ResolvePaths(string key, string definition)
    {
        try
        {
            using var document = JsonDocument.Parse(definition);
            if (document.RootElement.ValueKind != JsonValueKind.Object)
                return definition;
            var files = new Dictionary<string, string>(StringComparer.Ordinal);
            foreach (var member in document.RootElement.EnumerateObject())
            {
                if (member.Value.ValueKind != JsonValueKind.String)
                    return definition;
                files[member.Name] = Path.GetFullPath(member.Value.GetString()!, FilesFolder);
            }

            return JsonSerializer.Serialize(files);
        }
        catch (JsonException)
        {
            // Whoever reads the definition reports it.
            return definition;
        }
        catch (ArgumentException e)
        {
            // A hand-edited values.json can name a path no file can have; opening it later would throw.
            Log.Error($"QuibAnalytics: remote value {key} names a path that cannot be used ({e.Message}); it reads as none.");
            return "";
        }
    }
}
