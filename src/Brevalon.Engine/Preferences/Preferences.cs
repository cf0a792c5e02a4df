namespace Brevalon.Engine;

/// <summary>
/// The game's preferences, the familiar static way: forwards to <see cref="Store"/>, which the host sets to
/// the data folder's store (an in-memory store until then).
/// </summary>
public static class Preferences
{
    private static IPreferencesStore s_store = new MemoryPreferencesStore();

    public static IPreferencesStore Store
    {
        get => s_store;
        set => s_store = value ?? throw new ArgumentNullException(nameof(value));
    }

    public static int GetInt(string key, int defaultValue = 0) => s_store.GetInt(key, defaultValue);
    public static float GetFloat(string key, float defaultValue = 0f) => s_store.GetFloat(key, defaultValue);
    public static string GetString(string key, string defaultValue = "") => s_store.GetString(key, defaultValue);
    public static void SetInt(string key, int value) => s_store.SetInt(key, value);
    public static void SetFloat(string key, float value) => s_store.SetFloat(key, value);
    public static void SetString(string key, string value) => s_store.SetString(key, value);
    public static bool HasKey(string key) => s_store.HasKey(key);
    public static void DeleteKey(string key) => s_store.DeleteKey(key);
    public static void DeleteAll() => s_store.DeleteAll();
    public static void CopyEntry(string from, string to) => s_store.CopyEntry(from, to);
}
