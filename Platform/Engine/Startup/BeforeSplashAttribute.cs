namespace Kiv.Engine;

/// <summary>Marks a static parameterless method that the host runs once, on the main thread, before the splash screen and the first scene.</summary>
[AttributeUsage(AttributeTargets.Method, AllowMultiple = false)]
public sealed class BeforeSplashAttribute : Attribute
{
}
