using System.Numerics;

namespace Kiv.Engine.Text;

/// <summary>Text metrics of the host's rasterizer, in pixels at a given font size.</summary>
public interface ITextMeasure
{
    /// <summary>Width and height of one line of text.</summary>
    Vector2 MeasureText(Font font, float size, string text);

    /// <summary>Distance between the tops of two consecutive lines.</summary>
    float LineHeight(Font font, float size);
}

/// <summary>Implemented by a host's draw surface that can draw text; UI casts the engine's surface to it.</summary>
public interface ITextSurface : ITextMeasure
{
    /// <summary>Draws one line with its top-left corner at the position (screen pixels, y down).</summary>
    void DrawText(Font font, float size, string text, Vector2 position, Color color);
}
