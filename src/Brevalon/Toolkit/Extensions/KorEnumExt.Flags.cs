using System.Reflection;

// The preferences half of this class lives with the preferences helpers; both halves are one class.
namespace Brevalon.Framework.Foundation;

public static partial class KorEnumExt
{
    /// <summary>True when <paramref name="source"/> has every bit of every listed flag; true for an empty list.</summary>
    public static bool HasFlags(this Enum source, params Enum[] flags)
    {
        ArgumentNullException.ThrowIfNull(source);
        ArgumentNullException.ThrowIfNull(flags);
        ulong bits = Bits(source);
        foreach (var f in flags)
        {
            ulong b = Bits(f);
            if ((bits & b) != b) return false;
        }
        return true;
    }

    /// <summary>True when <paramref name="source"/> has every bit of at least one listed flag; false for an empty list.</summary>
    public static bool HasAnyFlag(this Enum source, params Enum[] flags)
    {
        ArgumentNullException.ThrowIfNull(source);
        ArgumentNullException.ThrowIfNull(flags);
        ulong bits = Bits(source);
        foreach (var f in flags)
        {
            ulong b = Bits(f);
            if ((bits & b) == b) return true;
        }
        return false;
    }

    /// <summary>The <typeparamref name="TAttribute"/> on the enumeration member <paramref name="src"/> names; null when it has none.</summary>
    /// <exception cref="ArgumentException"><paramref name="src"/> names no single member (a combination of flags, or a value with no name).</exception>
    /// <exception cref="AmbiguousMatchException">The member carries more than one <typeparamref name="TAttribute"/>.</exception>
    public static TAttribute? GetAttribute<TAttribute>(this Enum src) where TAttribute : Attribute
    {
        ArgumentNullException.ThrowIfNull(src);
        var type = src.GetType();
        var name = Enum.GetName(type, src);
        var field = name is null ? null : type.GetField(name, BindingFlags.Public | BindingFlags.Static);
        if (field is null) throw new ArgumentException($"{src} is not a member of {type.Name}.", nameof(src));
        return field.GetCustomAttribute<TAttribute>(inherit: false);
    }

    // The value's bits whatever the underlying type; signed values keep their two's-complement bits.
    private static ulong Bits(Enum e) => Type.GetTypeCode(Enum.GetUnderlyingType(e.GetType())) switch
    {
        TypeCode.SByte or TypeCode.Int16 or TypeCode.Int32 or TypeCode.Int64 => unchecked((ulong)Convert.ToInt64(e, System.Globalization.CultureInfo.InvariantCulture)),
        _ => Convert.ToUInt64(e, System.Globalization.CultureInfo.InvariantCulture),
    };
}
