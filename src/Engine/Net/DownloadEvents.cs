namespace Zemba.Engine;

public sealed class DownloadProgressEventArgs(long bytesReceived, long totalBytesToReceive) : EventArgs
{
    public long BytesReceived { get; } = bytesReceived;

    /// <summary>The length the server announced, or -1 without one.</summary>
    public long TotalBytesToReceive { get; } = totalBytesToReceive;

    public int ProgressPercentage => TotalBytesToReceive > 0 ? (int)(BytesReceived * 100 / TotalBytesToReceive) : 0;
}

/// <summary>How a download ended: cancelled, failed with <see cref="Error"/>, or neither (it worked).</summary>
public class DownloadCompletedEventArgs(Exception? error, bool cancelled) : EventArgs
{
    public Exception? Error { get; } = error;

    public bool Cancelled { get; } = cancelled;
}

public sealed class DownloadDataCompletedEventArgs(byte[]? result, Exception? error, bool cancelled) : DownloadCompletedEventArgs(error, cancelled)
{
    /// <summary>The body as received; null after a failure or a cancel.</summary>
    public byte[]? Result { get; } = error is null && !cancelled ? result : null;
}
