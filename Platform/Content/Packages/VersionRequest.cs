/*
 * Finds a package's version in a way that depends on its play mode. In editor simulation and
 * offline the answer is known when the operation begins, and the first step only reports success.
 * In the remote modes the beginning starts a background download, and each step polls it until the
 * text can be parsed or the failure reported. Whether a fetch task exists is what tells a step
 * which path was taken. The version is only reported; ManifestUpdate makes one active.
 */
using System.Globalization;

namespace Kiv.Content;

/// <summary>The server's current content version of a package ("{package}.version"); offline, the built-in one.</summary>
public sealed class VersionRequest : ContentOperation
{
    /// <summary>A version text is one short name; anything longer is not one.</summary>
    private const int MaxBytes = 1024;

    private readonly ContentPackage package;
    private readonly bool appendTimeTicks;
    private readonly TimeSpan timeout;
    private Task<byte[]>? fetch;

    internal VersionRequest(ContentPackage package, bool appendTimeTicks, TimeSpan timeout)
    {
        this.package = package;
        this.appendTimeTicks = appendTimeTicks;
        this.timeout = timeout;
    }

    /// <summary>The version, once succeeded.</summary>
    public string? PackageVersion { get; private set; }

    protected override void OnBegin()
    {
        var run = package.RequireInitialized();
        switch (run.Mode)
        {
            case PackagePlayMode.EditorSimulation:
                // Source is null until something has been activated, so the simulated manifest's
                // constant stands in.
                PackageVersion = run.Source?.Version ?? SimulatedManifest.Version;
                return;
            case PackagePlayMode.Offline:
                PackageVersion = ManifestFiles.BuiltinVersion(run) ?? throw new FileNotFoundException($"package {package.PackageName} has no built-in version file");
                return;
        }

        var file = ContentNames.VersionFile(package.PackageName);
        var (main, fallback) = run.RemoteUrls(file);
        if (appendTimeTicks)
        {
            // The tick count makes each address new, so a cache on the way does not answer with an
            // old version file. Being a whole query string, it needs locator addresses that have
            // no query yet.
            var buster = "?t=" + DateTime.UtcNow.Ticks.ToString(CultureInfo.InvariantCulture);
            main += buster;
            fallback += buster;
        }

        var http = package.Owner.Http;
        fetch = package.Owner.RunBackground(cancel => RemoteFile.GetAsync(http, main, fallback, MaxBytes, timeout, cancel));
    }

    protected override void OnStep()
    {
        if (fetch is null)
        {
            Succeed();
            return;
        }

        if (!fetch.IsCompleted) return;
        // Covers both a faulted and a cancelled task. It has to come before Result is read below,
        // which would throw an AggregateException for either.
        if (!fetch.IsCompletedSuccessfully)
        {
            Fail($"version of {package.PackageName} could not be fetched: {FetchError.Of(fetch)}", FetchError.ExceptionOf(fetch));
            return;
        }

        try
        {
            PackageVersion = VersionText.Parse(fetch.Result);
        }
        catch (ContentFormatException e)
        {
            Fail($"version of {package.PackageName} is refused: {e.Message}", e);
            return;
        }

        Succeed();
    }
}
