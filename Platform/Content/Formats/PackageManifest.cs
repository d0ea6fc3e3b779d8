namespace Kiv.Content;

/// <summary>The list of a package version's bundles and assets. Signed by the builder; trusted only after the check.</summary>
public sealed class PackageManifest
{
    public const int CurrentFormat = 1;

    public int FormatVersion { get; set; } = CurrentFormat;
    public string PackageName { get; set; } = string.Empty;
    public string PackageVersion { get; set; } = string.Empty;
    public List<BundleEntry> Bundles { get; set; } = new();
    public List<AssetEntry> Assets { get; set; } = new();
}

/// <summary>One bundle file of a package.</summary>
public sealed class BundleEntry
{
    /// <summary>Logical name, stable across versions (e.g. "mainworld_codes").</summary>
    public string BundleName { get; set; } = string.Empty;

    /// <summary>Stored file name; carries the content hash, so one name always means one content.</summary>
    public string FileName { get; set; } = string.Empty;

    /// <summary>Size of the stored (possibly scrambled) file in bytes.</summary>
    public long FileSize { get; set; }

    /// <summary>CRC-32 of the stored bytes as 8 lower-case hex digits: the text the built-in query compares.</summary>
    public string FileCRC { get; set; } = string.Empty;

    /// <summary>SHA-256 of the stored bytes, 64 lower-case hex digits: what a download must match.</summary>
    public string FileHash { get; set; } = string.Empty;

    /// <summary>CRC-32 of the bundle archive's bytes before scrambling: what the bundle loader checks.</summary>
    public uint ContentCRC { get; set; }

    /// <summary>True when the stored file is scrambled and must be loaded through the decryption service.</summary>
    public bool Encrypted { get; set; }
}

/// <summary>One addressable asset and the bundle that holds it.</summary>
public sealed class AssetEntry
{
    /// <summary>The load address, a path from the content root (e.g. "Assets/AssetPackage/MainWorld/Codes/HotUpdate.dll.bytes").</summary>
    public string Address { get; set; } = string.Empty;

    public AssetKind Kind { get; set; }

    /// <summary>Index into <see cref="PackageManifest.Bundles"/>.</summary>
    public int BundleIndex { get; set; }
}
