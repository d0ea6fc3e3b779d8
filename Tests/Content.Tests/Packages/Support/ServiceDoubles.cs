namespace Kiv.Content.Tests.Packages;

/// <summary>Root + "/" + file name, as the game's remote service builds addresses; the roots may be moved (a server gone down).</summary>
internal sealed class RootLocator(string mainRoot, string? fallbackRoot = null) : IRemoteFileLocator
{
    public string MainRoot { get; set; } = mainRoot;

    public string FallbackRoot { get; set; } = fallbackRoot ?? mainRoot;

    public string GetRemoteMainURL(string fileName) => MainRoot + "/" + fileName;

    public string GetRemoteFallbackURL(string fileName) => FallbackRoot + "/" + fileName;
}

/// <summary>Answers from the built-in file list the fixture wrote, comparing the CRC text exactly.</summary>
internal sealed class ListQuery(string builtinDataPath) : IBuiltinFileQuery
{
    private readonly List<BuiltinFileRecord> records = File.Exists(PackageFixture.BuiltinListPath(builtinDataPath))
        ? BuiltinFileList.Decode(File.ReadAllBytes(PackageFixture.BuiltinListPath(builtinDataPath)))
        : new();

    public List<(string File, string Crc)> Asked { get; } = new();

    public bool Query(string packageName, string fileName, string fileCRC)
    {
        Asked.Add((fileName, fileCRC));
        return records.Any(r => r.PackageName == packageName && r.FileName == fileName && r.FileCRC32 == fileCRC);
    }
}

/// <summary>The game's way to read a scrambled bundle: a file stream that unscrambles what its buffer read delivers.</summary>
internal sealed class XorFileDecryptor : IBundleDecryptor
{
    public List<Stream> HandedOut { get; } = new();

    public ContentBundle LoadAssetBundle(BundleFileInfo fileInfo, out Stream? managedStream)
    {
        var stream = new XorStream(fileInfo.LoadPath);
        managedStream = stream;
        HandedOut.Add(stream);
        return ContentBundle.LoadFromStream(stream, fileInfo.ContentCRC, 1024);
    }

    public BundleLoadRequest LoadAssetBundleAsync(BundleFileInfo fileInfo, out Stream? managedStream)
    {
        var stream = new XorStream(fileInfo.LoadPath);
        managedStream = stream;
        HandedOut.Add(stream);
        return ContentBundle.LoadFromStreamAsync(stream, fileInfo.ContentCRC, 1024);
    }

    private sealed class XorStream(string path) : FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read)
    {
        public override int Read(byte[] array, int offset, int count)
        {
            var n = base.Read(array, offset, count);
            BundleScramble.Apply(array.AsSpan(offset, n), BundleScramble.DefaultKey);
            return n;
        }
    }
}

/// <summary>A decryption service that cannot decrypt, like the one offline mode is given.</summary>
internal sealed class RefusingDecryptor : IBundleDecryptor
{
    public ContentBundle LoadAssetBundle(BundleFileInfo fileInfo, out Stream? managedStream) => throw new NotImplementedException();

    public BundleLoadRequest LoadAssetBundleAsync(BundleFileInfo fileInfo, out Stream? managedStream) => throw new NotImplementedException();
}
