/*
 * Check turns an address into an absolute Uri, or throws ContentFetchException for anything but
 * https or loopback http.
 */
using System.Net;

namespace Kiv.Content;

/// <summary>Files are fetched over https; plain http only from this machine (loopback), where nobody sits in between.</summary>
internal static class UrlPolicy
{
    public static Uri Check(string? url)
    {
        if (!Uri.TryCreate(url, UriKind.Absolute, out var uri) || (uri.Scheme != Uri.UriSchemeHttps && uri.Scheme != Uri.UriSchemeHttp))
        {
            throw new ContentFetchException($"'{url}' is not an http or https address");
        }

        if (uri.Scheme == Uri.UriSchemeHttp && !IsLoopback(uri))
        {
            throw new ContentFetchException($"refusing '{url}': https is required except for loopback addresses");
        }

        return uri;
    }

    public static bool IsLoopback(Uri uri)
    {
        if (string.Equals(uri.IdnHost, "localhost", StringComparison.OrdinalIgnoreCase)) return true;
        // No name is looked up: a loopback IP literal counts, but a host name other than localhost
        // does not, even if it resolves to this machine.
        return IPAddress.TryParse(uri.IdnHost, out var address) && IPAddress.IsLoopback(address);
    }
}
