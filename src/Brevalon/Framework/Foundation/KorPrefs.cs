using System.Globalization;
using System.Text.Json;
using System.Text.Json.Serialization.Metadata;
using Brevalon.Engine;

namespace Brevalon.Framework.Foundation;

/// <summary>
/// Typed values over the preferences store (<see cref="Preferences"/>). A key is a text, or any value turned
/// into text by its <c>ToString()</c> (an enumeration value gives its member name).
/// </summary>
/// <remarks>
/// The stored forms are a persisted format and must read back the same in later versions: booleans as the
/// integers 1 and 0; dates in the round-trip form ("o", invariant culture, kind kept by the suffix); time
/// spans in the constant form ("c"); enumeration values by name (flags joined by ", ", unnamed values as
/// their number); objects as compact JSON (see <see cref="SerializeObject"/>). A date, time span or
/// enumeration text that does not parse raises a <see cref="FormatException"/> (or an
/// <see cref="ArgumentException"/> for an enumeration); the default serves only an empty or missing entry.
/// </remarks>
public static class KorPrefs
{
    // One member per public read/write property, in declaration order, no indentation, nulls written as
    // null: the serializer's defaults, minus get-only properties, which cannot be read back anyway, and
    // with a base class's properties before those a subclass adds (the serializer's own order is the
    // other way round), so a game's extended record starts with the framework's members.
    private static readonly JsonSerializerOptions s_json = new()
    {
        TypeInfoResolver = new DefaultJsonTypeInfoResolver { Modifiers = { KeepReadWritePropertiesOnly, PutBaseClassPropertiesFirst } },
    };

    public static bool HasKey(string key) => Preferences.HasKey(Check(key));
    public static bool HasKey(object key) => HasKey(KeyText(key));

    public static void DeleteKey(string key) => Preferences.DeleteKey(Check(key));
    public static void DeleteKey(object key) => DeleteKey(KeyText(key));

    public static int GetInt(string key) => Preferences.GetInt(Check(key));
    public static int GetInt(object key) => GetInt(KeyText(key));
    public static int GetInt(string key, int defaultValue) => Preferences.GetInt(Check(key), defaultValue);
    public static int GetInt(object key, int defaultValue) => GetInt(KeyText(key), defaultValue);
    public static void SetInt(string key, int value) => Preferences.SetInt(Check(key), value);
    public static void SetInt(object key, int value) => SetInt(KeyText(key), value);

    public static float GetFloat(string key) => Preferences.GetFloat(Check(key));
    public static float GetFloat(object key) => GetFloat(KeyText(key));
    public static float GetFloat(string key, float defaultValue) => Preferences.GetFloat(Check(key), defaultValue);
    public static float GetFloat(object key, float defaultValue) => GetFloat(KeyText(key), defaultValue);
    public static void SetFloat(string key, float value) => Preferences.SetFloat(Check(key), value);
    public static void SetFloat(object key, float value) => SetFloat(KeyText(key), value);

    public static string GetString(string key) => Preferences.GetString(Check(key));
    public static string GetString(object key) => GetString(KeyText(key));
    public static string GetString(string key, string defaultValue) => Preferences.GetString(Check(key), defaultValue);
    public static string GetString(object key, string defaultValue) => GetString(KeyText(key), defaultValue);
    public static void SetString(string key, string value)
    {
        ArgumentNullException.ThrowIfNull(value);
        Preferences.SetString(Check(key), value);
    }

    public static void SetString(object key, string value) => SetString(KeyText(key), value);

    /// <summary>True when the integer entry is not 0; <paramref name="defaultValue"/> when the key is missing.</summary>
    public static bool GetBool(string key, bool defaultValue) => HasKey(key) ? GetInt(key) != 0 : defaultValue;
    public static bool GetBool(object key, bool defaultValue) => GetBool(KeyText(key), defaultValue);
    public static void SetBool(string key, bool value) => SetInt(key, value ? 1 : 0);
    public static void SetBool(object key, bool value) => SetBool(KeyText(key), value);

    /// <summary>Parses the round-trip text with the invariant culture, keeping the kind its suffix states.</summary>
    public static DateTime GetDateTime(string key, DateTime defaultValue)
    {
        var text = GetString(key);
        return text.Length == 0 ? defaultValue : DateTime.Parse(text, CultureInfo.InvariantCulture, DateTimeStyles.RoundtripKind);
    }

    public static DateTime GetDateTime(object key, DateTime defaultValue) => GetDateTime(KeyText(key), defaultValue);

    /// <summary>Writes "yyyy-MM-ddTHH:mm:ss.fffffff" then "Z", "+hh:mm"/"-hh:mm" or nothing, as the kind says.</summary>
    public static void SetDateTime(string key, DateTime value) => SetString(key, value.ToString("o", CultureInfo.InvariantCulture));
    public static void SetDateTime(object key, DateTime value) => SetDateTime(KeyText(key), value);

    public static TimeSpan GetTimeSpan(string key, TimeSpan defaultValue)
    {
        var text = GetString(key);
        return text.Length == 0 ? defaultValue : TimeSpan.ParseExact(text, "c", CultureInfo.InvariantCulture);
    }

    public static TimeSpan GetTimeSpan(object key, TimeSpan defaultValue) => GetTimeSpan(KeyText(key), defaultValue);

    /// <summary>Writes "[-][d.]hh:mm:ss[.fffffff]" (the fraction only when it is not zero).</summary>
    public static void SetTimeSpan(string key, TimeSpan value) => SetString(key, value.ToString("c", CultureInfo.InvariantCulture));
    public static void SetTimeSpan(object key, TimeSpan value) => SetTimeSpan(KeyText(key), value);

    /// <summary>Parses the stored text case-sensitively into <paramref name="enumType"/>: a name, names joined by commas, or a number.</summary>
    public static Enum GetEnum(string key, Type enumType, Enum defaultValue)
    {
        ArgumentNullException.ThrowIfNull(enumType);
        if (!enumType.IsEnum) throw new ArgumentException($"'{enumType.FullName}' is not an enumeration type.", nameof(enumType));
        var text = GetString(key);
        return text.Length == 0 ? defaultValue : (Enum)Enum.Parse(enumType, text, ignoreCase: false);
    }

    public static Enum GetEnum(object key, Type enumType, Enum defaultValue) => GetEnum(KeyText(key), enumType, defaultValue);

    public static T GetEnum<T>(string key, T defaultValue) where T : struct, Enum
    {
        var text = GetString(key);
        return text.Length == 0 ? defaultValue : Enum.Parse<T>(text, ignoreCase: false);
    }

    public static T GetEnum<T>(object key, T defaultValue) where T : struct, Enum => GetEnum(KeyText(key), defaultValue);

    public static void SetEnum(string key, Enum value)
    {
        ArgumentNullException.ThrowIfNull(value);
        SetString(key, value.ToString());
    }

    public static void SetEnum(object key, Enum value) => SetEnum(KeyText(key), value);

    /// <summary>Compact JSON of <paramref name="value"/>'s own type: read/write properties in declaration order.</summary>
    public static string SerializeObject(object? value)
        => value is null ? "null" : JsonSerializer.Serialize(value, value.GetType(), s_json);

    /// <summary>
    /// Serializes and reads back a fresh instance of each type, so that the serializer's first use of the type
    /// (describing it and compiling its accessors, tens of milliseconds) can happen on a worker while a program
    /// starts rather than in its first frame. Thread-safe; stores nothing.
    /// </summary>
    public static void PrepareTypes(params Type[] types)
    {
        ArgumentNullException.ThrowIfNull(types);
        foreach (var t in types)
        {
            var text = JsonSerializer.Serialize(Activator.CreateInstance(t), t, s_json);
            JsonSerializer.Deserialize(text, t, s_json);
        }
    }

    /// <summary>The object stored as <see cref="SerializeObject"/> wrote it; null for the empty text or the JSON null.</summary>
    /// <exception cref="JsonException">The text is not valid JSON for <paramref name="type"/>.</exception>
    public static object? DeserializeObject(string text, Type type)
    {
        ArgumentNullException.ThrowIfNull(type);
        return string.IsNullOrEmpty(text) ? null : JsonSerializer.Deserialize(text, type, s_json);
    }

    private static void KeepReadWritePropertiesOnly(JsonTypeInfo info)
    {
        if (info.Kind != JsonTypeInfoKind.Object) return;
        for (int i = info.Properties.Count - 1; i >= 0; i--)
        {
            if (info.Properties[i].Set is null) info.Properties.RemoveAt(i);
        }
    }

    private static void PutBaseClassPropertiesFirst(JsonTypeInfo info)
    {
        if (info.Kind != JsonTypeInfoKind.Object || info.Properties.Count < 2) return;
        // Stable: properties of one class keep their declaration order.
        var ordered = info.Properties
            .Select((property, index) => (property, index, depth: InheritanceDepth(property)))
            .OrderBy(p => p.depth)
            .ThenBy(p => p.index)
            .Select(p => p.property)
            .ToList();
        info.Properties.Clear();
        foreach (var property in ordered) info.Properties.Add(property);
    }

    private static int InheritanceDepth(JsonPropertyInfo property)
    {
        int depth = 0;
        for (var type = (property.AttributeProvider as System.Reflection.MemberInfo)?.DeclaringType?.BaseType; type is not null; type = type.BaseType) depth++;
        return depth;
    }

    private static string KeyText(object key)
    {
        ArgumentNullException.ThrowIfNull(key);
        return key.ToString() ?? throw new ArgumentException($"The key of type '{key.GetType().FullName}' has no text.", nameof(key));
    }

    private static string Check(string key) => key ?? throw new ArgumentNullException(nameof(key));
}
