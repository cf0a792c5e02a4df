/*
 * Covers KorEncryptUtil: text survives a round trip, the key can be changed through KeyText, and
 * unusable keys or input raise. KeyText is static state shared by encryption and decryption, so
 * text can be read back only under the key that wrote it.
 */
using System.Security.Cryptography;
using Brevalon.Framework.Foundation;
using Brevalon.Tests.Support;

namespace Brevalon.Tests.Framework.Foundation;

public class KorEncryptUtilTests : GameTest
{
    [Theory]
    [InlineData("")]
    [InlineData("a")]
    [InlineData("exactly8")]
    [InlineData("Zoë 🙂 — ünïcode across blocks")]
    public void Decrypt_returns_what_was_encrypted(string text)
    {
        var cipher = KorEncryptUtil.EncryptString(text);

        Assert.Equal(text, KorEncryptUtil.DecryptString(cipher));
        if (text.Length > 0) Assert.DoesNotContain(text, cipher, StringComparison.Ordinal);
        // Whole 8-byte blocks, PKCS#7 always pads: the empty text is one block, 12 Base64 characters.
        int blocks = System.Text.Encoding.UTF8.GetByteCount(text) / 8 + 1;
        // For "exactly8", 8 bytes give 8 / 8 + 1 = 2 blocks, so 16 bytes and 24 Base64 characters.
        Assert.Equal(Convert.ToBase64String(new byte[blocks * 8]).Length, cipher.Length);
    }

    [Fact]
    public void The_key_is_a_setting_whose_default_is_the_original_key()
    {
        Assert.Equal("Qm7tRw3k", KorEncryptUtil.KeyText);
        var withDefault = KorEncryptUtil.EncryptString("progress");

        KorEncryptUtil.KeyText = "n3wK3y!!";
        var withOther = KorEncryptUtil.EncryptString("progress");
        Assert.NotEqual(withDefault, withOther);
        Assert.Equal("progress", KorEncryptUtil.DecryptString(withOther));
        Assert.NotEqual("progress", TryDecrypt(withDefault));

        KorEncryptUtil.KeyText = KorEncryptUtil.DefaultKeyText;
        // The same key and text give the same cipher text again, so returning to the default makes
        // earlier values readable.
        Assert.Equal(withDefault, KorEncryptUtil.EncryptString("progress"));
    }

    /// <summary>
    /// A wrong key can either break the padding or yield different text. Turning the exception into
    /// null lets one comparison cover both outcomes.
    /// </summary>
    private static string? TryDecrypt(string cipher)
    {
        try { return KorEncryptUtil.DecryptString(cipher); }
        catch (CryptographicException) { return null; }
    }

    [Theory]
    [InlineData("short")]
    [InlineData("ninechars")]
    [InlineData("ééééé")] // 5 characters, 10 bytes
    [InlineData("\u0001\u0001\u0001\u0001\u0001\u0001\u0001\u0001")] // a weak DES key
    public void Keys_that_DES_cannot_use_are_refused(string key)
    {
        var e = Assert.Throws<ArgumentException>(() => KorEncryptUtil.KeyText = key);
        Assert.Contains("key", e.Message, StringComparison.OrdinalIgnoreCase);
        // A refused key leaves the previous one in force.
        Assert.Equal(KorEncryptUtil.DefaultKeyText, KorEncryptUtil.KeyText);
    }

    [Fact]
    public void Bad_input_raises_to_the_caller()
    {
        Assert.Throws<FormatException>(() => KorEncryptUtil.DecryptString("not base64!"));
        // This input is valid Base64 and one whole block, so it passes decoding and fails in the
        // cipher step.
        Assert.ThrowsAny<CryptographicException>(() => KorEncryptUtil.DecryptString(Convert.ToBase64String(new byte[8])));
    }
}
