namespace Brevalon.Engine;

/// <summary>What the web facility may fetch, and how much of it.</summary>
/// <param name="AllowLoopbackHttp">Plain <c>http</c> to a loopback address (127.0.0.0/8, ::1, localhost); off
/// except in tests that run their own server. Every other address must be <c>https</c>.</param>
/// <param name="MaxRedirects">Redirects followed per request; each new address is checked like the first.</param>
/// <param name="Timeout">Whole request, redirects and body included.</param>
/// <param name="MaxReplyBytes">Largest body read; a longer reply is an error, not a truncated success.</param>
public sealed record WebPolicy(bool AllowLoopbackHttp, int MaxRedirects, TimeSpan Timeout, int MaxReplyBytes)
{
    public static WebPolicy Default { get; } = new(false, 3, TimeSpan.FromSeconds(10), 4 * 1024 * 1024);

    /// <summary>Null when <paramref name="address"/> may be fetched, else why not.</summary>
    public string? Refusal(Uri address)
    {
        ArgumentNullException.ThrowIfNull(address);
        if (!address.IsAbsoluteUri) return $"'{address}' is not an absolute address.";
        if (address.Scheme == Uri.UriSchemeHttps) return null;
        if (address.Scheme == Uri.UriSchemeHttp)
        {
            if (AllowLoopbackHttp && address.IsLoopback) return null;
            return $"'{Shorten(address)}' is refused: only https addresses are fetched.";
        }
        return $"'{Shorten(address)}' is refused: the scheme '{address.Scheme}' is not fetched (only https).";
    }

    internal static string Shorten(Uri address)
    {
        var text = address.GetLeftPart(UriPartial.Path);
        return text.Length <= 120 ? text : text[..117] + "...";
    }
}
