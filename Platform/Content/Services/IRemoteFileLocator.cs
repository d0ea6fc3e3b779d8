namespace Kiv.Content;

/// <summary>Tells where a package file is fetched from; the game supplies it when a package is set up.</summary>
public interface IRemoteFileLocator
{
    string GetRemoteMainURL(string fileName);

    string GetRemoteFallbackURL(string fileName);
}
