/*
 * Each nested class is one message, and its static SendEventMessage builds a fresh instance and
 * hands it to KivEvent.SendMessage. The listeners run inside that call, newest first, so it
 * returns only after they finish, and an exception from one reaches the sender. Nothing is queued:
 * a message sent while its class has no listener is lost.
 */
using KivFrameWork.Event;

/// <summary>What the boot flow is doing or what failed; each message is sent at once to the listeners of its class.</summary>
public class PatchEvent
{
    public class InitializeFailed : IEventMessage
    {
        public static void SendEventMessage() => KivEvent.SendMessage(new InitializeFailed());
    }

    public class PatchStateChange : IEventMessage
    {
        public string? tips;

        public static void SendEventMessage(string? tips) => KivEvent.SendMessage(new PatchStateChange { tips = tips });
    }

    public class FindUpdateFiles : IEventMessage
    {
        public int totalCount;
        /// <summary>
        /// A long, because a total above 2,147,483,647 bytes (about 2 GiB) would not fit an int.
        /// </summary>
        public long totalSizeBytes;

        public static void SendEventMessage(int count, long sizeBytes) =>
            KivEvent.SendMessage(new FindUpdateFiles { totalCount = count, totalSizeBytes = sizeBytes });
    }

    public class DownloadProgressUpdate : IEventMessage
    {
        public int totalDownloadCount;
        public int currenDownloadCount;
        public long totalDownloadSizeBytes;
        public long currenDownloadSizeBytes;

        /// <summary>
        /// Counts come before bytes, and total before current in each pair: 3 of 10 files and 1024
        /// of 4096 bytes is (10, 3, 4096, 1024). Swapping a pair still compiles, as both have the
        /// same type.
        /// </summary>
        public static void SendEventMessage(int totalDownloadCount, int currentDownloadCount, long totalDownloadSizeBytes, long currentDownloadSizeBytes) =>
            KivEvent.SendMessage(new DownloadProgressUpdate
            {
                totalDownloadCount = totalDownloadCount,
                currenDownloadCount = currentDownloadCount,
                totalDownloadSizeBytes = totalDownloadSizeBytes,
                currenDownloadSizeBytes = currentDownloadSizeBytes,
            });
    }

    public class PackageVerisonUpdateFailed : IEventMessage
    {
        public static void SendEventMessage() => KivEvent.SendMessage(new PackageVerisonUpdateFailed());
    }

    public class PatchManifestUpdateFailed : IEventMessage
    {
        public static void SendEventMessage() => KivEvent.SendMessage(new PatchManifestUpdateFailed());
    }

    public class WebFileDownloadFailed : IEventMessage
    {
        /// <summary>
        /// Both texts are passed on as given, null included, so a listener must allow for null.
        /// </summary>
        public string? fileName;
        public string? error;

        public static void SendEventMessage(string? fileName, string? error) =>
            KivEvent.SendMessage(new WebFileDownloadFailed { fileName = fileName, error = error });
    }

    /// <summary>The game module could not be read, loaded or started; a newer package version is the way out.</summary>
    public class HotUpdateLoadFailed : IEventMessage
    {
        public string? error;

        public static void SendEventMessage(string? error) => KivEvent.SendMessage(new HotUpdateLoadFailed { error = error });
    }
}
