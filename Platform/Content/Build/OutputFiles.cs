namespace Kiv.Content;

/// <summary>Writes build output so a reader never sees half a file, and leaves identical files untouched.</summary>
internal static class OutputFiles
{
    public static void Write(string path, byte[] bytes)
    {
        if (File.Exists(path) && new FileInfo(path).Length == bytes.Length && File.ReadAllBytes(path).AsSpan().SequenceEqual(bytes)) return;
        AtomicFile.Write(path, bytes);
    }
}
