namespace Kiv.Engine;

/// <summary>Application-wide settings of one world; the host reads them every frame.</summary>
public sealed class AppState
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

/// <summary>Static view of the current world's application settings.</summary>
public static class AppSettings
{
    private static AppState Current => World.Current.Settings;

    public static int TargetFrameRate { get => Current.TargetFrameRate; set => Current.TargetFrameRate = value; }
    public static bool RunInBackground { get => Current.RunInBackground; set => Current.RunInBackground = value; }
    public static RuntimePlatform Platform => Current.Platform;
    public static bool IsEditor => Current.IsEditor;
    public static string PersistentDataPath => Current.PersistentDataPath;
    public static string BuiltinDataPath => Current.BuiltinDataPath;
}
