/*
 * Downloads a body by GET under limits taken from a policy. Get parses and checks the address,
 * then either finishes the request at once with an error or starts Transfer on it. Transfer
 * follows redirects itself, checking each target before the next GET, and passes the final body to
 * ReadCapped. Failures inside the transfer end up in the request's Finish call as an error text
 * with the last status seen, not as an exception to the caller.
 */
using System.Net;
using System.Net.Http.Headers;

namespace Brevalon.Engine;

/// <summary>
/// GET requests for routines, over one shared <see cref="HttpClient"/>. Every address, the first and each
/// redirect target, is checked against <see cref="Policy"/>; replies are capped in size and time.
/// </summary>
public static class Web
{
    /// <summary>
    /// Automatic redirects are off because the handler would follow them without asking the policy;
    /// Transfer has to see each 3xx reply.
    /// </summary>
    private static readonly HttpClient Client = new(new SocketsHttpHandler
    {
        AllowAutoRedirect = false,
        PooledConnectionLifetime = TimeSpan.FromMinutes(2),
        ConnectTimeout = TimeSpan.FromSeconds(10),
        AutomaticDecompression = DecompressionMethods.None,
    })
    {
        // The client is shared, so the time limit is set per request in Transfer, from that
        // request's policy.
        Timeout = Timeout.InfiniteTimeSpan,
    };

    static Web()
    {
        Client.DefaultRequestHeaders.UserAgent.Add(new ProductInfoHeaderValue("Brevalon", "1.0"));
        ProcessState.RegisterReset(() => Policy = WebPolicy.Default);
    }

    /// <summary>What may be fetched; reset to <see cref="WebPolicy.Default"/> when a world starts.</summary>
    public static WebPolicy Policy { get; set; } = WebPolicy.Default;

    /// <summary>Starts a GET of <paramref name="address"/>. A refused or malformed address gives a request that
    /// is already done, with the reason as its error.</summary>
    public static WebRequest Get(string address)
    {
        ArgumentNullException.ThrowIfNull(address);
        // Read once, so replacing Policy during a transfer does not change the rules for requests
        // already started.
        var policy = Policy;
        if (!Uri.TryCreate(address, UriKind.Absolute, out var uri))
        {
            var bad = new WebRequest(new Uri("about:blank"));
            bad.Finish(0, null, $"'{(address.Length <= 120 ? address : address[..117] + "...")}' is not a web address.");
            return bad;
        }
        var request = new WebRequest(uri);
        if (policy.Refusal(uri) is { } refusal)
        {
            request.Finish(0, null, refusal);
            return request;
        }
        request.Start(r => Transfer(r, policy));
        return request;
    }

    private static async Task Transfer(WebRequest request, WebPolicy policy)
    {
        // Linking lets one token stop the transfer both on the request's own cancellation and on
        // the timeout, which runs across all hops.
        using var timeout = CancellationTokenSource.CreateLinkedTokenSource(request.Token);
        timeout.CancelAfter(policy.Timeout);
        var token = timeout.Token;
        var address = request.Address;
        // Stays 0 in the error reports below if no reply ever arrives.
        int status = 0;
        try
        {
            for (int hop = 0; ; hop++)
            {
                // Returns once the headers are in, so the body is not buffered before the size
                // checks.
                using var response = await Client.GetAsync(address, HttpCompletionOption.ResponseHeadersRead, token).ConfigureAwait(false);
                status = (int)response.StatusCode;
                // A 3xx reply without a Location header falls through and is reported as a failed
                // status.
                if (status is >= 300 and < 400 && response.Headers.Location is { } location)
                {
                    // With MaxRedirects 3, hops 0 to 2 are followed and a redirect at hop 3 fails,
                    // so at most four GETs are sent.
                    if (hop >= policy.MaxRedirects)
                    {
                        request.Finish(status, null, $"More than {policy.MaxRedirects} redirects from '{WebPolicy.Shorten(request.Address)}'.");
                        return;
                    }
                    // A relative Location is resolved against the current hop's address, not the
                    // first one.
                    var next = location.IsAbsoluteUri ? location : new Uri(address, location);
                    if (policy.Refusal(next) is { } refusal)
                    {
                        request.Finish(status, null, "Redirect " + refusal);
                        return;
                    }
                    address = next;
                    continue;
                }
                if (!response.IsSuccessStatusCode)
                {
                    request.Finish(status, null, WebRequest.StatusText(response.StatusCode));
                    return;
                }
                // Refuses early on the declared length; a reply that declares none is still
                // limited by ReadCapped.
                if (response.Content.Headers.ContentLength is long declared && declared > policy.MaxReplyBytes)
                {
                    request.Finish(status, null, $"The reply is {declared} bytes; at most {policy.MaxReplyBytes} are read.");
                    return;
                }
                var body = await ReadCapped(response.Content, policy.MaxReplyBytes, token).ConfigureAwait(false);
                request.Finish(status, body, body is null ? $"The reply is longer than {policy.MaxReplyBytes} bytes." : null);
                return;
            }
        }
        catch (OperationCanceledException) when (request.Token.IsCancellationRequested)
        {
            // The filter looks at the request's own token; a timeout cancels only the linked
            // source and so reaches the next handler.
            request.Finish(status, null, "The request was cancelled.");
        }
        catch (OperationCanceledException)
        {
            request.Finish(status, null, $"The request to '{WebPolicy.Shorten(request.Address)}' timed out after {policy.Timeout.TotalSeconds:0.#} s.");
        }
        catch (Exception e)
        {
            request.Finish(status, null, e.Message);
        }
    }

    private static async Task<byte[]?> ReadCapped(HttpContent content, int cap, CancellationToken token)
    {
        await using var stream = await content.ReadAsStreamAsync(token).ConfigureAwait(false);
        using var buffer = new MemoryStream();
        var chunk = new byte[16 * 1024];
        while (true)
        {
            int n = await stream.ReadAsync(chunk, token).ConfigureAwait(false);
            if (n == 0) return buffer.ToArray();
            // Checked before writing, so the buffer never exceeds the cap; a body of exactly cap
            // bytes is accepted, and null means too long.
            if (buffer.Length + n > cap) return null;
            buffer.Write(chunk, 0, n);
        }
    }
}
