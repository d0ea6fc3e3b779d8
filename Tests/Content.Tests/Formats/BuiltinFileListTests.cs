/*
 * Covers the JSON list that records built-in files: encoding and decoding, repeated entries, and
 * malformed input, which must end in a ContentFormatException.
 */
using System.Text;

namespace Kiv.Content.Tests.Formats;

public sealed class BuiltinFileListTests
{
    [Fact]
    public void Round_trips_records_in_order_with_their_exact_field_names()
    {
        // The names are deliberately out of alphabetical order, so a codec that sorted them would
        // fail the comparison.
        var records = new[]
        {
            new BuiltinFileRecord { PackageName = "DefaultPackage", FileName = "b_1.bundle", FileCRC32 = "0000abcd" },
            new BuiltinFileRecord { PackageName = "DefaultPackage", FileName = "a_2.bundle", FileCRC32 = "ffff0000" },
        };

        var json = BuiltinFileList.Encode(records);
        var back = BuiltinFileList.Decode(json);

        // Checks the raw text, because a field renamed on both sides would still survive the round
        // trip.
        Assert.Contains("\"PackageName\":\"DefaultPackage\",\"FileName\":\"b_1.bundle\",\"FileCRC32\":\"0000abcd\"", Encoding.UTF8.GetString(json));
        Assert.Equal(records.Select(r => (r.PackageName, r.FileName, r.FileCRC32)), back.Select(r => (r.PackageName, r.FileName, r.FileCRC32)));
    }

    [Fact]
    public void Keeps_a_repeated_file_for_the_reader_to_judge()
    {
        var json = """[{"PackageName":"P","FileName":"f","FileCRC32":"1"},{"PackageName":"P","FileName":"f","FileCRC32":"2"}]"""u8;
        // Both records for "f" come back in order; Decode neither merges them nor throws.
        Assert.Equal(new[] { "1", "2" }, BuiltinFileList.Decode(json).Select(r => r.FileCRC32));
    }

    /// <summary>
    /// Valid JSON is not enough: a null list, a null record or a null field is refused as well.
    /// </summary>
    [Theory]
    [InlineData("{}")]
    [InlineData("null")]
    [InlineData("[null]")]
    [InlineData("""[{"PackageName":"P","FileName":null,"FileCRC32":"1"}]""")]
    [InlineData("[")]
    public void Refuses_a_list_that_is_not_a_list_of_records(string json)
    {
        Assert.Throws<ContentFormatException>(() => BuiltinFileList.Decode(Encoding.UTF8.GetBytes(json)));
    }
}
