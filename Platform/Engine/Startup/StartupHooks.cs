using System.Reflection;

namespace Kiv.Engine;

public static class StartupHooks
{
    /// <summary>Runs every <see cref="BeforeSplashAttribute"/> method of the given assemblies; a failing hook is logged.</summary>
    public static int RunBeforeSplash(params Assembly[] assemblies)
    {
        var count = 0;
        const BindingFlags flags = BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic;
        foreach (var assembly in assemblies)
        {
            foreach (var type in LoadableTypes(assembly))
            {
                foreach (var method in type.GetMethods(flags))
                {
                    if (method.GetCustomAttribute<BeforeSplashAttribute>() is null || method.GetParameters().Length != 0) continue;
                    count++;
                    try { method.Invoke(null, null); }
                    catch (TargetInvocationException e) { EngineLog.Exception(e.InnerException ?? e, $"start-up hook {type.Name}.{method.Name} failed"); }
                }
            }
        }

        return count;
    }

    // An assembly that references something missing still offers the types that did load; their hooks run.
    private static Type[] LoadableTypes(Assembly assembly)
    {
        try
        {
            return assembly.GetTypes();
        }
        catch (ReflectionTypeLoadException e)
        {
            var loaded = e.Types.OfType<Type>().ToArray();
            EngineLog.Warning($"start-up hooks: {e.Types.Length - loaded.Length} types of {assembly.GetName().Name} could not load: {e.LoaderExceptions.FirstOrDefault()?.Message}");
            return loaded;
        }
    }
}
