/*
 * Loads a bundle directly from its file, telling the loader to start 32 bytes in, so the content
 * passes through no managed stream. Both load paths therefore set managedStream to null, which
 * leaves the caller nothing to close.
 */
using Kiv.Content;

public sealed partial class InitializeNode
{
    /// <summary>A bundle stored 32 bytes into its file; no mode is given this one.</summary>
    private sealed class FileOffsetDecryption : IBundleDecryptor
    {
        ContentBundle IBundleDecryptor.LoadAssetBundle(BundleFileInfo fileInfo, out Stream? managedStream)
        {
            managedStream = null;
            return ContentBundle.LoadFromFile(fileInfo.LoadPath, fileInfo.ContentCRC, GetFileOffset());
        }

        BundleLoadRequest IBundleDecryptor.LoadAssetBundleAsync(BundleFileInfo fileInfo, out Stream? managedStream)
        {
            managedStream = null;
            return ContentBundle.LoadFromFileAsync(fileInfo.LoadPath, fileInfo.ContentCRC, GetFileOffset());
        }

        private static ulong GetFileOffset() => 32;
    }
}
