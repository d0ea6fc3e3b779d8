namespace Kiv.Engine;

/// <summary>One texture with named sprite regions cut from it.</summary>
public sealed class SpriteAtlas : DataObject
{
    private readonly Dictionary<string, Sprite> byName = new(StringComparer.Ordinal);
    private readonly List<Sprite> sprites = new();

    public SpriteAtlas(Texture texture, IEnumerable<Sprite> sprites, string name = "")
    {
        Texture = texture;
        Name = name;
        foreach (var sprite in sprites)
        {
            if (!ReferenceEquals(sprite.Texture, texture)) throw new ArgumentException($"sprite '{sprite.Name}' is cut from another texture", nameof(sprites));
            if (!byName.TryAdd(sprite.Name, sprite)) throw new ArgumentException($"sprite name '{sprite.Name}' occurs twice", nameof(sprites));
            this.sprites.Add(sprite);
        }
    }

    public Texture Texture { get; }

    public IReadOnlyList<Sprite> Sprites => sprites;

    public int SpriteCount => sprites.Count;

    /// <summary>The sprite of that name, or null when the atlas has none.</summary>
    public Sprite? GetSprite(string name) => byName.GetValueOrDefault(name);
}
