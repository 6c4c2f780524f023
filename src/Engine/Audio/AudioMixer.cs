using System.Text.Json;
using System.Text.Json.Serialization;
using Engine.Resources;

namespace Engine.Audio;

/// <summary>
/// A tree of groups under "Master", each with a volume in decibels that scales every source routed to it and to the
/// groups below it. Parameters are group volumes exposed by name, set and read in decibels.
/// <para>
/// As a JSON asset: <c>{"$type": "AudioMixer", "groups": [{"name": "Music", "parent": "Master", "volume": 0}],
/// "exposed": {"music_volume": "Music"}}</c>; a group without a parent hangs under Master. A loaded mixer is shared by
/// everyone who loads it, so each user that changes it works on its own <see cref="Copy"/>.
/// </para>
/// </summary>
[JsonConverter(typeof(AudioMixerJsonConverter))]
public sealed class AudioMixer : DataAsset
{
    public const string MasterGroupName = "Master";

    /// <summary>The quietest level; at or below it a group is silent.</summary>
    public const float SilentDecibels = -80f;

    public const float MaxDecibels = 20f;

    private readonly List<AudioMixerGroup> _groups = [];
    private readonly Dictionary<string, AudioMixerGroup> _exposed = new(StringComparer.Ordinal);

    public AudioMixer(string name = "Mixer")
    {
        Name = name;
        Master = new AudioMixerGroup(this, MasterGroupName, null);
        _groups.Add(Master);
    }

    public AudioMixerGroup Master { get; }

    /// <summary>Every group, Master first, in the order they were added.</summary>
    public IReadOnlyList<AudioMixerGroup> Groups => _groups;

    /// <summary>The names of the exposed parameters.</summary>
    public IEnumerable<string> ExposedParameters => _exposed.Keys;

    /// <summary>Adds a group under <paramref name="parent"/> (Master when null); a taken name is a programming error.</summary>
    public AudioMixerGroup AddGroup(string name, AudioMixerGroup? parent = null)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        if (FindGroup(name) is not null)
            throw new InvalidOperationException($"Mixer '{Name}' already has a group '{name}'.");
        parent ??= Master;
        if (!ReferenceEquals(parent.Mixer, this))
            throw new ArgumentException($"Group '{parent.Name}' belongs to another mixer.", nameof(parent));
        var group = new AudioMixerGroup(this, name, parent);
        _groups.Add(group);
        return group;
    }

    public AudioMixerGroup? FindGroup(string name)
    {
        foreach (var group in _groups)
        {
            if (group.Name == name)
                return group;
        }

        return null;
    }

    /// <summary>Makes the volume of <paramref name="group"/> settable as <paramref name="parameter"/>.</summary>
    public void ExposeVolume(string parameter, AudioMixerGroup group)
    {
        ArgumentException.ThrowIfNullOrEmpty(parameter);
        ArgumentNullException.ThrowIfNull(group);
        if (!ReferenceEquals(group.Mixer, this))
            throw new ArgumentException($"Group '{group.Name}' belongs to another mixer.", nameof(group));
        if (_exposed.ContainsKey(parameter))
            throw new InvalidOperationException($"Mixer '{Name}' already exposes '{parameter}'.");
        _exposed.Add(parameter, group);
    }

    /// <summary>Sets an exposed parameter, clamped to [-80, 20] dB; false for a name the mixer does not expose.</summary>
    public bool SetFloat(string name, float decibels)
    {
        if (name is null || !_exposed.TryGetValue(name, out var group))
            return false;
        group.VolumeDecibels = decibels;
        return true;
    }

    /// <summary>The value of an exposed parameter in decibels; false (and 0) for a name the mixer does not expose.</summary>
    public bool GetFloat(string name, out float decibels)
    {
        if (name is null || !_exposed.TryGetValue(name, out var group))
        {
            decibels = 0f;
            return false;
        }

        decibels = group.VolumeDecibels;
        return true;
    }

    /// <summary>A separate mixer with the same groups, levels and parameters.</summary>
    public AudioMixer Copy()
    {
        var copy = new AudioMixer(Name) { AssetPath = AssetPath };
        copy.Master.VolumeDecibels = Master.VolumeDecibels;
        foreach (var group in _groups)
        {
            if (group.Parent is null)
                continue;
            copy.AddGroup(group.Name, copy.FindGroup(group.Parent.Name)).VolumeDecibels = group.VolumeDecibels;
        }

        foreach (var (parameter, group) in _exposed)
            copy.ExposeVolume(parameter, copy.FindGroup(group.Name)!);
        return copy;
    }

    /// <summary>Decibels to a linear gain: 10^(dB / 20), and exactly 0 at -80 dB or below.</summary>
    public static float DecibelsToLinear(float decibels) =>
        decibels <= SilentDecibels ? 0f : MathF.Pow(10f, decibels / 20f);

    /// <summary>A linear gain in decibels, -80 for silence.</summary>
    public static float LinearToDecibels(float linear) =>
        linear <= 0f ? SilentDecibels : Math.Max(SilentDecibels, 20f * MathF.Log10(linear));

    internal Dictionary<string, AudioMixerGroup> Exposed => _exposed;
}

/// <summary>A bus of a mixer that sources are routed to.</summary>
public sealed class AudioMixerGroup
{
    private float _volumeDecibels;
    private float _ownGain = 1f;

    internal AudioMixerGroup(AudioMixer mixer, string name, AudioMixerGroup? parent)
    {
        Mixer = mixer;
        Name = name;
        Parent = parent;
    }

    public AudioMixer Mixer { get; }

    public string Name { get; }

    /// <summary>The group above, or null for Master.</summary>
    public AudioMixerGroup? Parent { get; }

    /// <summary>The group's own level in decibels, clamped to [-80, 20].</summary>
    public float VolumeDecibels
    {
        get => _volumeDecibels;
        set
        {
            if (float.IsNaN(value))
                throw new ArgumentOutOfRangeException(nameof(value), value, "A mixer level must be a number of decibels.");
            _volumeDecibels = Math.Clamp(value, AudioMixer.SilentDecibels, AudioMixer.MaxDecibels);
            _ownGain = AudioMixer.DecibelsToLinear(_volumeDecibels);
        }
    }

    /// <summary>The linear gain a source routed here gets: this group's and every group's above it.</summary>
    public float Gain
    {
        get
        {
            var gain = _ownGain;
            for (var g = Parent; g is not null; g = g.Parent)
                gain *= g._ownGain;
            return gain;
        }
    }

    public override string ToString() => $"{Mixer.Name}/{Name}";
}

internal sealed class AudioMixerJsonConverter : JsonConverter<AudioMixer>
{
    public override AudioMixer Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options)
    {
        using var document = JsonDocument.ParseValue(ref reader);
        var root = document.RootElement;
        if (root.ValueKind != JsonValueKind.Object)
            throw new JsonException("A mixer is a JSON object.");
        var mixer = new AudioMixer(root.TryGetProperty("name", out var name) ? name.GetString() ?? "Mixer" : "Mixer");
        if (root.TryGetProperty("masterVolume", out var master))
            mixer.Master.VolumeDecibels = master.GetSingle();

        if (root.TryGetProperty("groups", out var groups))
        {
            foreach (var g in groups.EnumerateArray())
            {
                var groupName = g.GetProperty("name").GetString();
                if (string.IsNullOrEmpty(groupName) || mixer.FindGroup(groupName) is not null)
                    throw new JsonException($"Mixer group name '{groupName}' is empty or used twice.");
                var parentName = g.TryGetProperty("parent", out var p) ? p.GetString() : null;
                var parent = parentName is null ? mixer.Master : mixer.FindGroup(parentName)
                    ?? throw new JsonException($"Mixer group '{groupName}' names parent '{parentName}', which is not listed before it.");
                var group = mixer.AddGroup(groupName, parent);
                if (g.TryGetProperty("volume", out var volume))
                    group.VolumeDecibels = volume.GetSingle();
            }
        }

        if (root.TryGetProperty("exposed", out var exposed))
        {
            foreach (var parameter in exposed.EnumerateObject())
            {
                var groupName = parameter.Value.GetString() ?? "";
                var group = mixer.FindGroup(groupName)
                    ?? throw new JsonException($"Mixer parameter '{parameter.Name}' names group '{groupName}', which does not exist.");
                if (mixer.Exposed.ContainsKey(parameter.Name))
                    throw new JsonException($"Mixer parameter '{parameter.Name}' is exposed twice.");
                mixer.ExposeVolume(parameter.Name, group);
            }
        }

        return mixer;
    }

    public override void Write(Utf8JsonWriter writer, AudioMixer value, JsonSerializerOptions options)
    {
        writer.WriteStartObject();
        writer.WriteString("$type", nameof(AudioMixer));
        writer.WriteString("name", value.Name);
        writer.WriteNumber("masterVolume", value.Master.VolumeDecibels);
        writer.WriteStartArray("groups");
        foreach (var group in value.Groups)
        {
            if (group.Parent is null)
                continue;
            writer.WriteStartObject();
            writer.WriteString("name", group.Name);
            writer.WriteString("parent", group.Parent.Name);
            writer.WriteNumber("volume", group.VolumeDecibels);
            writer.WriteEndObject();
        }

        writer.WriteEndArray();
        writer.WriteStartObject("exposed");
        foreach (var (parameter, group) in value.Exposed)
            writer.WriteString(parameter, group.Name);
        writer.WriteEndObject();
        writer.WriteEndObject();
    }
}
