using Kiv.Content;

/// <summary>Where the app's built-in package files lie, under its built-in data folder.</summary>
public class StreamingAssetDefine
{
    public static string RootFoldName = ContentNames.BuiltinRootFolder;
}
