namespace Kiv.Engine;

/// <summary>The drawable area in pixels; the host reports every size change.</summary>
public sealed class ScreenState
{
    public int Width { get; private set; } = 800;
    public int Height { get; private set; } = 600;

    public event Action<int, int>? Resized;

    public void Resize(int width, int height)
    {
        if (width <= 0 || height <= 0 || (width == Width && height == Height)) return;
        Width = width;
        Height = height;
        Resized?.Invoke(width, height);
    }
}
