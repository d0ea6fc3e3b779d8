namespace Kiv.Testing;

/// <summary>
/// How the test server misbehaves on one request, for tests of what a client does with a bad server.
/// Steps apply in order: delay, status, body replacement, range handling, pause, truncation.
/// </summary>
public sealed record ContentFault
{
    /// <summary>Wait this long before answering at all (a slow server).</summary>
    public TimeSpan Delay { get; init; }

    /// <summary>Answer with this status and an empty body instead of the file (e.g. 500).</summary>
    public int? StatusCode { get; init; }

    /// <summary>Serve these bytes in place of the file (wrong bytes, a larger file); missing files are served too.</summary>
    public byte[]? Body { get; init; }

    /// <summary>Answer a Range request with the whole file and 200, as servers without range support do.</summary>
    public bool IgnoreRange { get; init; }

    /// <summary>Answer a Range request with the bytes from this offset on instead of the ones asked for (a cache in between that mixed them up).</summary>
    public long? RangeFrom { get; init; }

    /// <summary>After this many body bytes, wait <see cref="Pause"/> (a download caught in the middle).</summary>
    public long? PauseAfterBytes { get; init; }

    public TimeSpan Pause { get; init; }

    /// <summary>Send this many body bytes of the announced length, then close the connection: a client reads exactly these bytes, then finds the body cut short.</summary>
    public long? TruncateAfterBytes { get; init; }

    public static ContentFault Status(int code) => new() { StatusCode = code };
}
