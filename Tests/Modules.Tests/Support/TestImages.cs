using System.Collections.Immutable;
using System.Reflection;
using System.Reflection.Metadata;
using System.Reflection.Metadata.Ecma335;
using System.Reflection.PortableExecutable;

namespace Kiv.Modules.Tests.Support;

/// <summary>Assembly images the tests read from disk or build by hand.</summary>
internal static class TestImages
{
    /// <summary>The file names whose metadata the boot flow registers, in its order.</summary>
    public static readonly string[] BootMetadataNames =
    [
        "mscorlib.dll", "System.dll", "System.Core.dll",
        "Kiv.Engine.UI.dll", "Kiv.Engine.Text.dll", "Kiv.Content.dll", "Kiv.Tasks.dll", "Framework.dll",
    ];

    private static readonly string RuntimeFolder = Path.GetDirectoryName(typeof(object).Assembly.Location)!;

    /// <summary>The class library's facades come from the runtime folder, our own assemblies from beside the tests.</summary>
    public static string PathOf(string fileName)
    {
        var beside = Path.Combine(AppContext.BaseDirectory, fileName);
        return File.Exists(beside) ? beside : Path.Combine(RuntimeFolder, fileName);
    }

    public static byte[] Read(string fileName) => File.ReadAllBytes(PathOf(fileName));

    /// <summary>The test module, copied beside the tests under a name the loader never probes.</summary>
    public static byte[] Module() => File.ReadAllBytes(Path.Combine(AppContext.BaseDirectory, "modules", "Kiv.Modules.Tests.Module.dll.bytes"));

    /// <summary>A well-formed PE file with one code section and no CLI header: what a native library looks like.</summary>
    public static byte[] Native()
    {
        var blob = new BlobBuilder();
        new NativeImageBuilder().Serialize(blob);
        return blob.ToArray();
    }

    /// <summary>A managed image with metadata; without an assembly row it is a bare module.</summary>
    public static byte[] Managed(bool withAssembly)
    {
        var metadata = new MetadataBuilder();
        metadata.AddModule(0, metadata.GetOrAddString("Handmade.dll"), metadata.GetOrAddGuid(new Guid(7, 1, 1, 0, 0, 0, 0, 0, 0, 0, 1)), default, default);
        if (withAssembly)
        {
            metadata.AddAssembly(metadata.GetOrAddString("Handmade"), new Version(1, 2, 3, 4), default, default, default, AssemblyHashAlgorithm.Sha1);
        }

        metadata.AddTypeDefinition(default, default, metadata.GetOrAddString("<Module>"), default,
            MetadataTokens.FieldDefinitionHandle(1), MetadataTokens.MethodDefinitionHandle(1));
        var blob = new BlobBuilder();
        new ManagedPEBuilder(PEHeaderBuilder.CreateLibraryHeader(), new MetadataRootBuilder(metadata), new BlobBuilder())
            .Serialize(blob);
        return blob.ToArray();
    }

    /// <summary>A real image whose metadata root claims tens of thousands of streams.</summary>
    public static byte[] WithStreamCountOverflowing(string fileName)
    {
        var image = Read(fileName);
        int root;
        using (var pe = new PEReader(new MemoryStream(image))) root = pe.PEHeaders.MetadataStartOffset;
        // Root: signature, versions, reserved (12 bytes), version length, version text, flags (2), stream count (2).
        var versionLength = BitConverter.ToInt32(image, root + 12);
        image[root + 16 + versionLength + 3] = 0xFF;
        return image;
    }

    public static byte[] Cut(string fileName, Func<int, int> keep)
    {
        var image = Read(fileName);
        return image[..keep(image.Length)];
    }

    public static byte[] Random(int length, int seed)
    {
        var bytes = new byte[length];
        new Random(seed).NextBytes(bytes);
        return bytes;
    }

    private sealed class NativeImageBuilder() : PEBuilder(new PEHeaderBuilder(Machine.Amd64, imageCharacteristics: Characteristics.ExecutableImage | Characteristics.Dll), deterministicIdProvider: null)
    {
        private const SectionCharacteristics Code =
            SectionCharacteristics.ContainsCode | SectionCharacteristics.MemRead | SectionCharacteristics.MemExecute;

        protected override ImmutableArray<Section> CreateSections() => [new Section(".text", Code)];

        protected override BlobBuilder SerializeSection(string name, SectionLocation location)
        {
            var code = new BlobBuilder();
            code.WriteBytes(0xC3, 16);
            return code;
        }

        protected override PEDirectoriesBuilder GetDirectories() => new();
    }
}
