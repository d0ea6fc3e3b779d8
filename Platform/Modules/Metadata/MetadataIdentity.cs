namespace Kiv.Modules;

/// <summary>Who a registered metadata image says it is; the token is lower-case hex, empty when the assembly is not strong-named.</summary>
public sealed record MetadataIdentity(string Name, Version Version, string Culture, string PublicKeyToken)
{
    public override string ToString() => $"{Name}, {Version}, {(Culture.Length == 0 ? "neutral" : Culture)}, {(PublicKeyToken.Length == 0 ? "null" : PublicKeyToken)}";
}
