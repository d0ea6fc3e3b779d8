using Kiv.Engine;

namespace Kiv.Content;

/// <summary>
/// A load of every asset of the asked type at an address or under it as a folder; holds their bundles until released.
/// Assets of a kind without a decoder (audio before the audio layer registered one) are left out.
/// </summary>
public sealed class AllAssetsHandle : ContentOperation
{
    private readonly ContentPackage package;
    private readonly Func<EngineObject, bool> accepts;
    private readonly bool synchronous;
    private readonly List<AssetLocation> locations = new();
    private readonly Dictionary<string, AssetContainer> containers = new(StringComparer.Ordinal);
    private IReadOnlyList<EngineObject> assets = Array.Empty<EngineObject>();

    internal AllAssetsHandle(ContentPackage package, string address, Func<EngineObject, bool> accepts, bool synchronous)
    {
        this.package = package;
        this.accepts = accepts;
        this.synchronous = synchronous;
        Address = address;
    }

    public string Address { get; }

    /// <summary>The assets of the asked type, in address order; empty until success and after release.</summary>
    public IReadOnlyList<EngineObject> AllAssetObjects => assets;

    public void Release()
    {
        if (!IsDone) Abort("the handle was released before its load finished");
        assets = Array.Empty<EngineObject>();
        LetGo();
    }

    protected override void OnBegin()
    {
        var source = package.RequireSource();
        source.FindUnder(Address, locations);
        if (locations.Count == 0) throw new InvalidOperationException($"package {package.PackageName} has no asset at or under '{Address}'");
        foreach (var location in locations)
        {
            if (!containers.ContainsKey(location.ContainerKey)) containers.Add(location.ContainerKey, package.Containers.Acquire(source, location.ContainerKey));
        }
    }

    protected override void OnStep()
    {
        var ready = 0;
        foreach (var container in containers.Values)
        {
            container.Advance(synchronous);
            if (container.State == ContainerState.Failed)
            {
                Fail(container.Error!, container.Exception);
                return;
            }

            if (container.State == ContainerState.Ready) ready++;
        }

        if (ready < containers.Count) return;
        var found = new List<EngineObject>(locations.Count);
        var decoders = package.Owner.Decoders;
        foreach (var location in locations)
        {
            // A kind nothing decodes cannot be of any type asked for: left out instead of failing the whole folder.
            if (!decoders.Handles(location.Kind)) continue;
            var asset = containers[location.ContainerKey].Decode(location, decoders);
            if (accepts(asset)) found.Add(asset);
        }

        assets = found;
        Succeed();
    }

    private protected override void OnEnded()
    {
        if (Status == OperationStatus.Failed) LetGo();
    }

    private void LetGo()
    {
        foreach (var container in containers.Values) ContainerCache.Release(container);
        containers.Clear();
    }
}
