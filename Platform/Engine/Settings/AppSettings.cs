/*
 * Forwards each access to the settings of whichever world is current at that moment; nothing is
 * stored here, so switching the current world also switches the values read and written.
 */
namespace Kiv.Engine;

/// <summary>Static view of the current world's application settings.</summary>
public static class AppSettings
{
    private static AppSettingsState Current => World.Current.Settings;

    public static int TargetFrameRate { get => Current.TargetFrameRate; set => Current.TargetFrameRate = value; }
    public static bool RunInBackground { get => Current.RunInBackground; set => Current.RunInBackground = value; }
    public static RuntimePlatform Platform => Current.Platform;
    public static bool IsEditor => Current.IsEditor;
    public static string PersistentDataPath => Current.PersistentDataPath;
    public static string BuiltinDataPath => Current.BuiltinDataPath;
}
