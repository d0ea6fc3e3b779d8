/*
 * Puts four ways of loading through the manager behind one delegate, so a test can run the same
 * check over each. Every entry turns its outcome into a task of the loaded object, which the test
 * waits on.
 */
using Kiv.Content;
using Kiv.Engine;

namespace Kiv.Framework.Tests.MainLogic.Manager;

/// <summary>One way of loading an asset through the manager, as a task of the object it gives; typed loaders ask for text.</summary>
public sealed record Loader(string Name, bool Typed, Func<ResManager, string, Task<EngineObject?>> Load)
{
    public static readonly Loader CallbackAsync = new("callback, asynchronous", false, (res, address) => ByCallback(res, address, isAsync: true));

    public static readonly Loader CallbackSync = new("callback, synchronous", false, (res, address) => ByCallback(res, address, isAsync: false));

    /// <summary>
    /// An exception here ends up in the returned task, as the lambda is async; in the other three,
    /// one thrown by the manager's call itself leaves Load directly.
    /// </summary>
    public static readonly Loader Awaitable = new("awaitable", true, async (res, address) => (await res.LoadAssetAsync<TextData>(address, false)).assetObj);

    public static readonly Loader Synchronous = new("synchronous", true, (res, address) => Task.FromResult<EngineObject?>(res.LoadAssetSync<TextData>(address, false)));

    /// <summary>
    /// Has to stay below the four fields: static initializers run in textual order, so placed
    /// higher it would collect nulls.
    /// </summary>
    public static readonly Loader[] All = [CallbackAsync, CallbackSync, Awaitable, Synchronous];

    public override string ToString() => Name;

    private static Task<EngineObject?> ByCallback(ResManager res, string address, bool isAsync)
    {
        // Completes only when the manager invokes the callback; a second invocation would make
        // SetResult throw.
        var arrived = new TaskCompletionSource<EngineObject?>();
        res.LoadAsset(address, o => arrived.SetResult(o), isAsync);
        return arrived.Task;
    }
}
