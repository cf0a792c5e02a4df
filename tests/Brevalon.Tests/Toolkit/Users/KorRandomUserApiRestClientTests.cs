/*
 * Runs the web avatar routine against a loopback server and checks what reaches its two callbacks.
 * A test registers the server's answers, calls Start to launch the routine on the Probe component,
 * and steps frames with StepUntil until _got or _errors has the expected count. A full pass makes
 * two requests, one for a JSON list of users and one for the picture it names. The policy, the on
 * switch and the address are static, so the constructor sets them afresh for each test.
 */
using System.Diagnostics;
using Brevalon.Engine;
using Brevalon.Tests.Support;
using Brevalon.Toolkit.Users;

namespace Brevalon.Tests.Toolkit.Users;

/// <summary>The web avatar routine against a server on 127.0.0.1 started by each test.</summary>
public class KorRandomUserApiRestClientTests : GameTest
{
    private readonly LoopbackServer _server = new();
    private readonly Behaviour _owner;
    private readonly List<RuntimeTexture> _got = new();
    private readonly List<string> _errors = new();

    public KorRandomUserApiRestClientTests()
    {
        Brevalon.Engine.Web.Policy = WebPolicy.Default with { AllowLoopbackHttp = true, Timeout = TimeSpan.FromSeconds(2) };
        KorRandomUserApiRestClient.WebSourceEnabled = true;
        KorRandomUserApiRestClient.Url = _server.Url("api");
        _owner = Make("Avatar", typeof(Probe)).GetComponent<Probe>()!;
    }

    private sealed class Probe : Behaviour;

    /// <summary>
    /// With three dollar signs only a run of three braces interpolates, so the single and double
    /// braces of the JSON stay text.
    /// </summary>
    private string Reply(string picturePath) => $$$"""{"results":[{"gender":"x","picture":{"large":"{{{_server.Url(picturePath)}}}","thumbnail":"t"}}],"info":{}}""";

    private Routine Start(KorRandomUserApiRestClient client, float waitSeconds = -1f) =>
        _owner.StartRoutine(client.GetRandomUserPictureCoroutine(_got.Add, _errors.Add, waitSeconds));

    /// <summary>Steps frames (1/60 s of game time each) until the condition holds, within a few real seconds.</summary>
    private void StepUntil(Func<bool> condition, double realSeconds = 5)
    {
        // Frames advance game time while the server answers in real time, so each round sleeps a
        // millisecond to let it work. The real clock turns a wait that would never end into a
        // failure.
        var clock = Stopwatch.StartNew();
        while (!condition())
        {
            Assert.True(clock.Elapsed.TotalSeconds < realSeconds, "timed out waiting in the frame loop");
            Host.Step();
            Thread.Sleep(1);
        }
    }

    [Fact]
    public void A_good_reply_and_picture_give_a_texture_and_later_passes_wait()
    {
        _server.Text("api", Reply("pic.png")).Bytes("pic.png", TestImages.Png(8, 6, 10, 200, 30), "image/png");
        var client = new KorRandomUserApiRestClient();

        Start(client, waitSeconds: 5f);
        StepUntil(() => _got.Count == 1);
        // One game second is well short of the 5 s wait, so a third request in the list below
        // would mean the wait was ignored.
        Host.StepSeconds(1);

        Assert.Empty(_errors);
        Assert.Equal((8, 6), (_got[0].Width, _got[0].Height));
        Assert.Equal(200 / 255f, _got[0].GetPixel(3, 3).G, 3);
        Assert.Equal(new[] { "/api", "/pic.png" }, _server.Requests.ToArray());
    }

    /// <summary>
    /// Each row pairs a reply with words its error must contain. A null list is reported like an
    /// empty one.
    /// </summary>
    public static TheoryData<string, string> BadReplies => new()
    {
        { "<html>busy</html>", "not the expected JSON" },
        { """{"results":[]}""", "lists no users" },
        { """{"results":[{"picture":{}}]}""", "no large picture" },
        { """{"results":null}""", "lists no users" },
    };

    [Theory]
    [MemberData(nameof(BadReplies))]
    public void A_reply_that_is_not_the_expected_json_goes_to_onError_and_the_routine_carries_on_after_a_backoff(string body, string error)
    {
        _server.Text("api", body);
        var client = new KorRandomUserApiRestClient();

        var routine = Start(client);
        StepUntil(() => _errors.Count == 1);
        double firstError = World.Time.TimeSinceStart;
        // The wait passed to the routine is -1, so the second between the errors is its own
        // backoff, counted in game time: about 60 frames.
        StepUntil(() => _errors.Count == 2);

        Assert.Contains(error, _errors[0]);
        Assert.True(routine.IsRunning);
        Assert.Empty(_got);
        Assert.True(World.Time.TimeSinceStart - firstError >= 1.0, "a failed pass waits at least a second before the next");
    }

    [Fact]
    public void A_picture_over_the_caps_is_refused_before_decoding()
    {
        _server.Text("api", Reply("huge.png")).Bytes("huge.png", TestImages.PngHeaderClaiming(6000, 6000), "image/png");

        Start(new KorRandomUserApiRestClient());
        StepUntil(() => _errors.Count == 1);

        Assert.Contains("at most 1024 pixels a side", _errors[0]);
        Assert.Empty(_got);
    }

    [Fact]
    public void A_slow_server_hits_the_timeout()
    {
        Brevalon.Engine.Web.Policy = Brevalon.Engine.Web.Policy with { Timeout = TimeSpan.FromMilliseconds(300) };
        _server.Text("api", Reply("pic.png"), delayMs: 3000);

        Start(new KorRandomUserApiRestClient());
        // The 2.5 s limit is shorter than the server's 3 s delay, so an error within it cannot
        // have waited for the reply.
        StepUntil(() => _errors.Count == 1, realSeconds: 2.5);

        Assert.Contains("timed out", _errors[0]);
    }

    [Theory]
    [InlineData("ftp://127.0.0.1/pic.png", "scheme 'ftp'")]
    [InlineData("http://example.org/pic.png", "only https")]
    public void A_redirect_or_picture_address_to_a_refused_address_is_not_followed(string target, string reason)
    {
        // The first pass meets the target as a redirect, the second as the picture address in the
        // JSON itself.
        _server.Text("api", Reply("moved.png")).Redirect("moved.png", target);
        _server.Text("api2", $$$"""{"results":[{"picture":{"large":"{{{target}}}"}}]}""");

        Start(new KorRandomUserApiRestClient());
        StepUntil(() => _errors.Count == 1);
        // The failed pass backs off for at least a second of game time, so the new address is in
        // place when the next pass reads it.
        KorRandomUserApiRestClient.Url = _server.Url("api2");
        StepUntil(() => _errors.Count == 2);

        Assert.StartsWith("Redirect", _errors[0]);
        Assert.Contains(reason, _errors[0]);
        Assert.Contains(reason, _errors[1]);
        Assert.Empty(_got);
        Assert.Equal(new[] { "/api", "/moved.png", "/api2" }, _server.Requests.ToArray());
    }

    [Fact]
    public void Cancelling_while_the_picture_request_is_pending_ends_without_a_callback()
    {
        _server.Text("api", Reply("slow.png")).Bytes("slow.png", TestImages.Png(2, 2, 1, 1, 1), "image/png", delayMs: 400);
        var client = new KorRandomUserApiRestClient();

        var routine = Start(client);
        // Once the server lists the request, its reply is held back for 400 ms, so the flag is
        // raised while the routine still waits.
        StepUntil(() => _server.Requests.Contains("/slow.png"));
        client.IsGetRandomUserPictureCoroutineCancelled = true;
        StepUntil(() => !routine.IsRunning);
        Host.Step(30);

        Assert.Empty(_got);
        Assert.Empty(_errors);
    }

    [Fact]
    public void The_web_source_is_off_unless_turned_on_and_plain_http_elsewhere_is_refused()
    {
        KorRandomUserApiRestClient.WebSourceEnabled = false;
        var routine = Start(new KorRandomUserApiRestClient());
        // With the source off the routine ends inside Start, before any frame, with its one error
        // already reported.
        Assert.False(routine.IsRunning);
        Assert.Contains("off", _errors.Single());

        KorRandomUserApiRestClient.WebSourceEnabled = true;
        Brevalon.Engine.Web.Policy = WebPolicy.Default;
        Start(new KorRandomUserApiRestClient());
        // The default policy refuses plain http even to the loopback server, so no request goes
        // out and two frames are enough.
        Host.Step(2);
        Assert.Contains("only https", _errors[1]);
        Assert.Empty(_server.Requests);
    }

    [Fact]
    public void An_error_status_reaches_onError_with_the_status()
    {
        // Nothing is registered for api, so the server answers 404.
        Start(new KorRandomUserApiRestClient());
        StepUntil(() => _errors.Count == 1);

        Assert.Equal("HTTP 404 NotFound", _errors[0]);
    }

    protected override void TearDown()
    {
        foreach (var t in _got) t.Dispose();
        _server.Dispose();
    }
}
