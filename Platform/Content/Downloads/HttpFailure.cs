using System.Globalization;

namespace Kiv.Content;

/// <summary>The error texts of failed fetches, one wording everywhere.</summary>
internal static class HttpFailure
{
    public static string Status(string url, HttpResponseMessage response) =>
        $"{url} answered HTTP {(int)response.StatusCode} ({response.ReasonPhrase})";

    public static string TimedOut(string url, TimeSpan timeout) =>
        $"{url} did not answer within {timeout.TotalSeconds.ToString("0.###", CultureInfo.InvariantCulture)} s";

    public static string Transport(string url, Exception e) => $"request to {url} failed: {e.Message}";
}
