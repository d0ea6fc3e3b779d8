namespace Kiv.Content;

/// <summary>A fetch from the server that failed in a way worth telling the user: the message says what and where.</summary>
public sealed class ContentFetchException : Exception
{
    public ContentFetchException(string message)
        : base(message)
    {
    }

    public ContentFetchException(string message, Exception inner)
        : base(message, inner)
    {
    }
}
