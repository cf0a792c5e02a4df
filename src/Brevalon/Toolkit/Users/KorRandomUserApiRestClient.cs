using System.Collections;
using System.Text.Json;
using Brevalon.Engine;

namespace Brevalon.Toolkit.Users;

/// <summary>
/// Avatars from a random-user web API: each pass asks <see cref="Url"/> for a user, then downloads that
/// user's large picture and hands it over as a texture.
/// </summary>
/// <remarks>
/// What is fetched is checked: the engine's <see cref="Web"/> facility fetches only https addresses (the API's
/// and the picture address its reply names, and every redirect), caps reply size and time, and writes
/// nothing to disk; pictures are decoded within <see cref="PictureLimits"/>. The source is off until
/// <see cref="WebSourceEnabled"/> is set. Failed passes back off (1 s, doubling up to a minute) instead of
/// retrying at once; a good pass resets that.
/// </remarks>
public class KorRandomUserApiRestClient
{
    /// <summary>The public endpoint asked by default.</summary>
    public const string DefaultUrl = "https://randomuser.me/api/";

    /// <summary>Shortest and longest pause after a failed pass.</summary>
    public static readonly TimeSpan FirstBackoff = TimeSpan.FromSeconds(1), LongestBackoff = TimeSpan.FromMinutes(1);

    static KorRandomUserApiRestClient() => ProcessState.RegisterReset(() =>
    {
        Url = DefaultUrl;
        WebSourceEnabled = false;
    });

    /// <summary>Address of the random-user web API endpoint (a setting; <see cref="DefaultUrl"/> unless changed).</summary>
    public static string Url { get; set; } = DefaultUrl;

    /// <summary>Off by default: nothing is fetched from the web until a setting turns this on.</summary>
    public static bool WebSourceEnabled { get; set; }

    /// <summary>Caps for a downloaded picture (header checked before decoding).</summary>
    public static ImageDecodeLimits PictureLimits { get; set; } = new(1024, 1024 * 1024, 2 * 1024 * 1024);

    /// <summary>Set to stop the running routine; cleared when a routine starts.</summary>
    public bool IsGetRandomUserPictureCoroutineCancelled { get; set; }

    private static readonly JsonSerializerOptions ReplyOptions = new() { IncludeFields = true, MaxDepth = 16 };

    /// <summary>
    /// A routine for the caller to start. The first request goes out at once; later passes wait
    /// <paramref name="waitSeconds"/> seconds of game time (-1: no wait). Each good pass calls
    /// <paramref name="onGet"/> with a new texture, which the caller then owns. Network and HTTP errors, a
    /// reply that is not the expected JSON or names no picture, and a refused or oversized picture go to
    /// <paramref name="onError"/> (when given) and the routine carries on after a back-off. Stopping the
    /// routine from outside releases a pending request; after the cancel flag is set no callback comes.
    /// </summary>
    public virtual IEnumerator GetRandomUserPictureCoroutine(Action<RuntimeTexture> onGet, Action<string>? onError, float waitSeconds)
    {
        ArgumentNullException.ThrowIfNull(onGet);
        return Passes(onGet, onError, waitSeconds);
    }

    private IEnumerator Passes(Action<RuntimeTexture> onGet, Action<string>? onError, float waitSeconds)
    {
        IsGetRandomUserPictureCoroutineCancelled = false;
        TimeSpan backoff = TimeSpan.Zero;
        WebRequest? pending = null;
        try
        {
            for (bool first = true; ; first = false)
            {
                if (!first)
                {
                    float wait = waitSeconds == -1f ? 0f : waitSeconds;
                    wait = MathF.Max(wait, (float)backoff.TotalSeconds);
                    if (wait > 0f) yield return new WaitForSeconds(wait);
                }
                if (IsGetRandomUserPictureCoroutineCancelled) yield break;
                if (!WebSourceEnabled)
                {
                    onError?.Invoke("The web avatar source is off; turn it on in the settings to download avatars.");
                    yield break;
                }

                pending = Web.Get(Url);
                yield return pending.Completion;
                string? pictureAddress = null;
                string? failure = pending.Error ?? PictureAddress(pending.Body, out pictureAddress);
                pending.Dispose();
                pending = null;
                if (failure is not null)
                {
                    Fail(onError, failure, ref backoff);
                    continue;
                }

                pending = Web.Get(pictureAddress!);
                yield return pending.Completion;
                if (IsGetRandomUserPictureCoroutineCancelled) yield break;
                if (pending.Error is { } pictureError)
                {
                    pending.Dispose();
                    pending = null;
                    Fail(onError, pictureError, ref backoff);
                    continue;
                }
                RuntimeTexture texture;
                try { texture = ImageDecoder.DecodeTexture(pending.Body, PictureLimits); }
                catch (ImageDecodeException e)
                {
                    pending.Dispose();
                    pending = null;
                    Fail(onError, e.Message, ref backoff);
                    continue;
                }
                pending.Dispose();
                pending = null;
                backoff = TimeSpan.Zero;
                onGet(texture);
                if (IsGetRandomUserPictureCoroutineCancelled) yield break;
            }
        }
        finally
        {
            pending?.Dispose();
        }
    }

    private static void Fail(Action<string>? onError, string error, ref TimeSpan backoff)
    {
        onError?.Invoke(error);
        backoff = backoff == TimeSpan.Zero ? FirstBackoff : TimeSpan.FromTicks(Math.Min(backoff.Ticks * 2, LongestBackoff.Ticks));
    }

    /// <summary>Null and the first user's large picture address, or what is wrong with the reply.</summary>
    private static string? PictureAddress(byte[] body, out string? address)
    {
        address = null;
        KorRandomUserApiResponse? reply;
        try { reply = JsonSerializer.Deserialize<KorRandomUserApiResponse>(body, ReplyOptions); }
        catch (JsonException e) { return $"The reply is not the expected JSON: {e.Message}"; }
        if (reply?.results is not { Count: > 0 } results) return "The reply lists no users.";
        address = results[0]?.picture?.large;
        return string.IsNullOrWhiteSpace(address) ? "The reply's first user has no large picture." : null;
    }
}
