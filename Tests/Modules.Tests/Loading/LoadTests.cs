/*
 * Loads a compiled module from bytes with CodeModules.Load and checks its ties to the host. The
 * module's Start reads and writes ModuleProbe, so its reply reaches the test only if both use the
 * same copy of that class.
 */
using System.Runtime.Loader;
using Kiv.Modules.Tests.Shared;
using Kiv.Modules.Tests.Support;

namespace Kiv.Modules.Tests.Loading;

public sealed class LoadTests
{
    [Fact]
    public void AModuleFromBytesSharesTheHostsStaticState()
    {
        var module = CodeModules.Load(TestImages.Module());
        ModuleProbe.Greeting = "host";
        // Cleared first, because a reply left in the static property by an earlier run would pass
        // the check.
        ModuleProbe.Reply = "";

        module.GetType("HotUpdateStart")!.GetMethod("Start")!.Invoke(null, null);

        Assert.Equal("module heard host", ModuleProbe.Reply);
    }

    [Fact]
    public void AModuleFromBytesHasNoFileAndAContextOfItsOwn()
    {
        var module = CodeModules.Load(TestImages.Module());

        Assert.Equal("", module.Location);
        Assert.NotSame(AssemblyLoadContext.Default, AssemblyLoadContext.GetLoadContext(module));
        // No file of that name lies beside the tests, so the module can only have come from the
        // bytes.
        Assert.False(File.Exists(Path.Combine(AppContext.BaseDirectory, module.GetName().Name + ".dll")));
    }

    public static TheoryData<Func<byte[]>, Type> Faults() => new()
    {
        { () => null!, typeof(ArgumentNullException) },
        { () => [], typeof(BadImageFormatException) },
        { () => TestImages.Random(4096, seed: 3), typeof(BadImageFormatException) },
        { TestImages.Native, typeof(BadImageFormatException) },
    };

    [Theory]
    [MemberData(nameof(Faults))]
    public void BytesThatAreNotAModuleRaise(Func<byte[]> image, Type expected)
    {
        Assert.Throws(expected, () => CodeModules.Load(image()));
    }
}
