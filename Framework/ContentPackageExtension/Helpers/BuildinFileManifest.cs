using Kiv.Content;
using Kiv.Engine;

/// <summary>The app's built-in package files: package, file name and CRC text of each, as the package build wrote them.</summary>
public sealed class BuildinFileManifest : DataObject
{
    /// <summary>The name the app carries this asset under among its built-in resources.</summary>
    public const string ResourceName = "BuildinFileManifest";

    public List<Element> BuildinFiles = new();

    [Serializable]
    public sealed class Element
    {
        public string PackageName = string.Empty;
        public string FileName = string.Empty;
        public string FileCRC32 = string.Empty;
    }

    /// <summary>Registers the list the package build left among the world's built-in files, read on first load; none when it is absent.</summary>
    public static void Register(World world)
    {
        var path = Path.Combine(world.Settings.BuiltinDataPath, ContentNames.BuiltinRootFolder, ContentNames.BuiltinFileList);
        world.Resources.AddLazy(ResourceName, () => File.Exists(path) ? FromList(File.ReadAllBytes(path)) : null);
    }

    public static BuildinFileManifest FromList(ReadOnlySpan<byte> json)
    {
        var manifest = new BuildinFileManifest { Name = ResourceName };
        foreach (var record in BuiltinFileList.Decode(json))
        {
            manifest.BuildinFiles.Add(new Element { PackageName = record.PackageName, FileName = record.FileName, FileCRC32 = record.FileCRC32 });
        }

        return manifest;
    }
}
