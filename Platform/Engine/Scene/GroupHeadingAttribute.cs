namespace Kiv.Engine;

/// <summary>Names the group a scene setting belongs to, as an inspector would show it above the field; the engine reads nothing from it.</summary>
[AttributeUsage(AttributeTargets.Field, AllowMultiple = false)]
public sealed class GroupHeadingAttribute(string heading) : Attribute
{
    public string Heading { get; } = heading;
}
