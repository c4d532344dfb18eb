/*
 * Records calls and lets a test decide when and how initialisation ends: inside Init, or later
 * through CompleteInit when held. InitSucceeds is read at that end, so it may still change during
 * the wait.
 */
namespace Zemba.Platform.Sdk.Testing;

internal sealed class RecordingSocialNetworkSdk(SdkCallLog log) : RecordingSdk(log, Name), ISocialNetworkSdk
{
    public const string Name = "socialNetwork";

    private Action? _pendingInit;

    public bool IsInitialized { get; set; }

    /// <summary>Whether the next initialisation leaves the SDK initialised.</summary>
    public bool InitSucceeds { get; set; } = true;

    /// <summary>When set, initialisation waits for <see cref="CompleteInit"/> instead of ending at once.</summary>
    public bool HoldInit { get; set; }

    public void Init(Action completed)
    {
        Record(nameof(Init));
        if (HoldInit)
        {
            // Only one callback can wait; another held Init replaces it.
            _pendingInit = completed;
            return;
        }
        IsInitialized = InitSucceeds;
        completed();
    }

    public void CompleteInit()
    {
        var completed = _pendingInit ?? throw new InvalidOperationException("No social SDK initialisation is waiting.");
        // Cleared before the callback runs, so a held Init made from within it stays pending.
        _pendingInit = null;
        IsInitialized = InitSucceeds;
        completed();
    }

    public void ActivateApp() => Record(nameof(ActivateApp));
}
