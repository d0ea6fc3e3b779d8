using System.Reflection;
using System.Runtime.ExceptionServices;
using Kiv.Engine;

namespace KivFrameWork.Singleton;

/// <summary>
/// Registry of framework services: creates them, updates them every frame in descending priority
/// (automatic priorities count down from -1 in creation order) and destroys them together.
/// </summary>
public static partial class KivSingleton
{
    private static bool isInit;

    /// <summary>The object "KivSingleton" made by <see cref="Init"/>; none before.</summary>
    public static SceneObject driver = null!;

    private static readonly List<Warp> warps = new();
    private static SingletonDriver? driverComponent;
    private static bool isDrity;

    // The services of warps in the same order, so that the per-frame pass is a plain array walk.
    private static ISingleton[] updateOrder = new ISingleton[8];
    private static int updateCount;
    private static int updateCursor;

    public static void Init(SceneObject parent)
    {
        if (isInit) throw new InvalidOperationException("KivSingleton is initialized !");
        isInit = true;
        driver = new SceneObject("KivSingleton");
        driverComponent = driver.AddComponent<SingletonDriver>();
        driver.Transform.SetParent(parent.Transform);
        DEBUG.Log("单例系统初始化");
    }

    public static T CreateSingleton<T>(int priority = 0)
        where T : class, ISingleton, new() => CreateSingleton<T>(null, priority);

    public static T CreateSingleton<T>(object? param, int priority = 0)
        where T : class, ISingleton, new()
    {
        if (priority < 0) throw new InvalidOperationException("单例运行优先级不能小于0");
        if (Contains<T>()) throw new InvalidOperationException(string.Format("单例{0}已经存在", typeof(T).FullName));

        // Taken before construction, so a service created from inside this OnCreate gets the same value.
        if (priority == 0) priority = GetMinPriority() - 1;

        var previous = Singleton<T>.Published;
        T instance;
        try
        {
            instance = Construct<T>();
            var warp = new Warp(instance, priority);
            instance.OnCreate(param);
            warps.Add(warp);
            AppendToUpdateOrder(instance);
        }
        catch
        {
            // No half-made service stays published.
            Singleton<T>.RestoreInstance(previous);
            throw;
        }

        isDrity = true;
        return instance;
    }

    public static bool Contains<T>()
        where T : class, ISingleton => IndexOf(typeof(T)) >= 0;

    public static T? GetInstance<T>()
        where T : class, ISingleton
    {
        var index = IndexOf(typeof(T));
        if (index >= 0) return (T)warps[index].Singleton;
        DEBUG.Log(string.Format("{0} 单例不存在", typeof(T).FullName));
        return null;
    }

    public static int GetMinPriority()
    {
        var min = 0;
        foreach (var warp in warps)
        {
            if (warp.Priority < min) min = warp.Priority;
        }

        return min;
    }

    public static void Update()
    {
        if (isDrity)
        {
            isDrity = false;
            warps.Sort(static (a, b) => b.Priority.CompareTo(a.Priority));
            for (var i = 0; i < warps.Count; i++) updateOrder[i] = warps[i].Singleton;
        }

        var next = 0;
        while (next < updateCount)
        {
            try
            {
                next = UpdateFrom(next);
            }
            catch (Exception e)
            {
                // One faulty service must not starve the ones after it.
                var failed = updateOrder[updateCursor];
                next = updateCursor + 1;
                DEBUG.Error(string.Format("单例{0}更新失败: {1}", failed?.GetType().FullName, e));
            }
        }
    }

    public static void Destroy()
    {
        if (!isInit) return;
        var firstError = DestyorAll();
        isInit = false;
        if (driver.IsAlive()) EngineObject.Destroy(driver);
        DEBUG.Log("单例管理销毁");
        firstError?.Throw();
    }

    /// <summary>True for the driver of a registry still initialized: a destroyed one drives nothing, even before its object is gone.</summary>
    internal static bool IsDriver(SingletonDriver component) => isInit && ReferenceEquals(driverComponent, component);

    /// <summary>The services as the per-frame pass walks them, with their priorities; sorted by the first pass after a creation.</summary>
    internal static IEnumerable<(ISingleton Service, int Priority)> UpdateOrder()
    {
        for (var i = 0; i < updateCount; i++) yield return (updateOrder[i], warps[i].Priority);
    }

    internal static void ResetForTests()
    {
        isInit = false;
        driver = null!;
        warps.Clear();
        driverComponent = null;
        isDrity = false;
        Array.Clear(updateOrder, 0, updateCount);
        updateCount = 0;
    }

    /// <summary>Every service gets its OnDestroy even when one fails; the first failure is handed back.</summary>
    private static ExceptionDispatchInfo? DestyorAll()
    {
        ExceptionDispatchInfo? first = null;
        for (var i = 0; i < warps.Count; i++)
        {
            var service = warps[i].Singleton;
            try
            {
                service.OnDestroy();
            }
            catch (Exception e)
            {
                if (first is null) first = ExceptionDispatchInfo.Capture(e);
                else DEBUG.Error(string.Format("单例{0}销毁失败: {1}", service.GetType().FullName, e));
            }
        }

        warps.Clear();
        Array.Clear(updateOrder, 0, updateCount);
        updateCount = 0;
        return first;
    }

    // Kept free of exception handling so the walk stays in registers; a failure leaves its index in updateCursor.
    private static int UpdateFrom(int start)
    {
        var i = start;
        // A service created during the pass is appended, perhaps to a grown array: the outer loop takes it up at the end.
        while (i < updateCount)
        {
            var order = updateOrder.AsSpan(0, updateCount);
            for (; i < order.Length; i++)
            {
                updateCursor = i;
                // A registry destroyed during the pass has emptied its slots.
                order[i]?.OnUpdate();
            }
        }

        return i;
    }

    private static void AppendToUpdateOrder(ISingleton service)
    {
        if (updateCount == updateOrder.Length) Array.Resize(ref updateOrder, updateCount * 2);
        updateOrder[updateCount++] = service;
    }

    private static int IndexOf(Type type)
    {
        for (var i = 0; i < warps.Count; i++)
        {
            if (warps[i].Singleton.GetType() == type) return i;
        }

        return -1;
    }

    private static T Construct<T>()
        where T : class, new()
    {
        try
        {
            return new T();
        }
        catch (TargetInvocationException e) when (e.InnerException is not null)
        {
            // The caller sees the constructor's own error, not the creation wrapper.
            ExceptionDispatchInfo.Capture(e.InnerException).Throw();
            throw;
        }
    }
}
