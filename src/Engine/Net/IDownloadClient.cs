namespace Zemba.Engine;

/// <summary>
/// An HTTP download of one address into memory or into a file, one at a time per client. Progress and
/// completion are raised on the main thread; the body arrives as the server sent it, never decompressed.
/// </summary>
public interface IDownloadClient : IDisposable
{
    /// <summary>Body bytes received so far; raised for file downloads, at most once a frame.</summary>
    event EventHandler<DownloadProgressEventArgs>? ProgressChanged;

    event EventHandler<DownloadDataCompletedEventArgs>? DataCompleted;

    event EventHandler<DownloadCompletedEventArgs>? FileCompleted;

    /// <summary>Whether a download is running, from its start until its completion has been raised.</summary>
    bool IsBusy { get; }

    /// <summary>
    /// The most body bytes a download into memory may bring; a longer body, or one announced longer, ends it
    /// as a failure. Set before the download starts.
    /// </summary>
    long MaxDataBytes { get; set; }

    /// <summary>Adds a header to every later request; content headers are not accepted.</summary>
    void SetRequestHeader(string name, string value);

    /// <summary>Starts downloading into memory; the result comes with <see cref="DataCompleted"/>.</summary>
    void DownloadDataAsync(Uri address);

    /// <summary>
    /// Starts downloading into <paramref name="fileName"/>, which is created or truncated; a failed or cancelled
    /// download removes what it wrote. The end comes with <see cref="FileCompleted"/>.
    /// </summary>
    void DownloadFileAsync(Uri address, string fileName);

    /// <summary>Cancels the running download; its completion still comes, marked cancelled.</summary>
    void Cancel();
}
