using Kiv.Content;
using Kiv.Engine;

/// <summary>Answers whether a package file ships inside the app, from the built-in file manifest indexed once per process.</summary>
public sealed class StreamingAssetsHelper
{
    private static bool _isInit;
    private static readonly Dictionary<string, PackageQuery> _packages = new(10);

    private sealed class PackageQuery
    {
        public readonly Dictionary<string, BuildinFileManifest.Element> Elements = new(1000);
    }

    /// <summary>Builds the index once; the flag goes up first, so a missing or faulty manifest is never read again.</summary>
    public static void Init()
    {
        if (_isInit) return;
        _isInit = true;
        var manifest = World.Current.Resources.Load<BuildinFileManifest>(BuildinFileManifest.ResourceName);
        if (manifest is null) return;
        foreach (var element in manifest.BuildinFiles)
        {
            if (!_packages.TryGetValue(element.PackageName, out var query))
            {
                query = new PackageQuery();
                _packages.Add(element.PackageName, query);
            }

            query.Elements.Add(element.FileName, element);
        }
    }

    public static bool FileExists(string packageName, string fileName, string fileCRC32)
    {
        if (!_isInit) Init();
        if (!_packages.TryGetValue(packageName, out var query)) return false;
        if (!query.Elements.TryGetValue(fileName, out var element)) return false;
        return !GameQueryServices.CompareFileCRC || string.Equals(element.FileCRC32, fileCRC32, StringComparison.Ordinal);
    }

    internal static void ResetForTests()
    {
        _isInit = false;
        _packages.Clear();
    }
}

/// <summary>The built-in query service the host and web modes hand the package.</summary>
public class GameQueryServices : IBuiltinFileQuery
{
    public static bool CompareFileCRC = false;

    public bool Query(string packageName, string fileName, string fileCRC) => StreamingAssetsHelper.FileExists(packageName, fileName, fileCRC);
}
