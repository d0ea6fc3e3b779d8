namespace Kiv.Modules.Tests.Shared;

/// <summary>Static state the host sets and a module loaded from bytes reads and answers; one copy only if both bind to one assembly.</summary>
public static class ModuleProbe
{
    public static string Greeting { get; set; } = "";

    public static string Reply { get; set; } = "";
}
