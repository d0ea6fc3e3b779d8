namespace Kiv.Engine.Text;

/// <summary>A TrueType or OpenType face held as its file bytes; the host rasterizes it.</summary>
public sealed class Font : DataObject
{
    /// <summary>Built-in resource name under which the host registers the font it ships.</summary>
    public const string DefaultResourceName = "DefaultFont";

    private Font(byte[] data, string name)
    {
        Data = data;
        Name = name;
    }

    public byte[] Data { get; }

    /// <summary>Checks the header: collections (.ttc) are refused because the rasterizer opens single faces only.</summary>
    public static Font FromBytes(byte[] data, string name)
    {
        ArgumentNullException.ThrowIfNull(data);
        if (data.Length < 12) throw new ArgumentException($"font {name} is too short to be a font file", nameof(data));
        var tag = (uint)((data[0] << 24) | (data[1] << 16) | (data[2] << 8) | data[3]);
        switch (tag)
        {
            case 0x00010000: // TrueType outlines
            case 0x74727565: // "true"
            case 0x4F54544F: // "OTTO", CFF outlines
                return new Font(data, name);
            case 0x74746366: // "ttcf"
                throw new ArgumentException($"font {name} is a collection; extract one face as a .ttf", nameof(data));
            default:
                throw new ArgumentException($"font {name} is not a TrueType or OpenType file", nameof(data));
        }
    }

    public static Font FromFile(string path) =>
        FromBytes(File.ReadAllBytes(path), Path.GetFileNameWithoutExtension(path));
}
