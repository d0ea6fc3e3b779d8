/*
 * Batches sprites, rectangles and text between Begin and End, and resolves engine textures and
 * fonts to GPU textures and font faces through two caches. Draw calls need an open batch, so Begin
 * comes first in a frame and End last; the measuring methods need none. Triangles bypass the
 * batch: DrawTriangles closes it, draws through its own effect and opens it again. Sprites and
 * triangles share one blend state, which expects colours multiplied by their alpha, so tints pass
 * through Premultiplied. Text failures are caught here and end in TextFailed.
 */
using System.Drawing;
using System.Numerics;
using Kiv.Engine;
using Kiv.Engine.Text;
using Microsoft.Xna.Framework.Graphics;
using Matrix = Microsoft.Xna.Framework.Matrix;
using Vector3 = Microsoft.Xna.Framework.Vector3;
using EngineColor = Kiv.Engine.Color;
using EngineTexture = Kiv.Engine.Texture;
using XColor = Microsoft.Xna.Framework.Color;
using XRectangle = Microsoft.Xna.Framework.Rectangle;
using XVector2 = Microsoft.Xna.Framework.Vector2;

namespace Kiv.Desktop;

/// <summary>The engine's draw surface on a sprite batch: textures, filled rectangles and text, in screen pixels.</summary>
internal sealed class SpriteBatchSurface : IDrawSurface, ITextSurface, IDisposable
{
    private readonly SpriteBatch batch;
    private readonly TextureCache textures;
    private readonly FontCache fonts = new();
    private readonly Texture2D white;
    private readonly GraphicsDevice device;
    private readonly BasicEffect effect;

    private VertexPositionColorTexture[] staged = new VertexPositionColorTexture[64];
    /// <summary>
    /// One flag for the surface's whole life and for all fonts, so a second font that fails is not
    /// reported.
    /// </summary>
    private bool textFailureLogged;

    public SpriteBatchSurface(GraphicsDevice device)
    {
        this.device = device;
        batch = new SpriteBatch(device);
        // The tint reaches the effect only through the vertices, so vertex colour has to stay
        // enabled.
        effect = new BasicEffect(device) { TextureEnabled = true, VertexColorEnabled = true };
        textures = new TextureCache(device);
        white = new Texture2D(device, 1, 1);
        white.SetData([XColor.White]);
    }

    public int Width { get; private set; }
    public int Height { get; private set; }

    public void Begin(int width, int height)
    {
        Width = width;
        Height = height;
        // Top is 0 and bottom is height, so y runs down and units are pixels. The batch derives
        // its own projection from the viewport; triangles line up with sprites only while width
        // and height match it.
        effect.Projection = Matrix.CreateOrthographicOffCenter(0, width, height, 0, 0, 1);
        BeginBatch();
    }

    public void End() => batch.End();

    public void DrawTexture(EngineTexture texture, RectangleF source, RectangleF destination, float rotationRadians, Vector2 origin, EngineColor tint, DrawFlip flip)
    {
        // Written as a negated test so that NaN sizes are rejected along with zero and negative
        // ones; a zero destination would make the scale, a divisor below, zero.
        if (!(source.Width > 0f && source.Height > 0f && destination.Width > 0f && destination.Height > 0f)) return;
        var gpu = textures.Get(texture);
        var (texels, scale) = TexelFit.Fit(source, destination, gpu.Width, gpu.Height);
        // The batch rotates about an origin in source texels and places that origin at the position.
        var sourceOrigin = new XVector2(origin.X / scale.X, origin.Y / scale.Y);
        // With 16 texels drawn 64 pixels wide the scale is 4: an origin of 32 pixels becomes texel
        // 8, lands at destination.X + 32, and the unrotated left edge falls back on destination.X.
        var position = new XVector2(destination.X + origin.X, destination.Y + origin.Y);
        // The batch mirrors only the texture coordinates: the quad stays where origin and position put it.
        batch.Draw(gpu, position, texels, Premultiplied(tint), rotationRadians, sourceOrigin, scale, Effects(flip), 0f);
    }

    /// <summary>
    /// The white texture is one texel, so the scale is the size in pixels.
    /// </summary>
    public void FillRectangle(RectangleF destination, EngineColor color) =>
        batch.Draw(white, new XVector2(destination.X, destination.Y), null, Premultiplied(color), 0f, XVector2.Zero,
            new XVector2(destination.Width, destination.Height), SpriteEffects.None, 0f);

    /// <summary>
    /// Triangles go straight to the device between two runs of the batch, so they keep their place in the drawing order.
    /// The vertices are staged in one buffer kept for the surface's life.
    /// </summary>
    public void DrawTriangles(EngineTexture? texture, ReadOnlySpan<DrawVertex> vertices, EngineColor tint)
    {
        // An incomplete last triangle is dropped: 8 vertices draw 6.
        var count = vertices.Length - (vertices.Length % 3);
        if (count == 0) return;
        var gpu = texture is null ? white : textures.Get(texture);
        var color = Premultiplied(tint);
        // At least doubles, so slowly growing meshes seldom reallocate: 100 vertices take 64 to
        // 128. Old contents need no copy because the loop rewrites every entry that is drawn.
        if (staged.Length < count) staged = new VertexPositionColorTexture[Math.Max(count, staged.Length * 2)];
        // Texture points arrive in texels and the effect wants 0 to 1: texel 32 of 64 becomes 0.5.
        var texelSize = texture is null ? XVector2.Zero : new XVector2(1f / gpu.Width, 1f / gpu.Height);
        for (var i = 0; i < count; i++)
        {
            var v = vertices[i];
            staged[i] = new VertexPositionColorTexture(
                new Vector3(v.Position.X, v.Position.Y, 0f), color, new XVector2(v.TexturePoint.X * texelSize.X, v.TexturePoint.Y * texelSize.Y));
        }

        // Ending the batch draws the sprites queued so far and sets the batch's own device states,
        // so it must precede the states below.
        batch.End();
        device.BlendState = BlendState.AlphaBlend;
        device.SamplerStates[0] = SamplerState.LinearClamp;
        device.DepthStencilState = DepthStencilState.None;
        // Triangles of either winding are drawn.
        device.RasterizerState = RasterizerState.CullNone;
        effect.Texture = gpu;
        foreach (var pass in effect.CurrentTechnique.Passes)
        {
            pass.Apply();
            device.DrawUserPrimitives(PrimitiveType.TriangleList, staged, 0, count / 3);
        }

        BeginBatch();
    }

    /// <summary>
    /// Height is the face's line height, whatever the glyphs. On failure the zero width fits any
    /// line, so LineBreaker does not wrap such text.
    /// </summary>
    public Vector2 MeasureText(Font font, float size, string text)
    {
        try
        {
            var (face, scale) = fonts.Get(font, size);
            var measured = face.MeasureString(text);
            return new Vector2(measured.X * scale, face.LineHeight * scale);
        }
        catch (Exception e)
        {
            TextFailed(e, font, size);
            return Vector2.Zero;
        }
    }

    public float LineHeight(Font font, float size)
    {
        try
        {
            var (face, scale) = fonts.Get(font, size);
            return face.LineHeight * scale;
        }
        catch (Exception e)
        {
            TextFailed(e, font, size);
            return 0f;
        }
    }

    public void DrawText(Font font, float size, string text, Vector2 position, EngineColor color)
    {
        try
        {
            var (face, scale) = fonts.Get(font, size);
            // Whole pixels keep glyph edges crisp.
            var at = new XVector2(MathF.Round(position.X), MathF.Round(position.Y));
            face.DrawText(batch, text, at, Premultiplied(color), scale: new XVector2(scale, scale));
        }
        catch (Exception e)
        {
            TextFailed(e, font, size);
        }
    }

    public void Dispose()
    {
        effect.Dispose();
        white.Dispose();
        batch.Dispose();
    }

    private void BeginBatch() =>
        batch.Begin(SpriteSortMode.Deferred, BlendState.AlphaBlend, SamplerState.LinearClamp, DepthStencilState.None, RasterizerState.CullNone);

    // The rasterizer throws plain exceptions (a glyph its atlas cannot hold, a face it cannot read): such text is
    // left out, and said once, rather than ending the frame and the game.
    private void TextFailed(Exception e, Font font, float size)
    {
        if (textFailureLogged) return;
        textFailureLogged = true;
        EngineLog.Exception(e, $"text in {font.Name} at {size} px could not be drawn and is left out; later text failures are not logged");
    }

    private static SpriteEffects Effects(DrawFlip flip) =>
        ((flip & DrawFlip.Horizontal) != 0 ? SpriteEffects.FlipHorizontally : SpriteEffects.None)
        | ((flip & DrawFlip.Vertical) != 0 ? SpriteEffects.FlipVertically : SpriteEffects.None);

    /// <summary>
    /// Straight (1, 0.5, 0, 0.5) becomes (0.5, 0.25, 0, 0.5).
    /// </summary>
    private static XColor Premultiplied(EngineColor c) =>
        new(new Microsoft.Xna.Framework.Vector4(c.R * c.A, c.G * c.A, c.B * c.A, c.A));
}
