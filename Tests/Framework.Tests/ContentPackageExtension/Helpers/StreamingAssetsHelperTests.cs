/*
 * Checks whether StreamingAssetsHelper finds a file in the built-in index, asked directly or
 * through GameQueryServices. The index and the CRC switch are static, so they are reset around
 * each test. A manifest counts only if AddManifest runs before the first query or Init, because
 * that call fixes the index until the next reset.
 */
namespace Kiv.Framework.Tests.ContentPackageExtension.Helpers;

/// <summary>The built-in file index: built once from the manifest resource, answering by package, file and (optionally) CRC text.</summary>
public sealed class StreamingAssetsHelperTests : FrameworkTest
{
    public StreamingAssetsHelperTests() => StreamingAssetsHelper.ResetForTests();

    public override void Dispose()
    {
        StreamingAssetsHelper.ResetForTests();
        // The constructor does not set this switch, so a row that turned it on would otherwise
        // leave later tests comparing CRCs.
        GameQueryServices.CompareFileCRC = false;
        base.Dispose();
    }

    public static TheoryData<bool, string, string, string, bool> Queries => new()
    {
        { false, "DefaultPackage", "a.bundle", "ABCD1234", true },
        { false, "DefaultPackage", "a.bundle", "whatever", true },
        { true, "DefaultPackage", "a.bundle", "ABCD1234", true },
        { true, "DefaultPackage", "a.bundle", "abcd1234", false },
        { false, "DefaultPackage", "missing.bundle", "ABCD1234", false },
        { false, "OtherPackage", "a.bundle", "ABCD1234", false },
        { false, "Extra", "b.bundle", "0", true },
    };

    /// <summary>
    /// With the switch off even "whatever" matches; with it on "abcd1234" fails against "ABCD1234",
    /// because the comparison respects case. The OtherPackage row shows that a file name counts
    /// only within its own package.
    /// </summary>
    [Theory]
    [MemberData(nameof(Queries))]
    public void A_query_answers_by_package_file_and_only_when_asked_by_the_exact_CRC_text(bool compare, string package, string file, string crc, bool expected)
    {
        AddManifest(("DefaultPackage", "a.bundle", "ABCD1234"), ("Extra", "b.bundle", "0"));
        GameQueryServices.CompareFileCRC = compare;

        Assert.Equal(expected, new GameQueryServices().Query(package, file, crc));
    }

    [Fact]
    public void The_index_is_built_by_the_first_query_and_never_again()
    {
        AddManifest(("DefaultPackage", "a.bundle", "1"));
        Assert.True(StreamingAssetsHelper.FileExists("DefaultPackage", "a.bundle", "1"));

        AddManifest(("DefaultPackage", "b.bundle", "2"));
        // Neither this explicit Init nor the queries below may pick up the second manifest, as the
        // first query has already built the index.
        StreamingAssetsHelper.Init();

        Assert.False(StreamingAssetsHelper.FileExists("DefaultPackage", "b.bundle", "2"));
        Assert.True(StreamingAssetsHelper.FileExists("DefaultPackage", "a.bundle", "1"));
    }

    [Fact]
    public void Without_a_manifest_every_query_answers_false_even_after_one_appears()
    {
        // This miss already settles the index as empty, which is why the manifest added next
        // changes nothing.
        Assert.False(StreamingAssetsHelper.FileExists("DefaultPackage", "a.bundle", "1"));

        AddManifest(("DefaultPackage", "a.bundle", "1"));

        Assert.False(StreamingAssetsHelper.FileExists("DefaultPackage", "a.bundle", "1"));
    }

    [Fact]
    public void A_repeated_file_name_stops_the_index_there_and_it_is_not_built_again()
    {
        AddManifest(("DefaultPackage", "a.bundle", "1"), ("DefaultPackage", "a.bundle", "2"), ("DefaultPackage", "c.bundle", "3"));

        // The second "a.bundle" throws after the first was stored and before "c.bundle" is
        // reached. The index still counts as built, so the queries below answer from that partial
        // content and do not throw again.
        Assert.Throws<ArgumentException>(StreamingAssetsHelper.Init);

        Assert.True(StreamingAssetsHelper.FileExists("DefaultPackage", "a.bundle", "1"));
        Assert.False(StreamingAssetsHelper.FileExists("DefaultPackage", "c.bundle", "3"));
    }

    private void AddManifest(params (string Package, string File, string Crc)[] files)
    {
        var manifest = new BuildinFileManifest { Name = BuildinFileManifest.ResourceName };
        foreach (var (package, file, crc) in files)
        {
            manifest.BuildinFiles.Add(new BuildinFileManifest.Element { PackageName = package, FileName = file, FileCRC32 = crc });
        }

        World.Resources.Add(BuildinFileManifest.ResourceName, manifest);
    }
}
