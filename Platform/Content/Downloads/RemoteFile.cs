/*
 * Reads a small response wholly into memory, under a byte limit and one time limit per address.
 * GetAsync turns to the fallback only on a ContentFetchException, so GetOnceAsync converts
 * time-outs, transport errors and refused answers into that type. A cancellation by the caller is
 * not converted and ends the fetch without a second try.
 */
using System.Net;

namespace Kiv.Content;

/// <summary>Small whole-file fetches (version text, manifest): main address first, then the fallback.</summary>
internal static class RemoteFile
{
    public static async Task<byte[]> GetAsync(HttpClient http, string mainUrl, string fallbackUrl, int maxBytes, TimeSpan timeout, CancellationToken cancel)
    {
        try
        {
            return await GetOnceAsync(http, mainUrl, maxBytes, timeout, cancel).ConfigureAwait(false);
        }
        catch (ContentFetchException first) when (!cancel.IsCancellationRequested)
        {
            // With the same address for both, a second try would only repeat the first; the bare
            // rethrow keeps the original error.
            if (string.Equals(mainUrl, fallbackUrl, StringComparison.Ordinal)) throw;
            try
            {
                return await GetOnceAsync(http, fallbackUrl, maxBytes, timeout, cancel).ConfigureAwait(false);
            }
            catch (ContentFetchException second) when (!cancel.IsCancellationRequested)
            {
                throw new ContentFetchException(first.Message + "; fallback: " + second.Message, second);
            }
        }
    }

    public static async Task<byte[]> GetOnceAsync(HttpClient http, string url, int maxBytes, TimeSpan timeout, CancellationToken cancel)
    {
        var uri = UrlPolicy.Check(url);
        using var deadline = CancellationTokenSource.CreateLinkedTokenSource(cancel);
        // Armed once and not extended by arriving data, so the timeout covers headers and body
        // together; a fallback try gets a fresh one.
        deadline.CancelAfter(timeout);
        try
        {
            using var response = await http.GetAsync(uri, HttpCompletionOption.ResponseHeadersRead, deadline.Token).ConfigureAwait(false);
            if (response.StatusCode != HttpStatusCode.OK) throw new ContentFetchException(HttpFailure.Status(url, response));
            // A missing Content-Length is null and compares as false here, so the loop below has
            // to count as well.
            if (response.Content.Headers.ContentLength > maxBytes) throw new ContentFetchException($"{url} is larger than {maxBytes} bytes");
            await using var body = await response.Content.ReadAsStreamAsync(deadline.Token).ConfigureAwait(false);
            var buffer = new MemoryStream();
            var chunk = new byte[16 * 1024];
            int read;
            while ((read = await body.ReadAsync(chunk, deadline.Token).ConfigureAwait(false)) > 0)
            {
                // Checked before the write: with a limit of 100 and 90 bytes held, a read of 20
                // throws while one of 10 still fits.
                if (buffer.Length + read > maxBytes) throw new ContentFetchException($"{url} is larger than {maxBytes} bytes");
                buffer.Write(chunk, 0, read);
            }

            return buffer.ToArray();
        }
        catch (OperationCanceledException e) when (!cancel.IsCancellationRequested)
        {
            throw new ContentFetchException(HttpFailure.TimedOut(url, timeout), e);
        }
        catch (Exception e) when (e is HttpRequestException or IOException)
        {
            throw new ContentFetchException(HttpFailure.Transport(url, e), e);
        }
    }
}
