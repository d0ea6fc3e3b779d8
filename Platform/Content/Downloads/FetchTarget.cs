namespace Kiv.Content;

/// <summary>One bundle to fetch: its manifest entry, its two addresses and the cache it goes into.</summary>
internal sealed record FetchTarget(BundleEntry Entry, string MainUrl, string FallbackUrl, PackageCache Cache);
