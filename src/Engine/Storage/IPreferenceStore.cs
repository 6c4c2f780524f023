namespace Engine.Storage;

/// <summary>
/// Typed values by string key: each key holds one int, one float or one string.
/// A getter of another type than the one stored returns its default; a setter replaces both value and type.
/// Changes live in memory until <see cref="Save"/>; nothing is written behind the caller's back.
/// A null key is a programming error and throws <see cref="ArgumentNullException"/>.
/// </summary>
public interface IPreferenceStore
{
    int GetInt(string key, int defaultValue = 0);
    void SetInt(string key, int value);

    float GetFloat(string key, float defaultValue = 0f);
    void SetFloat(string key, float value);

    string GetString(string key, string defaultValue = "");

    /// <summary>Stores the text; null is stored as the empty string.</summary>
    void SetString(string key, string? value);

    bool HasKey(string key);
    void DeleteKey(string key);
    void DeleteAll();

    /// <summary>Commits every change so far. Failures are logged, not thrown; returns whether it was committed.</summary>
    bool Save();
}
