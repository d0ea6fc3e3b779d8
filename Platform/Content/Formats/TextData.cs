using System.Text;
using Kiv.Engine;

namespace Kiv.Content;

/// <summary>A text or binary asset: the raw bytes, and the text they read as UTF-8.</summary>
public sealed class TextData : DataObject
{
    private string? text;

    public TextData(byte[] bytes, string name = "")
    {
        Bytes = bytes;
        Name = name;
    }

    public byte[] Bytes { get; }

    public string Text => text ??= Encoding.UTF8.GetString(Bytes);
}
