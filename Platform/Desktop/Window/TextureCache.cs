using System.Runtime.CompilerServices;
using Microsoft.Xna.Framework.Graphics;
using EngineTexture = Kiv.Engine.Texture;

namespace Kiv.Desktop;

/// <summary>GPU copies of engine textures, uploaded on first draw and again whenever the texture's version moves on.</summary>
internal sealed class TextureCache(GraphicsDevice device)
{
    private sealed class Entry(Texture2D gpu, int version)
    {
        public Texture2D Gpu { get; } = gpu;
        public int Version { get; set; } = version;
    }

    private readonly ConditionalWeakTable<EngineTexture, Entry> entries = new();

    // Sprites of one atlas come in long runs, so the last texture answers most lookups; holding it keeps one texture alive.
    private EngineTexture? last;
    private Entry? lastEntry;

    public Texture2D Get(EngineTexture texture)
    {
        if (!ReferenceEquals(texture, last))
        {
            lastEntry = Find(texture);
            last = texture;
        }

        var entry = lastEntry!;
        if (entry.Version != texture.Version)
        {
            entry.Gpu.SetData(Premultiply(texture.Pixels));
            entry.Version = texture.Version;
        }

        return entry.Gpu;
    }

    private Entry Find(EngineTexture texture)
    {
        if (entries.TryGetValue(texture, out var entry)) return entry;
        var gpu = new Texture2D(device, texture.Width, texture.Height, false, SurfaceFormat.Color);
        gpu.SetData(Premultiply(texture.Pixels));
        entry = new Entry(gpu, texture.Version);
        entries.Add(texture, entry);
        return entry;
    }

    /// <summary>The sprite batch blends premultiplied colours; engine textures hold straight alpha.</summary>
    internal static byte[] Premultiply(byte[] rgba)
    {
        var result = new byte[rgba.Length];
        for (var i = 0; i < rgba.Length; i += 4)
        {
            int a = rgba[i + 3];
            result[i] = (byte)(((rgba[i] * a) + 127) / 255);
            result[i + 1] = (byte)(((rgba[i + 1] * a) + 127) / 255);
            result[i + 2] = (byte)(((rgba[i + 2] * a) + 127) / 255);
            result[i + 3] = (byte)a;
        }

        return result;
    }
}
