/*
 * Opens the bundle file as a BundleStream, so bytes are unscrambled as the loader reads them and
 * no plain copy is written.
 */
using Kiv.Content;

public sealed partial class InitializeNode
{
    /// <summary>Loads a scrambled bundle through a <see cref="BundleStream"/>, which the package owns from then on.</summary>
    private sealed class FileStreamDecryption : IBundleDecryptor
    {
        public ContentBundle LoadAssetBundle(BundleFileInfo fileInfo, out Stream? managedStream)
        {
            // The name means the nested InitializeNode.BundleStream here. FileShare.Read lets
            // other readers open the same file meanwhile.
            var stream = new BundleStream(fileInfo.LoadPath, FileMode.Open, FileAccess.Read, FileShare.Read);
            // The loader and the caller get the same stream; nothing here disposes it.
            managedStream = stream;
            return ContentBundle.LoadFromStream(stream, fileInfo.ContentCRC, GetManagedReadBufferSize());
        }

        public BundleLoadRequest LoadAssetBundleAsync(BundleFileInfo fileInfo, out Stream? managedStream)
        {
            var stream = new BundleStream(fileInfo.LoadPath, FileMode.Open, FileAccess.Read, FileShare.Read);
            managedStream = stream;
            return ContentBundle.LoadFromStreamAsync(stream, fileInfo.ContentCRC, GetManagedReadBufferSize());
        }

        private static uint GetManagedReadBufferSize() => 1024;
    }
}
