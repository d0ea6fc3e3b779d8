namespace Kiv.Content;

/// <summary>Tells whether a package file ships inside the app, so it need not be downloaded.</summary>
public interface IBuiltinFileQuery
{
    bool Query(string packageName, string fileName, string fileCRC);
}
