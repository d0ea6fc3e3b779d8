using System.Text.Json;

namespace Kiv.DemoContent.Images;

/// <summary>
/// Packs sprites on shelves, in the order added, into one PNG and writes the ".spriteatlasv2" description beside it
/// (texture file name, then each sprite's rectangle from the top-left and its pivot from the bottom-left).
/// Every sprite sits in a border of empty pixels, also along the atlas's edges, so that filtering a scaled-up sprite
/// never reaches into its neighbour or clamps an edge pixel outwards.
/// </summary>
public sealed class AtlasWriter(int maxWidth)
{
    /// <summary>Empty pixels on every side of each sprite.</summary>
    public const int Padding = 4;

    private readonly List<(string Name, Canvas Image, float PivotX, float PivotY)> _sprites = new();

    public AtlasWriter Add(string name, Canvas image, float pivotX = 0.5f, float pivotY = 0.5f)
    {
        _sprites.Add((name, image, pivotX, pivotY));
        return this;
    }

    public void Write(string folder, string atlasName)
    {
        var places = new List<(int X, int Y)>(_sprites.Count);
        int x = 0, y = 0, shelf = 0, width = 0;
        foreach (var (_, image, _, _) in _sprites)
        {
            var (cellWidth, cellHeight) = (image.Width + (2 * Padding), image.Height + (2 * Padding));
            if (x > 0 && x + cellWidth > maxWidth)
            {
                x = 0;
                y += shelf;
                shelf = 0;
            }

            places.Add((x + Padding, y + Padding));
            x += cellWidth;
            shelf = Math.Max(shelf, cellHeight);
            width = Math.Max(width, x);
        }

        var atlas = new Canvas(width, y + shelf);
        for (var i = 0; i < _sprites.Count; i++) atlas.Draw(_sprites[i].Image, places[i].X, places[i].Y);
        var texture = atlasName + ".png";
        PngFile.Write(Path.Combine(folder, texture), atlas);

        using var json = new MemoryStream();
        using (var w = new Utf8JsonWriter(json, new JsonWriterOptions { Indented = true }))
        {
            w.WriteStartObject();
            w.WriteString("texture", texture);
            w.WriteStartArray("sprites");
            for (var i = 0; i < _sprites.Count; i++)
            {
                var (name, image, pivotX, pivotY) = _sprites[i];
                w.WriteStartObject();
                w.WriteString("name", name);
                w.WriteNumber("x", places[i].X);
                w.WriteNumber("y", places[i].Y);
                w.WriteNumber("width", image.Width);
                w.WriteNumber("height", image.Height);
                w.WriteNumber("pivotX", pivotX);
                w.WriteNumber("pivotY", pivotY);
                w.WriteEndObject();
            }

            w.WriteEndArray();
            w.WriteEndObject();
        }

        json.WriteByte((byte)'\n');
        File.WriteAllBytes(Path.Combine(folder, atlasName + ".spriteatlasv2"), json.ToArray());
    }
}
