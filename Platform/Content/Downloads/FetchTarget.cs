namespace Kiv.Content;

/// <summary>One bundle to fetch: its manifest entry, its two addresses, the cache it goes into and the client to fetch it with.</summary>
internal sealed record FetchTarget(BundleEntry Entry, string MainUrl, string FallbackUrl, PackageCache Cache, HttpClient Http);
