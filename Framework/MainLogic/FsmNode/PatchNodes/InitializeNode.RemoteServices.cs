using Kiv.Content;

public sealed partial class InitializeNode
{
    /// <summary>A package file's address: a root, "/" and the file name, joined as they stand.</summary>
    private sealed class RemoteServices : IRemoteFileLocator
    {
        private readonly string defaultHostServer;
        private readonly string fallBackHostServer;

        public RemoteServices(string defaultHostServer, string fallBackHostServer)
        {
            this.defaultHostServer = defaultHostServer;
            this.fallBackHostServer = fallBackHostServer;
        }

        public string GetRemoteMainURL(string fileName) => $"{fallBackHostServer}/{fileName}";

        public string GetRemoteFallbackURL(string fileName) => $"{defaultHostServer}/{fileName}";
    }
}
