/*
 * Plays the support desk SDK in tests by recording calls and keeping the listeners registered for
 * each event. A test raises an event with Deliver, which picks that event's listeners and runs
 * them on a fresh thread while the caller waits. Listeners must be registered before Deliver takes
 * its list.
 */
namespace Zemba.Platform.Sdk.Testing;

internal sealed class RecordingSupportDeskSdk(SdkCallLog log) : RecordingSdk(log, Name), ISupportDeskSdk
{
    public const string Name = "supportDesk";

    /// <summary>
    /// Guards the listener list; the base class has a private lock of its own for planted
    /// exceptions.
    /// </summary>
    private readonly Lock _gate = new();
    private readonly List<(SupportDeskEvent Event, Action<string> Listener)> _listeners = [];

    public string Version { get; set; } = "9.9.9-test";

    public void EnableLogging(bool enabled) => Record(nameof(EnableLogging), enabled);

    public void Initialize(string domain, string appId, string language) => Record(nameof(Initialize), domain, appId, language);

    public void RegisterAsyncEventListener(SupportDeskEvent supportEvent, Action<string> listener)
    {
        // Recorded outside the lock and before the add, so a planted exception leaves the listener
        // unregistered.
        Record(nameof(RegisterAsyncEventListener), supportEvent, listener);
        lock (_gate)
            _listeners.Add((supportEvent, listener));
    }

    public void Show(string entranceId) => Record(nameof(Show), entranceId);

    public void UpdateLanguage(string language) => Record(nameof(UpdateLanguage), language);

    public void Login(SupportDeskLogin login) => Record(nameof(Login), login);

    public void UpdateUserInfo(SupportDeskUser user) => Record(nameof(UpdateUserInfo), user);

    public void Logout() => Record(nameof(Logout));

    public string GetSdkVersion()
    {
        Record(nameof(GetSdkVersion));
        return Version;
    }

    public IReadOnlyList<Action<string>> ListenersOf(SupportDeskEvent supportEvent)
    {
        // The array is a snapshot in registration order, so a listener may register another during
        // delivery without disturbing the loop or meeting a held lock.
        lock (_gate)
            return _listeners.Where(l => l.Event == supportEvent).Select(l => l.Listener).ToArray();
    }

    /// <summary>Answers an event to every listener of it on a thread of its own, as the SDK does; returns once all have run.</summary>
    public void Deliver(SupportDeskEvent supportEvent, string json)
    {
        var listeners = ListenersOf(supportEvent);
        Exception? failure = null;
        var callbackThread = new Thread(() =>
        {
            try
            {
                foreach (var listener in listeners)
                    listener(json);
            }
            catch (Exception e)
            {
                // An exception escaping a thread would end the test process, so it is carried back
                // to the caller. The first one also ends the loop, and later listeners are
                // skipped.
                failure = e;
            }
        }) { IsBackground = true, Name = "support SDK callback" };
        callbackThread.Start();
        // Waiting makes the listeners' effects and the failure visible to the caller. A listener
        // that waits for the calling thread would hang here.
        callbackThread.Join();
        if (failure is not null)
            throw new InvalidOperationException("A support-desk listener threw on the callback thread.", failure);
    }
}
