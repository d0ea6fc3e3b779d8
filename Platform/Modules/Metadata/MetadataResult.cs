namespace Kiv.Modules;

/// <summary>Result codes of <see cref="CodeModules.RegisterMetadata"/>: 0 registers, each refusal has its own code.</summary>
public static class MetadataResult
{
    public const int Ok = 0;

    /// <summary>Null, empty, not a PE file, or a PE file cut short or malformed.</summary>
    public const int NotAnImage = 1;

    /// <summary>A well-formed PE file without CLI metadata or without an assembly definition (native code, a bare module).</summary>
    public const int NoMetadata = 2;

    /// <summary>A mode outside <see cref="MetadataMode"/>.</summary>
    public const int UnknownMode = 3;
}
