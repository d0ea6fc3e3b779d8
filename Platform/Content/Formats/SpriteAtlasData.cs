/*
 * Stores a sprite atlas as one block of bytes and turns that block into an engine SpriteAtlas.
 * Pack joins the description JSON and the PNG, and Unpack splits them again and parses the JSON
 * through ParseDescription. Decode builds on Unpack, reads the texture and only then compares the
 * sprite rectangles with its size. Checks that need no image thus sit in ParseDescription, and
 * those that do sit in Decode.
 */
using System.Buffers.Binary;
using System.Drawing;
using System.Numerics;
using System.Text.Json;
using Kiv.Engine;

namespace Kiv.Content;

/// <summary>The stored sprite-atlas asset: JSON length (u32 LE), the ".spriteatlasv2" JSON, then the PNG bytes.</summary>
public static class SpriteAtlasData
{
    public const string DescriptionExtension = ".spriteatlasv2";

    /// <summary>
    /// Checks what can be judged without the image, so a description that passes may still have
    /// sprites beyond the texture's edge. An empty sprite list is accepted.
    /// </summary>
    public static SpriteAtlasDescription ParseDescription(ReadOnlySpan<byte> json)
    {
        SpriteAtlasDescription? description;
        try
        {
            description = JsonSerializer.Deserialize(json, ContentJsonContext.Default.SpriteAtlasDescription);
        }
        catch (JsonException e)
        {
            throw new ContentFormatException("sprite atlas description is not valid JSON: " + e.Message, e);
        }

        if (description?.Sprites is null || string.IsNullOrEmpty(description.Texture))
        {
            throw new ContentFormatException("sprite atlas description names no texture or no sprite list");
        }

        var names = new HashSet<string>(StringComparer.Ordinal);
        foreach (var s in description.Sprites)
        {
            if (s is null || string.IsNullOrEmpty(s.Name)) throw new ContentFormatException("sprite atlas has a sprite without a name");
            if (!names.Add(s.Name)) throw new ContentFormatException($"sprite atlas names sprite '{s.Name}' twice");
            // X and Y may be 0, but a sprite must be at least one unit wide and high.
            if (s.X < 0 || s.Y < 0 || s.Width <= 0 || s.Height <= 0) throw new ContentFormatException($"sprite '{s.Name}' has a bad rectangle");
            // Only NaN and infinity are refused; a pivot may lie outside the sprite.
            if (!float.IsFinite(s.PivotX) || !float.IsFinite(s.PivotY)) throw new ContentFormatException($"sprite '{s.Name}' has a bad pivot");
        }

        return description;
    }

    /// <summary>
    /// Joins the parts unchecked; errors in either one show up on reading. With 200 bytes of JSON
    /// and 5000 of PNG the result has 5204 bytes and the PNG starts at 204.
    /// </summary>
    public static byte[] Pack(ReadOnlySpan<byte> descriptionJson, ReadOnlySpan<byte> png)
    {
        var payload = new byte[4 + descriptionJson.Length + png.Length];
        BinaryPrimitives.WriteUInt32LittleEndian(payload, (uint)descriptionJson.Length);
        descriptionJson.CopyTo(payload.AsSpan(4));
        png.CopyTo(payload.AsSpan(4 + descriptionJson.Length));
        return payload;
    }

    /// <summary>
    /// The PNG part is a slice that shares memory with the payload, so the payload must stay
    /// unchanged while it is in use. Its content is not examined here, and it may be empty.
    /// </summary>
    public static (SpriteAtlasDescription Description, ReadOnlyMemory<byte> Png) Unpack(ReadOnlyMemory<byte> payload)
    {
        var span = payload.Span;
        if (span.Length < 4) throw new ContentFormatException("sprite atlas asset is truncated");
        var jsonLength = BinaryPrimitives.ReadUInt32LittleEndian(span);
        // The unsigned comparison comes before the int casts, so a stored length above
        // int.MaxValue is refused and not turned negative.
        if (jsonLength > (uint)(span.Length - 4)) throw new ContentFormatException("sprite atlas asset is truncated");
        var description = ParseDescription(span.Slice(4, (int)jsonLength));
        return (description, payload[(4 + (int)jsonLength)..]);
    }

    /// <summary>Decodes the stored asset into an engine atlas; every sprite must lie inside the texture.</summary>
    public static SpriteAtlas Decode(ReadOnlyMemory<byte> payload, string name = "")
    {
        var (description, png) = Unpack(payload);
        Texture texture;
        try
        {
            // The pixels come from the payload; the description's Texture name is required by the
            // parser but not used here.
            texture = Texture.FromPng(png.Span, name);
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            throw new ContentFormatException($"sprite atlas texture of '{name}' is not a readable PNG: {e.Message}", e);
        }

        var sprites = new List<Sprite>(description.Sprites.Count);
        foreach (var s in description.Sprites)
        {
            // Widened to long because in 32-bit arithmetic 2147483647 + 1 wraps to a negative
            // number and would pass. Touching the edge is allowed: X 96 with width 32 fits a
            // 128-wide texture.
            if ((long)s.X + s.Width > texture.Width || (long)s.Y + s.Height > texture.Height)
            {
                throw new ContentFormatException($"sprite '{s.Name}' lies outside the {texture.Width}x{texture.Height} atlas texture");
            }

            // All sprites share the one texture instance that the atlas also receives.
            sprites.Add(new Sprite(texture, new RectangleF(s.X, s.Y, s.Width, s.Height), new Vector2(s.PivotX, s.PivotY), name: s.Name));
        }

        return new SpriteAtlas(texture, sprites, name);
    }
}
