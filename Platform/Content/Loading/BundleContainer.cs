using System.Runtime.ExceptionServices;

namespace Kiv.Content;

/// <summary>
/// One bundle of a manifest: found among the built-in files or in the cache, else fetched into the cache first;
/// read directly, or through the decryption service when stored scrambled; CRC-checked against the manifest.
/// </summary>
internal sealed class BundleContainer : AssetContainer
{
    private enum Stage { Locate, Fetch, Open, Read }

    /// <summary>A bundle fetched for a load gets one try at each address; the downloader is the place for more.</summary>
    private const int FetchAttempts = 2;

    private static readonly TimeSpan FetchTimeout = TimeSpan.FromSeconds(60);

    private readonly ContentPackage package;
    private readonly BundleEntry entry;
    private Stage stage;
    private string path = string.Empty;
    private Task? fetch;
    private BundleLoadRequest? request;
    private Stream? managedStream;
    private ContentBundle? bundle;

    public BundleContainer(ContentPackage package, BundleEntry entry)
        : base(entry.FileName)
    {
        this.package = package;
        this.entry = entry;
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
                    if (place.Kind == BundlePlaceKind.Remote)
                    {
                        fetch = package.FetchBundle(package.PrepareFetch(entry), FetchAttempts, FetchTimeout, static _ => { }, null, CancellationToken.None);
                        stage = Stage.Fetch;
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
                    if (Open(synchronous)) return true;
                    stage = Stage.Read;
                    break;

                case Stage.Read:
                    if (synchronous) request!.WaitForCompletion();
                    else request!.Step();
                    if (!request.IsDone) return false;
                    if (request.Status == OperationStatus.Failed) throw new InvalidOperationException(request.Error, request.Exception);
                    bundle = request.Bundle ?? throw new InvalidOperationException("the bundle load gave no bundle");
                    request = null;
                    return true;
            }
        }
    }

    protected override bool TryGetBytes(string address, out AssetKind kind, out ReadOnlyMemory<byte> bytes)
    {
        if (bundle is not null) return bundle.TryGetAsset(address, out kind, out bytes);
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

    /// <summary>True when the bundle is loaded already; otherwise a request is left to read it.</summary>
    private bool Open(bool synchronous)
    {
        if (!entry.Encrypted)
        {
            if (synchronous) bundle = ContentBundle.LoadFromFile(path, entry.ContentCRC);
            else request = ContentBundle.LoadFromFileAsync(path, entry.ContentCRC);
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

        request = decryptor.LoadAssetBundleAsync(info, out managedStream) ?? throw new InvalidOperationException("the decryption service gave no load request");
        return false;
    }
}
