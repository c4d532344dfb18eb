using Zemba.Engine;
using ZembaHybrid;

namespace Launcher.Tests.Operators;

[Collection("Engine")]
public sealed class HybridFetchAndDecryptTests : IDisposable
{
    private readonly OperatorFolders _folders = new();

    public HybridFetchAndDecryptTests() => ZembaBuild.PackageSettings.Use(ZembaBuild.PackageSettings.ForTests);

    public void Dispose() => _folders.Dispose();

    // The first attempt fails just before the deadline; the second must not bring a fresh full time-out with it.
    [Fact]
    public async Task An_attempt_started_late_ends_at_the_operators_deadline()
    {
        const float timeout = 10;
        var firstHeld = new TaskCompletionSource();
        await using var web = await LoopbackWeb.StartAsync(async (context, server) =>
        {
            if (Volatile.Read(ref server.Requests) == 1)
            {
                await firstHeld.Task.WaitAsync(server.Stopping);
                context.Response.StatusCode = 500;
                return;
            }
            await Task.Delay(Timeout.Infinite, server.Stopping);
        });
        var fetch = new HybridFetchAndDecrypt(web.Url("m"), "", -1, 5, timeout);
        var routine = OperatorRunner.Start(fetch.Operation());

        TestFrames.StepUntil(() =>
        {
            if (Clock.RealTimeSinceStartup > fetch.Deadline - 2)
            {
                firstHeld.TrySetResult();
                // Slow frames, so that the failed answer comes back well before the deadline.
                Thread.Sleep(20);
            }
            return routine.IsDone;
        }, 2000, 0.1f);

        Assert.True(routine.IsDone);
        Assert.Equal(2, web.Requests);
        Assert.Equal("Operation failed, timeout", fetch.Error);
        Assert.InRange(fetch.FinishTime, fetch.Deadline, fetch.Deadline + 0.5f);
    }
}
