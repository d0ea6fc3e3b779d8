namespace Kiv.Content;

/// <summary>The raw content or the build options cannot make a package; the message names the file or option at fault.</summary>
public sealed class PackageBuildException(string message, Exception? inner = null) : Exception(message, inner);
