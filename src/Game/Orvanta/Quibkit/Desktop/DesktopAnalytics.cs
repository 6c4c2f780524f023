/*
 * Turns each allowed event into a line of JSON and hands it to an AnalyticsFileWriter, which
 * writes it off the calling thread. Mission parameters and user properties only change
 * dictionaries here; each line takes the values they hold when LogEvent runs. Setup loads the
 * remote values that GetStringValue reads. The lines share one byte buffer, so LogEvent calls must
 * not overlap.
 */
using System.Buffers;
using System.Globalization;
using System.Text;
using System.Text.Json;
using Engine.Core;

namespace Orvanta.Quibkit.Desktop;

/// <summary>
/// Analytics into a file: one JSON line per event, <c>{"time":..., "name":..., "parameters":{...}, "targets":4}</c>,
/// with the standing mission parameters ("mission") and user properties ("user") when there are any. Nothing is
/// written while the player has declined in the privacy settings. Remote values come from the remote folder.
/// </summary>
internal sealed class DesktopAnalytics : IQuibAnalyticsImpl
{
    private readonly World _world;
    private readonly DesktopQuibServices _services;
    private readonly Dictionary<string, object> _mission = new(StringComparer.Ordinal);
    private readonly SortedDictionary<string, string> _user = new(StringComparer.Ordinal);
    private readonly ArrayBufferWriter<byte> _buffer = new(512);
    private AnalyticsFileWriter? _writer;

    public DesktopAnalytics(World world, DesktopQuibServices services)
    {
        _world = world;
        _services = services;
    }

    /// <summary>
    /// Created by the first use, so the file path is read then and kept afterwards.
    /// </summary>
    internal AnalyticsFileWriter Writer => _writer ??= new AnalyticsFileWriter(_services.EventsFile);

    public void Setup()
    {
        var remote = _services.RemoteValues;
        remote.Load();
        if (remote.ReadyText is { } text)
            QuibMessages.Send(_world, QuibMessages.RemoteConfigReady, text);
    }

    public void LogEvent(AnalyticsTargets targets, string eventName, string parametersJson, bool timed, bool quibInternal)
    {
        // Asked for each event, and a declined event is dropped, not kept for later.
        if (!_services.AnalyticsAllowed)
            return;
        Writer.Append(Line(DateTime.UtcNow, targets, eventName, parametersJson));
    }

    public string GetStringValue(string key) => _services.RemoteValues.GetStringValue(key);

    public void SetMissionParameter(string key, object value) => _mission[key] = value;

    public void RemoveMissionParameter(string key) => _mission.Remove(key);

    public void SetUserProperty(string name, string value) => _user[name] = value;

    private string Line(DateTime time, AnalyticsTargets targets, string eventName, string parametersJson)
    {
        _buffer.ResetWrittenCount();
        using (var json = new Utf8JsonWriter(_buffer))
        {
            json.WriteStartObject();
            // The Z is literal text, so the time passed in must already be UTC.
            json.WriteString("time", time.ToString("yyyy-MM-ddTHH:mm:ss.fffZ", CultureInfo.InvariantCulture));
            json.WriteString("name", eventName);
            json.WritePropertyName("parameters");
            // Goes in as it stands, not as a quoted string, so it must be one complete JSON value;
            // a line break inside it would split the event over two lines.
            json.WriteRawValue(parametersJson);
            // The flags as a number: Publisher and Game together give 1 + 4 = 5.
            json.WriteNumber("targets", (int)targets);
            if (_mission.Count > 0)
            {
                json.WritePropertyName("mission");
                JsonSerializer.Serialize(json, _mission);
            }

            if (_user.Count > 0)
            {
                json.WritePropertyName("user");
                JsonSerializer.Serialize(json, _user);
            }

            json.WriteEndObject();
        }

        // Read only after the using block, because disposing the JSON writer flushes its last
        // bytes into the buffer.
        return Encoding.UTF8.GetString(_buffer.WrittenSpan);
    }
}
