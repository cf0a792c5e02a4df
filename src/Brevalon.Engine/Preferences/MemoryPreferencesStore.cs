/*
 * Keeps each preference as a boxed int, float or string in one sorted dictionary, which the typed
 * getters and setters reach through two shared helpers that reject null keys.
 */
namespace Brevalon.Engine;

/// <summary>A store that lives in memory only: the default until a host opens the real one, and for tests.</summary>
public sealed class MemoryPreferencesStore : IPreferencesStore
{
    /// <summary>
    /// Ordinal comparison makes keys case-sensitive and keeps them in the order Entries must
    /// return.
    /// </summary>
    private readonly SortedDictionary<string, object> _entries = new(StringComparer.Ordinal);

    public int GetInt(string key, int defaultValue = 0) => Get(key, defaultValue);

    public float GetFloat(string key, float defaultValue = 0f) => Get(key, defaultValue);

    public string GetString(string key, string defaultValue = "") => Get(key, defaultValue);

    public void SetInt(string key, int value) => Set(key, value);

    public void SetFloat(string key, float value) => Set(key, value);

    public void SetString(string key, string value) => Set(key, value ?? throw new ArgumentNullException(nameof(value)));

    public bool HasKey(string key) => _entries.ContainsKey(Check(key));

    public void DeleteKey(string key) => _entries.Remove(Check(key));

    public void DeleteAll() => _entries.Clear();

    /// <summary>
    /// The list is a copy, so the inherited CopyEntry can set a key while looping over it.
    /// </summary>
    public IReadOnlyList<KeyValuePair<string, object>> Entries() => _entries.ToList();

    public void Dispose() { }

    /// <summary>
    /// The stored type must match exactly: after SetInt("a", 3), GetFloat("a", 1f) gives 1, not 3.
    /// </summary>
    private T Get<T>(string key, T defaultValue) => _entries.TryGetValue(Check(key), out var v) && v is T t ? t : defaultValue;

    private void Set(string key, object value) => _entries[Check(key)] = value;

    private static string Check(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        return key;
    }
}
