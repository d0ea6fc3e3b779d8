namespace Kiv.Engine;

/// <summary>Application-wide settings of one world; the host reads them every frame.</summary>
public sealed class AppSettingsState
{
    /// <summary>Frames per second the host aims for; 0 or less means the host's default.</summary>
    public int TargetFrameRate { get; set; } = -1;

    public bool RunInBackground { get; set; }

    public RuntimePlatform Platform { get; set; } = RuntimePlatform.PC;

    /// <summary>True only in a development run from the source tree; the shipped app says false.</summary>
    public bool IsEditor { get; set; }

    /// <summary>Where the app keeps per-user data (caches, logs).</summary>
    public string PersistentDataPath { get; set; } =
        Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData, Environment.SpecialFolderOption.DoNotVerify), "Kiv");

    /// <summary>Folder of files shipped with the app (the built-in content copy).</summary>
    public string BuiltinDataPath { get; set; } = Path.Combine(AppContext.BaseDirectory, "Builtin");
}
