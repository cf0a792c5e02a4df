namespace Brevalon.Engine;

/// <summary>
/// Integer, float and text entries by key, kept between runs. One value per key: writing a key replaces
/// whatever kind of value it held; reading it as another kind gives the default.
/// </summary>
public interface IPreferencesStore : IDisposable
{
    int GetInt(string key, int defaultValue = 0);

    float GetFloat(string key, float defaultValue = 0f);

    string GetString(string key, string defaultValue = "");

    void SetInt(string key, int value);

    void SetFloat(string key, float value);

    void SetString(string key, string value);

    bool HasKey(string key);

    void DeleteKey(string key);

    void DeleteAll();

    /// <summary>
    /// Copies the entry under <paramref name="from"/> to <paramref name="to"/> as it is stored, whatever it
    /// holds (a store on disk copies even a value none of the getters can read); nothing when there is none.
    /// </summary>
    void CopyEntry(string from, string to)
    {
        foreach (var (key, value) in Entries())
        {
            if (key != from) continue;
            switch (value)
            {
                case int i: SetInt(to, i); break;
                case float f: SetFloat(to, f); break;
                case string t: SetString(to, t); break;
            }
        }
    }

    /// <summary>Every entry, ordered by key: the value is an <see cref="int"/>, a <see cref="float"/> or a <see cref="string"/>.</summary>
    IReadOnlyList<KeyValuePair<string, object>> Entries();
}
