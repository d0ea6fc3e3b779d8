/*
 * Pins down which addresses UrlPolicy.Check lets through: https to a named host, and plain http
 * only for loopback. A good address passes by not throwing; a refused one throws
 * ContentFetchException with the reason.
 */
namespace Kiv.Content.Tests.Downloads;

public sealed class UrlPolicyTests
{
    [Theory]
    [InlineData("https://cdn.example.com/CDN/PC/DefaultPackage/v1.0/a.bundle")]
    [InlineData("http://127.0.0.1:5000/a")]
    [InlineData("http://127.8.9.10/a")]
    [InlineData("http://localhost:8080/a")]
    [InlineData("http://LOCALHOST/a")]
    [InlineData("http://[::1]:5000/a")]
    public void Https_anywhere_and_http_on_loopback_pass(string url) => UrlPolicy.Check(url);

    /// <summary>
    /// The host counts as a whole, so 127.0.0.1.example.com is refused despite how it begins. The
    /// scheme is judged too: ftp fails even on loopback.
    /// </summary>
    [Theory]
    [InlineData("http://cdn.example.com/a", "https is required")]
    [InlineData("http://127.0.0.1.example.com/a", "https is required")]
    [InlineData("http://localhost.example.com/a", "https is required")]
    [InlineData("http://10.0.0.1/a", "https is required")]
    [InlineData("http://[::2]/a", "https is required")]
    [InlineData("ftp://127.0.0.1/a", "not an http or https address")]
    [InlineData("file:///etc/passwd", "not an http or https address")]
    [InlineData("CDN/PC/a.bundle", "not an http or https address")]
    [InlineData("", "not an http or https address")]
    public void Anything_else_is_refused_before_a_request_is_made(string url, string why)
    {
        var e = Assert.Throws<ContentFetchException>(() => UrlPolicy.Check(url));
        Assert.Contains(why, e.Message);
    }
}
