using System.Reflection.Metadata;
using System.Reflection.PortableExecutable;
using System.Runtime.InteropServices;
using System.Security.Cryptography;

namespace Kiv.Modules;

/// <summary>Reads who an assembly image is from its bytes alone: headers and metadata tables, never its code.</summary>
internal static class MetadataImage
{
    /// <summary>Returns a <see cref="MetadataResult"/> code; the identity is set only with <see cref="MetadataResult.Ok"/>.</summary>
    public static int TryReadIdentity(byte[]? image, out MetadataIdentity? identity)
    {
        identity = null;
        if (image is null || image.Length == 0) return MetadataResult.NotAnImage;
        try
        {
            // A view over the caller's array, not a copy: it is read only within this call.
            using var pe = new PEReader(ImmutableCollectionsMarshal.AsImmutableArray(image));
            if (!SectionsFit(pe.PEHeaders, image.Length)) return MetadataResult.NotAnImage;
            if (!pe.HasMetadata) return MetadataResult.NoMetadata;
            var reader = pe.GetMetadataReader();
            if (!reader.IsAssembly) return MetadataResult.NoMetadata;
            identity = Identity(reader);
            return MetadataResult.Ok;
        }
        catch (Exception e) when (e is BadImageFormatException or OverflowException)
        {
            // The reader overflows, instead of refusing, on a metadata root that claims more streams than it holds.
            return MetadataResult.NotAnImage;
        }
    }

    // The headers alone parse on a file cut short inside its sections; the section table says how long it must be.
    private static bool SectionsFit(PEHeaders headers, int length)
    {
        foreach (var section in headers.SectionHeaders)
        {
            if ((long)section.PointerToRawData + section.SizeOfRawData > length) return false;
        }

        return true;
    }

    private static MetadataIdentity Identity(MetadataReader reader)
    {
        var definition = reader.GetAssemblyDefinition();
        return new MetadataIdentity(
            reader.GetString(definition.Name),
            definition.Version,
            reader.GetString(definition.Culture),
            Token(reader.GetBlobBytes(definition.PublicKey)));
    }

    // The token of a strong name is the last eight bytes of the key's SHA-1, in reverse order.
    private static string Token(byte[] publicKey)
    {
        if (publicKey.Length == 0) return "";
        var hash = SHA1.HashData(publicKey);
        var token = hash.AsSpan(hash.Length - 8).ToArray();
        Array.Reverse(token);
        return Convert.ToHexStringLower(token);
    }
}
