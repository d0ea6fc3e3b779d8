/*
 * Both load methods hand the request to a new FileStreamDecryption, so the offline and host modes
 * read bundles by the same code, and a change there affects both. No state is kept between calls,
 * and the stream that comes out through managedStream is the one the delegate opened.
 */
using Kiv.Content;

public sealed partial class InitializeNode
{
    /// <summary>The offline mode's decryption service: scrambled bundles load through a <see cref="BundleStream"/> as in host mode.</summary>
    private sealed class GameDecryptionServices : IBundleDecryptor
    {
        public ContentBundle LoadAssetBundle(BundleFileInfo fileInfo, out Stream? managedStream) =>
            new FileStreamDecryption().LoadAssetBundle(fileInfo, out managedStream);

        public BundleLoadRequest LoadAssetBundleAsync(BundleFileInfo fileInfo, out Stream? managedStream) =>
            new FileStreamDecryption().LoadAssetBundleAsync(fileInfo, out managedStream);

        public uint GetManagedReadBufferSize() => 1024;

        public ulong LoadFromFileOffset(BundleFileInfo fileInfo) => 32;

        public byte[] LoadFromMemory(BundleFileInfo fileInfo) => throw new NotImplementedException();

        public Stream LoadFromStream(BundleFileInfo fileInfo) => new MemoryStream();
    }
}
