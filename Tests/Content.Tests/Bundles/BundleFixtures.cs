/*
 * Supplies sample bundle entries and the check that a loaded bundle gives back the same addresses,
 * kinds and bytes.
 */
namespace Kiv.Content.Tests.Bundles;

internal static class BundleFixtures
{
    /// <summary>
    /// Includes an empty asset and a non-ASCII name as edge cases. A large bigSize forces a load to
    /// take several steps.
    /// </summary>
    public static (string Address, AssetKind Kind, byte[] Bytes)[] Entries(int bigSize = 5000) =>
    [
        ("Assets/AssetPackage/MainWorld/Codes/HotUpdate.dll.bytes", AssetKind.Text, Enumerable.Range(0, bigSize).Select(i => (byte)i).ToArray()),
        ("Assets/AssetPackage/MainWorld/Codes/空.txt", AssetKind.Text, []),
        ("Assets/AssetPackage/MainWorld/Textures/t.png", AssetKind.Texture, [1, 2, 3]),
    ];

    /// <summary>
    /// Addresses are compared sorted, so storage order is free.
    /// </summary>
    public static void AssertHolds(ContentBundle bundle, (string Address, AssetKind Kind, byte[] Bytes)[] entries)
    {
        Assert.Equal(entries.Select(e => e.Address).Order(StringComparer.Ordinal), bundle.Addresses.Order(StringComparer.Ordinal));
        foreach (var (address, kind, bytes) in entries)
        {
            Assert.True(bundle.TryGetAsset(address, out var gotKind, out var gotBytes), address);
            Assert.Equal(kind, gotKind);
            Assert.Equal(bytes, gotBytes.ToArray());
        }
    }
}
