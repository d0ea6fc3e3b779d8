using System.Text.Json;

namespace Kiv.Content;

/// <summary>The built-in file list ("BuildinFileManifest.json"): a JSON array of <see cref="BuiltinFileRecord"/>.</summary>
public static class BuiltinFileList
{
    public static byte[] Encode(IEnumerable<BuiltinFileRecord> records) =>
        JsonSerializer.SerializeToUtf8Bytes(records.ToList(), ContentJsonContext.Default.ListBuiltinFileRecord);

    /// <summary>Records in file order; duplicates are kept, so whoever indexes them decides what a repeat means.</summary>
    public static List<BuiltinFileRecord> Decode(ReadOnlySpan<byte> json)
    {
        List<BuiltinFileRecord>? records;
        try
        {
            records = JsonSerializer.Deserialize(json, ContentJsonContext.Default.ListBuiltinFileRecord);
        }
        catch (JsonException e)
        {
            throw new ContentFormatException("built-in file list is not valid JSON: " + e.Message, e);
        }

        if (records is null) throw new ContentFormatException("built-in file list is empty");
        for (var i = 0; i < records.Count; i++)
        {
            var r = records[i];
            if (r is null || r.PackageName is null || r.FileName is null || r.FileCRC32 is null)
            {
                throw new ContentFormatException($"built-in file list entry {i} lacks a field");
            }
        }

        return records;
    }
}
