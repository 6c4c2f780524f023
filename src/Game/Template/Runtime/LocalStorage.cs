using System.Globalization;
using System.Numerics;
using System.Text.Json;
using Engine.Core;
using Engine.Logging;
using Engine.Storage;

namespace Vellox;

/// <summary>
/// The game's typed key-value storage over the current world's preference store. Every setter commits at once;
/// <see cref="DeleteKey"/> and <see cref="DeleteAll"/> do not. A bool is an int 1 or 0, a vector is floats under
/// <c>key_x</c>, <c>key_y</c> (and <c>key_z</c>), a timer is its expiry in whole Unix seconds as text under
/// <c>key_timer</c>, and a dictionary is the JSON of a <see cref="SerializableDictionary{TKey,TValue}"/>.
/// </summary>
public static class LocalStorage
{
    public const string TimerSuffix = "_timer";

    /// <summary>Where a stored dictionary that could not be read is kept, beside its own key.</summary>
    public const string CorruptSuffix = "_corrupt";

    private static IPreferenceStore Store => Preferences.Store;

    /// <summary>Raised by <see cref="Clear"/> after the wipe is committed.</summary>
    public static event Action? OnClear
    {
        add => State.ClearSubscribers += value;
        remove => State.ClearSubscribers -= value;
    }

    /// <summary>The wall clock of timers; the system clock unless a test sets another.</summary>
    public static TimeProvider Clock
    {
        get => State.Clock;
        set => State.Clock = value ?? throw new ArgumentNullException(nameof(value));
    }

    public static void SetInt(string key, int value)
    {
        Store.SetInt(key, value);
        Store.Save();
    }

    public static int GetInt(string key, int defaultValue) => Store.GetInt(key, defaultValue);

    public static void SetBool(string key, bool value) => SetInt(key, value ? 1 : 0);

    /// <summary>True exactly when the int read is 1: a stored 2 is false, whatever the default.</summary>
    public static bool GetBool(string key, bool defaultValue) => GetInt(key, defaultValue ? 1 : 0) == 1;

    public static void SetFloat(string key, float value)
    {
        Store.SetFloat(key, value);
        Store.Save();
    }

    public static float GetFloat(string key, float defaultValue) => Store.GetFloat(key, defaultValue);

    public static void SetString(string key, string value)
    {
        Store.SetString(key, value);
        Store.Save();
    }

    public static string GetString(string key) => Store.GetString(key, "");

    public static string GetString(string key, string defaultValue) => Store.GetString(key, defaultValue);

    public static bool HasKey(string key) => Store.HasKey(key);

    /// <summary>Removes the key in memory; it reaches the disk with the next setter's commit.</summary>
    public static void DeleteKey(string key) => Store.DeleteKey(key);

    /// <summary>Removes every key in memory, uncommitted, and raises nothing.</summary>
    public static void DeleteAll() => Store.DeleteAll();

    /// <summary>Wipes everything, commits, then raises <see cref="OnClear"/>.</summary>
    public static void Clear()
    {
        Store.DeleteAll();
        Store.Save();
        State.ClearSubscribers?.Invoke();
    }

    public static void SetVector2(string key, Vector2 v)
    {
        SetFloat(key + "_x", v.X);
        SetFloat(key + "_y", v.Y);
    }

    public static Vector2 GetVector2(string key) => new(GetFloat(key + "_x", 0f), GetFloat(key + "_y", 0f));

    public static void SetVector3(string key, Vector3 v)
    {
        SetFloat(key + "_x", v.X);
        SetFloat(key + "_y", v.Y);
        SetFloat(key + "_z", v.Z);
    }

    public static Vector3 GetVector3(string key) =>
        new(GetFloat(key + "_x", 0f), GetFloat(key + "_y", 0f), GetFloat(key + "_z", 0f));

    /// <summary>
    /// Stores the expiry, now plus <paramref name="duration"/> cut to whole seconds toward zero, under <c>key_timer</c>.
    /// An expiry past the range of a 64-bit count stops at its end; a NaN duration counts as none.
    /// </summary>
    public static void SetTimer(string key, float duration)
    {
        var now = UnixNow();
        var whole = float.IsNaN(duration) ? 0d : Math.Clamp(Math.Truncate((double)duration), -1e19, 1e19);
        var expiry = Int128.Clamp(now + (Int128)whole, long.MinValue, long.MaxValue);
        SetString(key + TimerSuffix, ((long)expiry).ToString(CultureInfo.InvariantCulture));
    }

    /// <summary>Whole seconds left until the stored expiry; 0 when none are left or nothing usable is stored.</summary>
    public static float GetTimer(string key)
    {
        var text = GetString(key + TimerSuffix);
        if (text.Length == 0)
            return 0f;
        if (!long.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out var expiry))
            return 0f;
        // In 128 bits: an expiry near the bottom of the range minus now would wrap into a cooldown that never ends.
        var left = (Int128)expiry - UnixNow();
        return left > 0 ? (float)left : 0f;
    }

    public static void SetDictionary<TKey, TValue>(string key, Dictionary<TKey, TValue> dictionary)
        where TKey : notnull
    {
        var record = new SerializableDictionary<TKey, TValue>(dictionary);
        SetString(key, JsonSerializer.Serialize(record, SaveJson.Options));
    }

    /// <summary>
    /// The stored dictionary, or null when nothing is stored. A stored text that does not make a dictionary (bad JSON,
    /// a key given twice, fewer values than keys) is logged, moved to <c>key_corrupt</c> and read as nothing, so the
    /// caller starts from its defaults instead of failing at every start.
    /// </summary>
    public static Dictionary<TKey, TValue>? GetDictionary<TKey, TValue>(string key)
        where TKey : notnull
    {
        var text = GetString(key);
        if (text.Length == 0)
            return null;

        SerializableDictionary<TKey, TValue>? record;
        try
        {
            record = JsonSerializer.Deserialize<SerializableDictionary<TKey, TValue>>(text, SaveJson.Options);
        }
        catch (JsonException e)
        {
            return SetAside<TKey, TValue>(key, text, "not valid JSON for it: " + e.Message);
        }

        if (record is null)
            return SetAside<TKey, TValue>(key, text, "it holds no record");
        if (record.keys is null || record.values is null)
            return SetAside<TKey, TValue>(key, text, "its keys or values are null");
        if (record.values.Count < record.keys.Count)
            return SetAside<TKey, TValue>(key, text, $"{record.keys.Count} keys but only {record.values.Count} values");

        try
        {
            return record.ToDictionary();
        }
        catch (ArgumentException e)
        {
            return SetAside<TKey, TValue>(key, text, e.Message);
        }
    }

    public static void AddTimerListener(string key, Action callback)
    {
        var listeners = State.TimerListeners;
        if (!listeners.TryGetValue(key, out var list))
            listeners[key] = list = [];
        list.Add(callback);
    }

    public static void RemoveTimerListener(string key, Action callback)
    {
        if (State.TimerListeners.TryGetValue(key, out var list))
            list.Remove(callback);
    }

    private static Dictionary<TKey, TValue>? SetAside<TKey, TValue>(string key, string text, string reason)
        where TKey : notnull
    {
        var aside = key + CorruptSuffix;
        Store.DeleteKey(key);
        SetString(aside, text);
        Log.Error($"Stored dictionary '{key}' could not be read ({reason}); its text is kept under '{aside}' and it reads as nothing stored.");
        return null;
    }

    private static long UnixNow() => Clock.GetUtcNow().ToUnixTimeSeconds();

    private static StorageState State =>
        (World.Current ?? throw new InvalidOperationException(
            "LocalStorage belongs to a world, and this flow has none: make (or tick) a World first."))
        .Services.GetOrAdd(static () => new StorageState());

    private sealed class StorageState
    {
        public Action? ClearSubscribers;
        public TimeProvider Clock = TimeProvider.System;
        public readonly Dictionary<string, List<Action>> TimerListeners = new(StringComparer.Ordinal);
    }
}
