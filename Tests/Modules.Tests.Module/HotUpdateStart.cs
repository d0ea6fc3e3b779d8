using Kiv.Modules.Tests.Shared;

/// <summary>The entry a host finds by name: no namespace, a public static Start with no parameters.</summary>
public static class HotUpdateStart
{
    public static void Start() => ModuleProbe.Reply = "module heard " + ModuleProbe.Greeting;
}
