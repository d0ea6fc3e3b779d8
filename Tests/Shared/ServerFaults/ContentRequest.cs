namespace Kiv.Testing;

/// <summary>What a fault plan is told about a request before it is answered.</summary>
/// <param name="Path">The URL path, unescaped, e.g. "/CDN/PC/DefaultPackage/v1.0/DefaultPackage.version".</param>
/// <param name="Query">The query string with its '?', or empty.</param>
/// <param name="Range">The Range header as sent, or null.</param>
public sealed record ContentRequest(string Method, string Path, string Query, string? Range);
