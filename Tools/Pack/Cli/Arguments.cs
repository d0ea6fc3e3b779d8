/*
 * Turns the words after the command into a lookup that the commands query by name, without the
 * leading dashes. Syntax is checked in the constructor, while presence and number format are
 * checked when a command asks.
 */
namespace Kiv.Pack;

/// <summary>"--name value" pairs after the command word; every option must be known to the command and given once.</summary>
internal sealed class Arguments
{
    private readonly Dictionary<string, string> values = new(StringComparer.Ordinal);

    public Arguments(IEnumerable<string> args, IReadOnlyCollection<string> known)
    {
        using var e = args.GetEnumerator();
        while (e.MoveNext())
        {
            var name = e.Current;
            if (!name.StartsWith("--", StringComparison.Ordinal)) throw new UsageException($"unexpected argument '{name}'");
            name = name[2..];
            if (!known.Contains(name)) throw new UsageException($"unknown option --{name}");
            // The enumerator moves here from name to value, so "--key --out x" reports that --key
            // lacks a value instead of taking "--out" as one.
            if (!e.MoveNext() || e.Current.StartsWith("--", StringComparison.Ordinal)) throw new UsageException($"--{name} needs a value");
            if (!values.TryAdd(name, e.Current)) throw new UsageException($"--{name} is given twice");
        }
    }

    public string? Optional(string name) => values.GetValueOrDefault(name);

    public string Required(string name) => Optional(name) ?? throw new UsageException($"--{name} is required");

    /// <summary>
    /// An absent option and one holding only commas both give an empty list.
    /// </summary>
    public IReadOnlyList<string> List(string name) =>
        Optional(name)?.Split(',', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries) ?? [];

    public int? Int(string name)
    {
        var text = Optional(name);
        if (text is null) return null;
        // NumberStyles.None admits digits only, so "-1", "+5" and "1,000" are refused, as is a
        // number too large for int. A result is therefore never negative.
        return int.TryParse(text, System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out var n)
            ? n
            : throw new UsageException($"--{name} must be a whole number, not '{text}'");
    }
}
