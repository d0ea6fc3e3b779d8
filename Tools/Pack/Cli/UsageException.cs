namespace Kiv.Pack;

/// <summary>The command line asks for something the tool does not do; the message says what.</summary>
internal sealed class UsageException(string message) : Exception(message);
