using System.Buffers;
using System.Net;
using System.Security.Cryptography;

namespace Kiv.Content;

/// <summary>
/// Fetches one bundle file into the cache: into "{file}.part", resuming what an earlier attempt left there, hashed while it
/// streams, and moved under its final name only once its size and SHA-256 are the manifest's.
/// </summary>
internal static class BundleFetcher
{
    private const int ChunkSize = 256 * 1024;

    /// <summary>Attempt 0 at the main address, then the fallback, alternating; the last attempt's error is the one thrown.</summary>
    /// <param name="onRetry">Why an attempt failed when another one follows.</param>
    public static async Task FetchWithRetriesAsync(
        FetchTarget target, int attempts, TimeSpan idleTimeout, Action<long> onBytes, Action<string>? onRetry, CancellationToken cancel)
    {
        for (var attempt = 0; ; attempt++)
        {
            var url = attempt % 2 == 0 ? target.MainUrl : target.FallbackUrl;
            try
            {
                await FetchAsync(target, url, idleTimeout, onBytes, cancel).ConfigureAwait(false);
                return;
            }
            catch (ContentFetchException e) when (attempt + 1 < attempts && !cancel.IsCancellationRequested)
            {
                onRetry?.Invoke(e.Message);
            }
        }
    }

    /// <param name="url">One of the target's two addresses.</param>
    /// <param name="idleTimeout">Longest wait for the answer or for the next bytes of the body.</param>
    /// <param name="onBytes">Bytes of this file on disk so far; called from the fetching thread.</param>
    private static async Task FetchAsync(FetchTarget target, string url, TimeSpan idleTimeout, Action<long> onBytes, CancellationToken cancel)
    {
        var (entry, cache, http) = (target.Entry, target.Cache, target.Http);
        var uri = UrlPolicy.Check(url);
        var finalPath = cache.BundlePath(entry.FileName);
        var partPath = cache.PartPath(entry.FileName);
        Directory.CreateDirectory(cache.BundleFolder);

        using var hash = IncrementalHash.CreateHash(HashAlgorithmName.SHA256);
        var have = await HashExistingPartAsync(partPath, entry.FileSize, hash, cancel).ConfigureAwait(false);
        onBytes(have);
        if (have == entry.FileSize)
        {
            Finish(hash, entry, partPath, finalPath, url);
            return;
        }

        using var deadline = CancellationTokenSource.CreateLinkedTokenSource(cancel);
        try
        {
            using var request = new HttpRequestMessage(HttpMethod.Get, uri);
            if (have > 0) request.Headers.Range = new System.Net.Http.Headers.RangeHeaderValue(have, null);
            deadline.CancelAfter(idleTimeout);
            using var response = await http.SendAsync(request, HttpCompletionOption.ResponseHeadersRead, deadline.Token).ConfigureAwait(false);

            var append = have > 0 && response.StatusCode == HttpStatusCode.PartialContent && response.Content.Headers.ContentRange?.From == have;
            if (!append && have > 0 && response.StatusCode == HttpStatusCode.PartialContent)
            {
                // Whether another attempt follows is the caller's to say; this one only tells what happened.
                DeleteQuietly(partPath);
                var answered = response.Content.Headers.ContentRange?.ToString() ?? "no range";
                throw new ContentFetchException($"{url} answered {answered} to a request for bytes {have}-; the part was dropped");
            }

            if (!append)
            {
                // A server that ignores the range (200) sends the whole file again: start over from byte 0.
                if (response.StatusCode != HttpStatusCode.OK) throw new ContentFetchException(HttpFailure.Status(url, response));
                have = 0;
                hash.GetHashAndReset();
                onBytes(0);
            }

            if (have + response.Content.Headers.ContentLength > entry.FileSize)
            {
                DeleteQuietly(partPath);
                throw new ContentFetchException(TooLarge(url, entry));
            }

            long received;
            await using (var part = OpenPart(partPath, append, entry.FileSize))
            await using (var body = await response.Content.ReadAsStreamAsync(deadline.Token).ConfigureAwait(false))
            {
                received = await CopyBodyAsync(body, part, hash, have, entry, url, deadline, idleTimeout, onBytes).ConfigureAwait(false);
            }

            if (received < 0)
            {
                // Refused at once: nothing good can follow, and the part would only ever fail its hash.
                DeleteQuietly(partPath);
                throw new ContentFetchException(TooLarge(url, entry));
            }

            have = received;

            // A short body keeps its part: the next attempt resumes from where it stopped.
            if (have < entry.FileSize) throw new ContentFetchException($"{url} ended after {have} of {entry.FileSize} bytes");
        }
        catch (OperationCanceledException e) when (!cancel.IsCancellationRequested)
        {
            throw new ContentFetchException(HttpFailure.TimedOut(url, idleTimeout), e);
        }
        catch (Exception e) when (e is HttpRequestException or IOException && !cancel.IsCancellationRequested)
        {
            throw new ContentFetchException(HttpFailure.Transport(url, e), e);
        }

        Finish(hash, entry, partPath, finalPath, url);
    }

    /// <summary>
    /// Streams the body into the part, hashing and writing each chunk on the pool while the next one is being received.
    /// Returns the bytes the part holds, or -1 as soon as the body runs past the manifest's size.
    /// </summary>
    private static async Task<long> CopyBodyAsync(
        Stream body, FileStream part, IncrementalHash hash, long have, BundleEntry entry, string url, CancellationTokenSource deadline, TimeSpan idleTimeout, Action<long> onBytes)
    {
        var current = ArrayPool<byte>.Shared.Rent(ChunkSize);
        var spare = ArrayPool<byte>.Shared.Rent(ChunkSize);
        var storing = Task.CompletedTask;
        var armedAt = Environment.TickCount64;
        try
        {
            var read = await Received(body.ReadAsync(current.AsMemory(0, ChunkSize), deadline.Token).AsTask(), url, have, entry, deadline).ConfigureAwait(false);
            while (read > 0)
            {
                if (have + read > entry.FileSize) return -1;

                // Re-arming the deadline on every read costs more than the read; once a second keeps it an idle time-out.
                var now = Environment.TickCount64;
                if (now - armedAt >= 1000)
                {
                    deadline.CancelAfter(idleTimeout);
                    armedAt = now;
                }

                // The chunk before this one must be stored before its buffer takes the next read.
                await storing.ConfigureAwait(false);
                var chunk = current;
                var length = read;
                var total = have + read;
                storing = Task.Run(() =>
                {
                    hash.AppendData(chunk, 0, length);
                    part.Write(chunk, 0, length);
                    onBytes(total);
                });
                have = total;
                (current, spare) = (spare, current);
                read = await Received(body.ReadAsync(current.AsMemory(0, ChunkSize), deadline.Token).AsTask(), url, have, entry, deadline).ConfigureAwait(false);
            }

            await storing.ConfigureAwait(false);
            return have;
        }
        finally
        {
            // Buffers go back to the pool only once nothing is still hashing or writing them.
            try { await storing.ConfigureAwait(false); }
            catch (Exception) { }

            ArrayPool<byte>.Shared.Return(current);
            ArrayPool<byte>.Shared.Return(spare);
        }
    }

    /// <summary>Unbuffered (the chunks are already large); a fresh part reserves the whole file up front, which spares the
    /// file system growing it write by write. Its length stays the bytes written, so a broken-off part still resumes where it stopped.</summary>
    private static FileStream OpenPart(string partPath, bool append, long fileSize) =>
        new(partPath, new FileStreamOptions
        {
            Mode = append ? FileMode.Append : FileMode.Create,
            Access = FileAccess.Write,
            Share = FileShare.Read,
            BufferSize = 0,
            PreallocationSize = append ? 0 : fileSize,
        });

    private static async Task<int> Received(Task<int> read, string url, long have, BundleEntry entry, CancellationTokenSource deadline)
    {
        try
        {
            return await read.ConfigureAwait(false);
        }
        catch (Exception e) when (e is HttpRequestException or IOException && !deadline.IsCancellationRequested)
        {
            throw new ContentFetchException(HttpFailure.BrokeOff(url, have, entry.FileSize, e), e);
        }
    }

    /// <summary>Feeds a leftover part to the hash and returns its length; a part longer than the file is dropped.</summary>
    private static async Task<long> HashExistingPartAsync(string partPath, long fileSize, IncrementalHash hash, CancellationToken cancel)
    {
        var info = new FileInfo(partPath);
        if (!info.Exists) return 0;
        if (info.Length > fileSize)
        {
            DeleteQuietly(partPath);
            return 0;
        }

        await using var part = new FileStream(partPath, FileMode.Open, FileAccess.Read, FileShare.Read, bufferSize: 0);
        var chunk = ArrayPool<byte>.Shared.Rent(ChunkSize);
        try
        {
            long total = 0;
            int read;
            while ((read = await part.ReadAsync(chunk.AsMemory(0, ChunkSize), cancel).ConfigureAwait(false)) > 0)
            {
                hash.AppendData(chunk, 0, read);
                total += read;
            }

            return total;
        }
        finally
        {
            ArrayPool<byte>.Shared.Return(chunk);
        }
    }

    private static void Finish(IncrementalHash hash, BundleEntry entry, string partPath, string finalPath, string url)
    {
        var actual = Convert.ToHexStringLower(hash.GetHashAndReset());
        if (!string.Equals(actual, entry.FileHash, StringComparison.OrdinalIgnoreCase))
        {
            DeleteQuietly(partPath);
            throw new ContentFetchException($"{entry.FileName} from {url} does not match the manifest's SHA-256");
        }

        File.Move(partPath, finalPath, overwrite: true);
    }

    private static string TooLarge(string url, BundleEntry entry) =>
        $"{url} is larger than the manifest's {entry.FileSize} bytes";

    private static void DeleteQuietly(string path)
    {
        try { File.Delete(path); }
        catch (IOException) { }
        catch (UnauthorizedAccessException) { }
    }
}
