namespace Kiv.Content;

/// <summary>One bundle's stored bytes and its manifest entry.</summary>
internal sealed record BuiltBundle(BundleEntry Entry, byte[] Stored);
