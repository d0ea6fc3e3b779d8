using System.Reflection;

namespace Kiv.Engine;

/// <summary>One world's record of which hooks each component type overrides, looked up once per type.</summary>
internal sealed class HookTable
{
    private const BindingFlags Hooks = BindingFlags.Instance | BindingFlags.NonPublic;

    private readonly Dictionary<Type, SwitchHooks> byType = new();
    private readonly Dictionary<Type, bool> framed = new();

    public SwitchHooks Of(Type type)
    {
        if (byType.TryGetValue(type, out var found)) return found;
        var made = (Overrides(type, "OnEnabled") ? SwitchHooks.Enabled : SwitchHooks.None)
            | (Overrides(type, "OnDisabled") ? SwitchHooks.Disabled : SwitchHooks.None);
        byType.Add(type, made);
        return made;
    }

    /// <summary>Whether the type has a frame hook; the update pass skips types without one, which is most UI and data components.</summary>
    public bool HasFrameHook(Type type)
    {
        if (framed.TryGetValue(type, out var found)) return found;
        var made = Overrides(type, "OnFrame");
        framed.Add(type, made);
        return made;
    }

    // The most derived declaration of the hook; one that hides it rather than overriding counts as a hook too, which only costs a call.
    private static bool Overrides(Type type, string hook) => type.GetMethod(hook, Hooks, Type.EmptyTypes)?.DeclaringType != typeof(Component);
}
