using System.Runtime.InteropServices;

namespace Zemba.Engine.Desktop;

/// <summary>
/// Ctrl+C and SIGTERM, taken as a request to stop that the window's frame loop honours at its next frame, so the
/// program ends as it does when its window is closed. A second signal while it is still stopping ends the process
/// at once.
/// </summary>
public sealed class StopSignals : IDisposable
{
    private readonly CancellationTokenSource _stop = new();
    private readonly PosixSignalRegistration[] _registrations;

    public StopSignals() => _registrations = [Listen(PosixSignal.SIGINT), Listen(PosixSignal.SIGTERM)];

    /// <summary>Cancelled by the first signal.</summary>
    public CancellationToken Token => _stop.Token;

    private PosixSignalRegistration Listen(PosixSignal signal) =>
        PosixSignalRegistration.Create(signal, context =>
        {
            if (_stop.IsCancellationRequested)
                return;
            context.Cancel = true;
            _stop.Cancel();
        });

    public void Dispose()
    {
        foreach (var registration in _registrations)
            registration.Dispose();
        _stop.Dispose();
    }
}
