namespace Kiv.Content;

/// <summary>
/// An asset is also found by its bare name (file name without extension, no folder), as game code that loads
/// "AudioMix" or "OnClickButton" expects; a name that two assets share finds neither, rather than a guess.
/// </summary>
internal sealed class ShortNames
{
    private readonly Dictionary<string, string?> addressByName = new(StringComparer.Ordinal);

    public void Add(string address)
    {
        var name = AssetAddress.ObjectName(address);
        addressByName[name] = addressByName.ContainsKey(name) ? null : address;
    }

    /// <summary>The one address whose bare name this is; a request with a folder is never a bare name.</summary>
    public bool TryResolve(string request, out string address)
    {
        if (!request.Contains('/') && addressByName.TryGetValue(request, out var found) && found is not null)
        {
            address = found;
            return true;
        }

        address = string.Empty;
        return false;
    }
}
