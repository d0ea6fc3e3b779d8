namespace Kiv.Desktop;

/// <summary>The window was asked for a size the graphics device cannot draw; the message says the device's limit.</summary>
internal sealed class WindowSizeException(string message) : Exception(message);
