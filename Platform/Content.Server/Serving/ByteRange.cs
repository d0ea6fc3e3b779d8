using Microsoft.Net.Http.Headers;

namespace Kiv.Content.Server;

/// <summary>The one byte range a request asks for, resolved against the file length.</summary>
internal static class ByteRange
{
    public enum Outcome
    {
        Whole,
        Partial,
        Unsatisfiable,
    }

    /// <summary>Only a single "bytes=" range is honoured; anything else gets the whole file, which a client must accept.</summary>
    public static Outcome Resolve(string? header, long length, out long start, out long count)
    {
        start = 0;
        count = length;
        if (string.IsNullOrEmpty(header) || !RangeHeaderValue.TryParse(header, out var parsed)) return Outcome.Whole;
        if (!string.Equals(parsed.Unit.Value, "bytes", StringComparison.OrdinalIgnoreCase) || parsed.Ranges.Count != 1) return Outcome.Whole;

        var range = parsed.Ranges.First();
        long first, last;
        if (range.From is { } from)
        {
            if (from >= length) return Outcome.Unsatisfiable;
            first = from;
            last = range.To is { } to ? Math.Min(to, length - 1) : length - 1;
        }
        else if (range.To is { } suffix && suffix > 0)
        {
            if (length == 0) return Outcome.Unsatisfiable;
            first = Math.Max(0, length - suffix);
            last = length - 1;
        }
        else
        {
            return Outcome.Unsatisfiable;
        }

        start = first;
        count = last - first + 1;
        return Outcome.Partial;
    }
}
