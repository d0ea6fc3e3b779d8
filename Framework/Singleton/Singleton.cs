namespace KivFrameWork.Singleton;

/// <summary>Publishes the one instance of T; the object constructed last is the published one.</summary>
public abstract class Singleton<T>
    where T : class, ISingleton
{
    private static T? instance;

    /// <summary>None before the first T is constructed; annotated non-null because services reach each other through it.</summary>
    public static T Instance => instance!;

    protected Singleton()
    {
        if (instance is not null) DEBUG.Log($"{typeof(T).FullName} is already loaded");
        instance = (T)(object)this;
    }

    protected void DestroyInstance() => instance = null;

    internal static T? Published => instance;

    /// <summary>Puts back what was published before a creation that failed half-way.</summary>
    internal static void RestoreInstance(T? previous) => instance = previous;

    internal static void ResetForTests() => instance = null;
}
