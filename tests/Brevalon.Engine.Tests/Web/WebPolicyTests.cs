namespace Brevalon.Engine.Tests.Web;

public class WebPolicyTests
{
    [Theory]
    [InlineData("https://example.org/api/", false, true)]
    [InlineData("https://127.0.0.1:8443/x", false, true)]
    [InlineData("http://127.0.0.1:8080/x", false, false)]
    [InlineData("http://127.0.0.1:8080/x", true, true)]
    [InlineData("http://localhost:8080/x", true, true)]
    [InlineData("http://[::1]:8080/x", true, true)]
    [InlineData("http://example.org/x", true, false)]
    [InlineData("http://10.0.0.1/x", true, false)]
    [InlineData("ftp://127.0.0.1/x", true, false)]
    [InlineData("file:///etc/passwd", true, false)]
    public void Only_https_and_when_allowed_loopback_http_are_fetched(string address, bool loopbackHttp, bool fetched)
    {
        var policy = WebPolicy.Default with { AllowLoopbackHttp = loopbackHttp };

        // Refusal gives null for an allowed address and otherwise a reason.
        Assert.Equal(fetched, policy.Refusal(new Uri(address)) is null);
    }

    [Fact]
    public void A_refused_or_malformed_address_is_a_finished_request_with_the_reason()
    {
        // The full name is needed because Web alone would mean this test's own namespace. No
        // waiting follows: such requests are done when returned.
        using var refused = Brevalon.Engine.Web.Get("http://example.org/avatar.png");
        using var malformed = Brevalon.Engine.Web.Get("not an address");

        Assert.True(refused.IsDone);
        Assert.Contains("only https", refused.Error);
        Assert.Empty(refused.Body);
        Assert.True(malformed.IsDone);
        Assert.Contains("not a web address", malformed.Error);
    }
}
