using Brevalon.Engine;

namespace Brevalon.Tests.Support;

/// <summary>An in-memory store that also notes every write as "key" in order, to check what was written when.</summary>
public sealed class RecordingPreferencesStore : IPreferencesStore
{
    private readonly MemoryPreferencesStore _inner = new();

    public List<string> Writes { get; } = new();

    public int GetInt(string key, int defaultValue = 0) => _inner.GetInt(key, defaultValue);
    public float GetFloat(string key, float defaultValue = 0f) => _inner.GetFloat(key, defaultValue);
    public string GetString(string key, string defaultValue = "") => _inner.GetString(key, defaultValue);
    public void SetInt(string key, int value) { Writes.Add(key); _inner.SetInt(key, value); }
    public void SetFloat(string key, float value) { Writes.Add(key); _inner.SetFloat(key, value); }
    public void SetString(string key, string value) { Writes.Add(key); _inner.SetString(key, value); }
    public bool HasKey(string key) => _inner.HasKey(key);
    public void DeleteKey(string key) => _inner.DeleteKey(key);
    public void DeleteAll() => _inner.DeleteAll();
    public IReadOnlyList<KeyValuePair<string, object>> Entries() => _inner.Entries();
    public void Dispose() => _inner.Dispose();

    /// <summary>The raw value stored under <paramref name="key"/>, or null.</summary>
    public object? Raw(string key) => Entries().FirstOrDefault(e => e.Key == key).Value;
}
