/*
 * Keeps one decoding function per asset kind in an array indexed by the kind's numeric value. The
 * constructor fills in text, texture and sprite atlas, and Register adds further kinds or replaces
 * a decoder. A ready container passes its bytes to Decode, while a folder load asks Handles first,
 * so that a kind without a decoder is skipped instead of throwing.
 */
using Kiv.Engine;

namespace Kiv.Content;

/// <summary>Turns an asset's stored bytes into its engine object, by kind. Audio kinds are registered by <see cref="AudioAssetDecoders"/>.</summary>
internal sealed class AssetDecoders
{
    /// <summary>
    /// Sized by the count of kinds, so the enum's values must run from 0 without gaps to have a
    /// slot each.
    /// </summary>
    private readonly Func<string, ReadOnlyMemory<byte>, EngineObject>?[] byKind = new Func<string, ReadOnlyMemory<byte>, EngineObject>?[Enum.GetValues<AssetKind>().Length];

    public AssetDecoders()
    {
        byKind[(int)AssetKind.Text] = static (address, bytes) => new TextData(bytes.ToArray(), AssetAddress.ObjectName(address));
        byKind[(int)AssetKind.Texture] = static (address, bytes) => Texture.FromPng(bytes.Span, AssetAddress.ObjectName(address));
        byKind[(int)AssetKind.SpriteAtlas] = static (address, bytes) => SpriteAtlasData.Decode(bytes, AssetAddress.ObjectName(address));
    }

    public void Register(AssetKind kind, Func<string, ReadOnlyMemory<byte>, EngineObject> decoder)
    {
        ArgumentNullException.ThrowIfNull(decoder);
        // The unsigned cast turns a negative kind into a huge number, so one comparison rejects
        // both ends.
        if ((uint)kind >= (uint)byKind.Length) throw new ArgumentOutOfRangeException(nameof(kind), kind, "unknown asset kind");
        byKind[(int)kind] = decoder;
    }

    public bool Handles(AssetKind kind) => (uint)kind < (uint)byKind.Length && byKind[(int)kind] is not null;

    public EngineObject Decode(string address, AssetKind kind, ReadOnlyMemory<byte> bytes)
    {
        var decoder = (uint)kind < (uint)byKind.Length ? byKind[(int)kind] : null;
        if (decoder is null) throw new InvalidOperationException($"no decoder is registered for {kind} assets ('{address}')");
        EngineObject decoded;
        try
        {
            decoded = decoder(address, bytes);
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            throw new InvalidOperationException($"asset '{address}' could not be decoded as {kind}: {e.Message}", e);
        }

        return decoded ?? throw new InvalidOperationException($"the {kind} decoder gave nothing for '{address}'");
    }
}
