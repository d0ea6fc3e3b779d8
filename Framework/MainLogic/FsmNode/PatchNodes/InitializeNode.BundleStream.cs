public sealed partial class InitializeNode
{
    /// <summary>The scrambled-bundle stream the decryption services open; the same reading as the top-level one.</summary>
    public sealed class BundleStream : global::BundleStream
    {
        public new const byte KEY = global::BundleStream.KEY;

        public BundleStream(string path, FileMode mode, FileAccess access, FileShare share)
            : base(path, mode, access, share)
        {
        }

        public BundleStream(string path, FileMode mode)
            : base(path, mode)
        {
        }
    }
}
