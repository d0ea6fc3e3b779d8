using System.Runtime.ExceptionServices;
using Kiv.Engine;

namespace Kiv.Content;

/// <summary>
/// One bundle of a manifest: found among the built-in files or in the cache, else fetched into the cache first;
/// read directly, or through the decryption service when stored scrambled; CRC-checked against the manifest.
/// A cached file that fails its check is removed, and fetched once more when it had not just been fetched: a file
/// verified on arrival can still go bad on disk later.
/// </summary>
internal sealed class BundleContainer : AssetContainer
{
    private enum Stage { Locate, Fetch, Open, Read }

    /// <summary>A bundle fetched for a load gets one try at each address; the downloader is the place for more.</summary>
    private const int FetchAttempts = 2;

    private static readonly TimeSpan FetchTimeout = TimeSpan.FromSeconds(60);

    private readonly ContentPackage package;
    private readonly BundleEntry entry;
    private readonly int[] slotHints;
    private Stage stage;
    private BundlePlaceKind placeKind;
    private bool fetched;
    private string path = string.Empty;
    private Task? fetch;
    private BundleLoadRequest? request;
    private Stream? managedStream;
    private ContentBundle? bundle;

    /// <param name="slotHints">
    /// Per asset of the manifest, its entry's number in the bundle when last loaded: the same file has it there again,
    /// and checking one entry's name is cheaper than a lookup. Shared by every load of the manifest's bundles.
    /// </param>
    public BundleContainer(ContentPackage package, BundleEntry entry, int[] slotHints)
        : base(entry.FileName)
    {
        this.package = package;
        this.entry = entry;
        this.slotHints = slotHints;
    }

    protected override bool OnAdvance(bool synchronous)
    {
        while (true)
        {
            switch (stage)
            {
                case Stage.Locate:
                    var place = package.RequireRuntime().Locate(entry);
                    path = place.Path;
                    placeKind = place.Kind;
                    if (place.Kind == BundlePlaceKind.Remote)
                    {
                        StartFetch();
                        break;
                    }

                    if (!File.Exists(path)) throw new FileNotFoundException($"{place.Kind.ToString().ToLowerInvariant()} file '{path}' is missing");
                    stage = Stage.Open;
                    break;

                case Stage.Fetch:
                    if (!fetch!.IsCompleted) return false;
                    if (fetch.IsFaulted) ExceptionDispatchInfo.Throw(fetch.Exception!.GetBaseException());
                    if (fetch.IsCanceled) throw new OperationCanceledException("the fetch was cancelled");
                    stage = Stage.Open;
                    break;

                case Stage.Open:
                    bool opened;
                    try { opened = Open(synchronous); }
                    catch (ContentFormatException e)
                    {
                        FailedCheck(e);
                        break;
                    }

                    if (opened) return true;
                    stage = Stage.Read;
                    break;

                case Stage.Read:
                    if (synchronous) request!.WaitForCompletion();
                    else request!.Step();
                    if (!request.IsDone) return false;
                    if (request.Exception is ContentFormatException bad)
                    {
                        FailedCheck(bad);
                        break;
                    }

                    if (request.Exception is { } failure) ExceptionDispatchInfo.Throw(failure);
                    if (request.Status == OperationStatus.Failed) throw new InvalidOperationException(request.Error);
                    bundle = request.Bundle ?? throw new InvalidOperationException("the bundle load gave no bundle");
                    request = null;
                    return true;
            }
        }
    }

    protected override int SlotCount => bundle?.Count ?? 0;

    protected override bool TryGetBytes(in AssetLocation location, out int slot, out AssetKind kind, out ReadOnlyMemory<byte> bytes)
    {
        var hinted = (uint)location.Number < (uint)slotHints.Length;
        if (bundle is not null && bundle.TryGetAsset(location.Address, hinted ? slotHints[location.Number] : -1, out slot, out kind, out bytes))
        {
            if (hinted) slotHints[location.Number] = slot;
            return true;
        }

        slot = -1;
        kind = default;
        bytes = default;
        return false;
    }

    protected override void OnRelease()
    {
        bundle?.Unload();
        bundle = null;
        request = null;
        managedStream?.Dispose();
        managedStream = null;
    }

    protected override string Describe() => $"bundle {entry.BundleName} ({entry.FileName})";

    private void StartFetch()
    {
        fetched = true;
        fetch = package.FetchBundle(package.PrepareFetch(entry), FetchAttempts, FetchTimeout, static _ => { }, null, CancellationToken.None);
        stage = Stage.Fetch;
    }

    /// <summary>The file's bytes are not the manifest's: a cached file leaves the cache, and is fetched again unless it was just fetched.</summary>
    private void FailedCheck(ContentFormatException e)
    {
        if (placeKind == BundlePlaceKind.Builtin) ExceptionDispatchInfo.Throw(e);
        request = null;
        managedStream?.Dispose();
        managedStream = null;
        var run = package.RequireRuntime();
        run.Cache.RemoveBundle(entry);
        if (fetched) ExceptionDispatchInfo.Throw(e);
        EngineLog.Warning(ContentFailure.Describe($"cached {Describe()} failed its check and is fetched again", e));
        StartFetch();
    }

    /// <summary>True when the bundle is loaded already; otherwise a request is left to read it.</summary>
    private bool Open(bool synchronous)
    {
        if (!entry.Encrypted)
        {
            if (synchronous) bundle = ContentBundle.LoadFromFile(path, entry.ContentCRC);
            else request = Quiet(ContentBundle.LoadFromFileAsync(path, entry.ContentCRC));
            return bundle is not null;
        }

        var decryptor = package.RequireRuntime().Decryptor
            ?? throw new InvalidOperationException("it is stored scrambled and the package has no decryption service");
        var info = new BundleFileInfo(entry.BundleName, path, entry.ContentCRC);
        if (synchronous)
        {
            bundle = decryptor.LoadAssetBundle(info, out managedStream) ?? throw new InvalidOperationException("the decryption service gave no bundle");
            return true;
        }

        request = Quiet(decryptor.LoadAssetBundleAsync(info, out managedStream) ?? throw new InvalidOperationException("the decryption service gave no load request"));
        return false;
    }

    /// <summary>The request's failure reaches the handles as theirs, and they tell it.</summary>
    private static BundleLoadRequest Quiet(BundleLoadRequest request)
    {
        request.LogsFailure = false;
        return request;
    }
}
