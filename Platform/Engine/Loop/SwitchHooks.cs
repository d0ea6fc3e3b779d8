namespace Kiv.Engine;

/// <summary>The enabled/disabled hooks a component type overrides; the lifecycle calls neither when the type has none.</summary>
[Flags]
internal enum SwitchHooks : byte
{
    None = 0,
    Enabled = 1,
    Disabled = 2,
    Both = Enabled | Disabled,

    /// <summary>Not looked up yet: both hooks are called.</summary>
    Unlearnt = 4 | Both,
}
