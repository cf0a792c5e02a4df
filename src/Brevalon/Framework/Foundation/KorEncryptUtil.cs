using System.Security.Cryptography;
using System.Text;
using Brevalon.Engine;

namespace Brevalon.Framework.Foundation;

/// <summary>
/// Turns a text into an enciphered Base64 text and back (DES, CBC, PKCS#7, a fixed initialisation vector).
/// </summary>
/// <remarks>
/// This is obfuscation for texts already written in this format, not protection: DES and a key that ships
/// with the program keep nobody determined out. The key is a setting (<see cref="KeyText"/>) so a build can
/// use its own; its default is the key every earlier text was enciphered with, so those still decipher.
/// Errors are not caught: a text that is not Base64 raises <see cref="FormatException"/>, bytes whose
/// padding does not check raise <see cref="CryptographicException"/>.
/// </remarks>
public static class KorEncryptUtil
{
    /// <summary>The key text that texts enciphered so far were made with.</summary>
    public const string DefaultKeyText = "Qm7tRw3k";

    // Fixed for good: changing it would make every text enciphered earlier unreadable.
    private static readonly byte[] s_iv = [0x5A, 0x19, 0xC3, 0x7E, 0x02, 0xB4, 0x6D, 0xF1];

    private static byte[] s_key = Encoding.UTF8.GetBytes(DefaultKeyText);
    private static string s_keyText = DefaultKeyText;

    static KorEncryptUtil() => ProcessState.RegisterReset(ResetKey);

    /// <summary>
    /// The key as text: exactly 8 bytes in UTF-8 (8 ASCII characters). Defaults to <see cref="DefaultKeyText"/>.
    /// </summary>
    /// <exception cref="ArgumentException">The text is not 8 bytes in UTF-8, or DES refuses it as a weak key.</exception>
    public static string KeyText
    {
        get => s_keyText;
        set
        {
            ArgumentNullException.ThrowIfNull(value);
            var bytes = Encoding.UTF8.GetBytes(value);
            if (bytes.Length != 8)
                throw new ArgumentException($"The encryption key must be 8 bytes in UTF-8 (8 ASCII characters); this one is {bytes.Length}.", nameof(value));
            if (DES.IsWeakKey(bytes) || DES.IsSemiWeakKey(bytes))
                throw new ArgumentException("The encryption key is a weak DES key; choose another.", nameof(value));
            s_key = bytes;
            s_keyText = value;
        }
    }

    public static string EncryptString(string value)
    {
        ArgumentNullException.ThrowIfNull(value);
        using var des = Create();
        return Convert.ToBase64String(des.EncryptCbc(Encoding.UTF8.GetBytes(value), s_iv, PaddingMode.PKCS7));
    }

    public static string DecryptString(string value)
    {
        ArgumentNullException.ThrowIfNull(value);
        using var des = Create();
        return Encoding.UTF8.GetString(des.DecryptCbc(Convert.FromBase64String(value), s_iv, PaddingMode.PKCS7));
    }

    private static DES Create()
    {
        var des = DES.Create();
        des.Key = s_key;
        return des;
    }

    private static void ResetKey()
    {
        s_key = Encoding.UTF8.GetBytes(DefaultKeyText);
        s_keyText = DefaultKeyText;
    }
}
