using Kiv.Engine;

namespace Kiv.Content;

/// <summary>
/// A load of one asset. Routines yield it and tasks await it; once it succeeded, <see cref="AssetObject"/> is the asset,
/// or null when the asset is not of the type asked for. The handle holds the asset's bundle loaded until <see cref="Release"/>.
/// </summary>
public sealed class AssetHandle : ContentOperation
{
    private readonly ContentPackage package;
    private readonly Func<EngineObject, bool> accepts;
    private readonly bool synchronous;
    private AssetLocation location;
    private AssetContainer? container;

    internal AssetHandle(ContentPackage package, string address, Func<EngineObject, bool> accepts, bool synchronous)
    {
        this.package = package;
        this.accepts = accepts;
        this.synchronous = synchronous;
        Address = address;
    }

    public string Address { get; }

    public EngineObject? AssetObject { get; private set; }

    /// <summary>True from success until <see cref="Release"/>.</summary>
    public bool IsValid => Status == OperationStatus.Succeed && container is not null;

    public T? GetAssetObject<T>()
        where T : EngineObject => AssetObject as T;

    /// <summary>Lets go of the asset: once no handle holds its bundle, <see cref="ContentPackage.UnloadUnusedAssets"/> frees it.</summary>
    public void Release()
    {
        if (!IsDone) Abort("the handle was released before its load finished");
        AssetObject = null;
        LetGo();
    }

    protected override void OnBegin()
    {
        var source = package.RequireSource();
        if (!source.TryFind(Address, out location)) throw new InvalidOperationException($"package {package.PackageName} has no asset at '{Address}'");
        container = package.Containers.Acquire(source, location.ContainerKey);
    }

    protected override void OnStep()
    {
        container!.Advance(synchronous);
        if (container.State == ContainerState.Failed)
        {
            Fail(container.Error!, container.Exception);
            return;
        }

        if (container.State != ContainerState.Ready) return;
        var asset = container.Decode(location, package.Owner.Decoders);
        AssetObject = accepts(asset) ? asset : null;
        Succeed();
    }

    private protected override void OnEnded()
    {
        if (Status == OperationStatus.Failed) LetGo();
    }

    private void LetGo()
    {
        if (container is null) return;
        ContainerCache.Release(container);
        container = null;
    }
}
