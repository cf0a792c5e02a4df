namespace Brevalon.Framework.Foundation;

/// <summary>
/// An enumeration value as a preferences key (its member name, so <c>KhcPrefKeys.UserInfo</c> is the entry
/// "UserInfo"): each helper forwards to the <see cref="KorPrefs"/> operation of the same name.
/// </summary>
public static partial class KorEnumExt
{
    public static bool HasKey(this Enum src) => KorPrefs.HasKey(src);

    public static void DeleteKey(this Enum src) => KorPrefs.DeleteKey(src);

    public static int GetInt(this Enum src) => KorPrefs.GetInt(src);

    public static int GetInt(this Enum src, int defaultValue) => KorPrefs.GetInt(src, defaultValue);

    public static void SetInt(this Enum src, int value) => KorPrefs.SetInt(src, value);

    public static float GetFloat(this Enum src) => KorPrefs.GetFloat(src);

    public static float GetFloat(this Enum src, float defaultValue) => KorPrefs.GetFloat(src, defaultValue);

    public static void SetFloat(this Enum src, float value) => KorPrefs.SetFloat(src, value);

    public static void SetString(this Enum src, string value) => KorPrefs.SetString(src, value);

    public static bool GetBool(this Enum src, bool defaultValue) => KorPrefs.GetBool(src, defaultValue);

    public static void SetBool(this Enum src, bool value) => KorPrefs.SetBool(src, value);

    public static DateTime GetDateTime(this Enum src, DateTime defaultValue) => KorPrefs.GetDateTime(src, defaultValue);

    public static void SetDateTime(this Enum src, DateTime value) => KorPrefs.SetDateTime(src, value);

    public static TimeSpan GetTimeSpan(this Enum src, TimeSpan defaultValue) => KorPrefs.GetTimeSpan(src, defaultValue);

    public static void SetTimeSpan(this Enum src, TimeSpan value) => KorPrefs.SetTimeSpan(src, value);

    public static Enum GetEnum(this Enum src, Type enumType, Enum defaultValue) => KorPrefs.GetEnum(src, enumType, defaultValue);

    public static T GetEnum<T>(this Enum src, T defaultValue) where T : struct, Enum => KorPrefs.GetEnum(src, defaultValue);

    public static void SetEnum(this Enum src, Enum value) => KorPrefs.SetEnum(src, value);

    /// <summary>Stores <paramref name="value"/> as compact JSON under <paramref name="src"/>'s name.</summary>
    public static void SetObject(this Enum src, object? value) => KorPrefs.SetString(src, KorPrefs.SerializeObject(value));

    /// <summary>The object stored under <paramref name="src"/>'s name; null when the entry is missing.</summary>
    /// <exception cref="System.Text.Json.JsonException">The stored text is not valid JSON for <paramref name="type"/>.</exception>
    public static object? GetObject(this Enum src, Type type) => KorPrefs.DeserializeObject(KorPrefs.GetString(src), type);

    /// <inheritdoc cref="GetObject(Enum, Type)"/>
    public static T? GetObject<T>(this Enum src) where T : class => (T?)GetObject(src, typeof(T));
}
