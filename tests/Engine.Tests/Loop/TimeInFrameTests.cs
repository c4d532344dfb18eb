/*
 * Checks that FrameLoop.TimeInFrame measures from the start of the running frame, using a
 * component that sleeps and then reads it during its update.
 */
namespace Zemba.Engine.Tests.Loop;

[Collection("Engine")]
public sealed class TimeInFrameTests
{
    public TimeInFrameTests() => EngineRuntime.ResetForTests();

    private sealed class SlowThenReads : Component
    {
        public TimeSpan Read;

        protected override void OnUpdate()
        {
            Thread.Sleep(20);
            Read = FrameLoop.TimeInFrame;
        }
    }

    [Fact]
    public void Time_in_frame_counts_from_the_frame_start_and_is_zero_between_frames()
    {
        var reader = new SceneObject("reader").AddComponent<SlowThenReads>();
        // This wait is longer than the 199 ms upper bound below, so a clock started before
        // RunFrame would fail the test.
        Thread.Sleep(200);

        FrameLoop.RunFrame(1 / 60.0);

        // The wait before the frame is not counted, the component's own time is.
        Assert.InRange(reader.Read, TimeSpan.FromMilliseconds(20), TimeSpan.FromMilliseconds(199));
        Assert.Equal(TimeSpan.Zero, FrameLoop.TimeInFrame);
    }
}
