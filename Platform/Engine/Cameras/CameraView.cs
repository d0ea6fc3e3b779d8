using System.Numerics;

namespace Kiv.Engine;

/// <summary>A camera's mapping from world to screen, taken once and used for a whole layer of sprites.</summary>
internal readonly record struct CameraView(Vector2 Eye, float PixelsPerUnit, Vector2 ScreenCentre)
{
    public Vector2 WorldToScreen(Vector2 world) =>
        new(((world.X - Eye.X) * PixelsPerUnit) + ScreenCentre.X, ScreenCentre.Y - ((world.Y - Eye.Y) * PixelsPerUnit));
}
