namespace Kiv.Content;

/// <summary>Loads a bundle whose stored file is scrambled. A stream handed out belongs to the package from then on.</summary>
public interface IBundleDecryptor
{
    ContentBundle LoadAssetBundle(BundleFileInfo fileInfo, out Stream? managedStream);

    BundleLoadRequest LoadAssetBundleAsync(BundleFileInfo fileInfo, out Stream? managedStream);
}

/// <summary>What a decryptor is told about the bundle to load: its name, where its stored file is, and the CRC its unscrambled bytes must have.</summary>
public readonly record struct BundleFileInfo(string BundleName, string LoadPath, uint ContentCRC);
