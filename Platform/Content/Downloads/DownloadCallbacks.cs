namespace Kiv.Content;

/// <summary>A file failed for good (after its retries).</summary>
public delegate void DownloadErrorCallback(string fileName, string error);

/// <summary>The whole download ended.</summary>
public delegate void DownloadOverCallback(bool succeeded);

/// <summary>Files finished and bytes on disk so far, of the totals known when the downloader was made.</summary>
public delegate void DownloadProgressCallback(int totalDownloadCount, int currentDownloadCount, long totalDownloadBytes, long currentDownloadBytes);

/// <summary>A file started downloading.</summary>
public delegate void DownloadFileStartCallback(string fileName, long sizeBytes);
