using System.Text.Json;
using Brevalon.Engine;
using Brevalon.Framework.Foundation;

namespace Brevalon.Framework.Level;

/// <summary>Reads a record entry without letting an unreadable one stop the game.</summary>
internal static class KhcStoredRecord
{
    // What a text read gives for an entry of another kind; no stored text starts with a NUL.
    private const string NoText = "\0 no text";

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
            var record = key.GetObject<T>();
            if (record is null && KorPrefs.HasKey(key) && KorPrefs.GetString(key, NoText) == NoText)
            {
                // The entry is there but holds no text (a number, binary data, NULL): a fresh record would
                // overwrite it, so it is copied aside first, exactly as stored.
                var aside = FreeBackupKey(key.ToString());
                Preferences.CopyEntry(key.ToString(), aside);
                Log.Error($"The stored entry \"{key}\" holds no text, so it is not a readable {typeof(T).Name}; it was kept as \"{aside}\" as it is and a fresh record starts.", context);
            }
            return record;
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
