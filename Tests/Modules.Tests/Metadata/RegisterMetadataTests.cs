/*
 * Checks the registry that CodeModules.RegisterMetadata fills from assembly images. Each call
 * answers with a MetadataResult code, and a success appears in RegisteredMetadata as an identity
 * of name, version and key token. The tests feed it the boot images, a hand-built assembly and
 * damaged bytes, then inspect both the code and the list. Because the registry is static, it is
 * reset before and after each test.
 */
using System.Reflection;
using Kiv.Modules.Tests.Support;

namespace Kiv.Modules.Tests.Metadata;

public sealed class RegisterMetadataTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance for each test, so this constructor and Dispose surround every
    /// single case, theory rows included.
    /// </summary>
    public RegisterMetadataTests() => CodeModules.ResetForTests();

    public void Dispose() => CodeModules.ResetForTests();

    public static TheoryData<string, MetadataMode> BootImages()
    {
        var data = new TheoryData<string, MetadataMode>();
        foreach (var name in TestImages.BootMetadataNames)
        {
            data.Add(name, MetadataMode.Consistent);
            data.Add(name, MetadataMode.Superset);
        }

        return data;
    }

    [Theory]
    [MemberData(nameof(BootImages))]
    public void EachBootImageRegistersUnderTheIdentityTheLoaderReads(string fileName, MetadataMode mode)
    {
        Assert.Equal(MetadataResult.Ok, CodeModules.RegisterMetadata(TestImages.Read(fileName), mode));

        // The runtime's own reader supplies the expected identity, so no names or versions are
        // written down here.
        var loader = AssemblyName.GetAssemblyName(TestImages.PathOf(fileName));
        var record = Assert.Single(CodeModules.RegisteredMetadata);
        Assert.Equal(loader.Name, record.Name);
        Assert.Equal(loader.Version, record.Version);
        // An unsigned assembly may give a null token; it becomes an empty array and so an empty
        // string, which the record must match.
        Assert.Equal(Convert.ToHexStringLower(loader.GetPublicKeyToken() ?? []), record.PublicKeyToken);
        Assert.True(CodeModules.IsRegistered(Path.GetFileNameWithoutExtension(fileName)));
    }

    [Fact]
    public void TheClassLibraryFacadesKeepTheirStrongNames()
    {
        // Relies on the order of BootMetadataNames: its first three entries must be the class
        // library facades.
        foreach (var name in TestImages.BootMetadataNames[..3])
        {
            CodeModules.RegisterMetadata(TestImages.Read(name), MetadataMode.Superset);
        }

        Assert.All(CodeModules.RegisteredMetadata, r => Assert.Equal("b77a5c561934e089", r.PublicKeyToken));
    }

    /// <summary>
    /// Three passes change the mode each time, and every repeat must still answer Ok. The final
    /// comparison is of whole sequences, so a duplicate, or a record moved by registering it again,
    /// would fail it.
    /// </summary>
    [Fact]
    public void TheBootFlowsEightRegisterInItsOrderAndAgainWithoutDuplicates()
    {
        var expected = TestImages.BootMetadataNames.Select(Path.GetFileNameWithoutExtension).ToArray();
        foreach (var mode in new[] { MetadataMode.Superset, MetadataMode.Consistent, MetadataMode.Superset })
        {
            foreach (var name in TestImages.BootMetadataNames)
            {
                Assert.Equal(MetadataResult.Ok, CodeModules.RegisterMetadata(TestImages.Read(name), mode));
            }
        }

        Assert.Equal(expected, CodeModules.RegisteredMetadata.Select(r => r.Name));
    }

    [Fact]
    public void AHandBuiltAssemblyRegistersWithItsOwnIdentityAndIsNotLoaded()
    {
        Assert.Equal(MetadataResult.Ok, CodeModules.RegisterMetadata(TestImages.Managed(withAssembly: true), MetadataMode.Consistent));

        Assert.Equal(new MetadataIdentity("Handmade", new Version(1, 2, 3, 4), "", ""), Assert.Single(CodeModules.RegisteredMetadata));
        // Lookup ignores case but takes the simple name: "handmade" is found, "Handmade.dll" is
        // not.
        Assert.True(CodeModules.IsRegistered("handmade"));
        Assert.False(CodeModules.IsRegistered("Handmade.dll"));
        // Registering only reads the metadata; the assembly must not show up among those loaded in
        // the process.
        Assert.DoesNotContain(AppDomain.CurrentDomain.GetAssemblies(), a => a.GetName().Name == "Handmade");
    }

    /// <summary>
    /// Two kinds of refusal: bytes that are no complete, well-formed image, even one cut by a
    /// single byte, give NotAnImage, while a readable image without assembly metadata gives
    /// NoMetadata. The images come from functions, so each call builds its own.
    /// </summary>
    public static TheoryData<string, Func<byte[]?>, int> Refusals() => new()
    {
        { "null", () => null, MetadataResult.NotAnImage },
        { "empty", () => [], MetadataResult.NotAnImage },
        { "two bytes of a DOS header", () => "MZ"u8.ToArray(), MetadataResult.NotAnImage },
        { "random bytes", () => TestImages.Random(4096, seed: 17), MetadataResult.NotAnImage },
        { "the headers of an image only", () => TestImages.Cut("Framework.dll", _ => 1024), MetadataResult.NotAnImage },
        { "half an image", () => TestImages.Cut("Framework.dll", n => n / 2), MetadataResult.NotAnImage },
        { "an image less its last byte", () => TestImages.Cut("Framework.dll", n => n - 1), MetadataResult.NotAnImage },
        { "a metadata root claiming more streams than it holds", () => TestImages.WithStreamCountOverflowing("mscorlib.dll"), MetadataResult.NotAnImage },
        { "a native PE", TestImages.Native, MetadataResult.NoMetadata },
        { "metadata without an assembly definition", () => TestImages.Managed(withAssembly: false), MetadataResult.NoMetadata },
    };

    [Theory]
    [MemberData(nameof(Refusals))]
    public void RefusedBytesAnswerTheirOwnCodeAndRecordNothing(string what, Func<byte[]?> image, int expected)
    {
        foreach (var mode in new[] { MetadataMode.Consistent, MetadataMode.Superset })
        {
            // Assert.True is used for its message: a failure then names the case.
            Assert.True(expected == CodeModules.RegisterMetadata(image(), mode), what);
        }

        // Checked after both modes, so neither may leave a partial record behind.
        Assert.Empty(CodeModules.RegisteredMetadata);
    }

    /// <summary>
    /// Values outside the enum reach the method through a cast, which C# does not check. The image
    /// is a good one, so the mode alone must cause the refusal.
    /// </summary>
    [Theory]
    [InlineData(2)]
    [InlineData(7)]
    [InlineData(-1)]
    public void AnUnknownModeIsRefusedEvenForAGoodImage(int mode)
    {
        Assert.Equal(MetadataResult.UnknownMode, CodeModules.RegisterMetadata(TestImages.Read("Framework.dll"), (MetadataMode)mode));

        Assert.Empty(CodeModules.RegisteredMetadata);
    }

    /// <summary>
    /// Callers can tell the refusals apart only while the codes differ from each other and from Ok.
    /// </summary>
    [Fact]
    public void EveryRefusalHasADistinctNonZeroCode()
    {
        int[] refusals = [MetadataResult.NotAnImage, MetadataResult.NoMetadata, MetadataResult.UnknownMode];

        Assert.DoesNotContain(MetadataResult.Ok, refusals);
        Assert.Equal(refusals.Length, refusals.Distinct().Count());
    }
}
