using System.Text.Json;
using Brevalon.Engine;
using Brevalon.Framework.Foundation;

namespace Brevalon.Framework.Level;

/// <summary>Reads a record entry without letting an unreadable one stop the game.</summary>
internal static class KhcStoredRecord
{
    /// <summary>
    /// The record stored under <paramref name="key"/>, or null when there is none. A text that does not read as
    /// <typeparamref name="T"/> is copied to a backup entry (the first free of "Key.unreadable",
    /// "Key.unreadable.2", …) and logged, and null is returned, so the caller starts a fresh record and the
    /// unreadable one is still there for whoever wants to look at it.
    /// </summary>
    public static T? Load<T>(KhcPrefKeys key, object context) where T : class
    {
        try
        {
            return key.GetObject<T>();
        }
        catch (JsonException e)
        {
            var text = KorPrefs.GetString(key);
            var backup = FreeBackupKey(key.ToString());
            KorPrefs.SetString(backup, text);
            Log.Error($"The stored entry \"{key}\" is not a readable {typeof(T).Name} ({e.Message}); its text was kept as \"{backup}\" and a fresh record starts.", context);
            return null;
        }
    }

    private static string FreeBackupKey(string key)
    {
        var candidate = key + ".unreadable";
        for (int n = 2; KorPrefs.HasKey(candidate); n++) candidate = $"{key}.unreadable.{n}";
        return candidate;
    }
}
