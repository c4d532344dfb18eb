/*
 * Checks that FrameRecorder measures frames between Start and Stop and explains the slow ones.
 * Components and routines sleep for 30 ms in a chosen frame against a 20 ms limit, so just that
 * frame should appear in SlowFrames, with its costliest piece first. The tests depend on real
 * time, so the sleeps are well above the limit and lower bounds leave some slack. The recorder is
 * static, and its results are read after Stop.
 */
using System.Collections;

namespace Zemba.Engine.Tests.Diagnostics;

[Collection("Engine")]
public sealed class FrameRecorderTests
{
    public FrameRecorderTests() => EngineRuntime.ResetForTests();

    private sealed class SlowUpdate : Component
    {
        /// <summary>
        /// Frames count from zero, so -1 matches none and the component stays fast until a test
        /// sets this.
        /// </summary>
        public int SlowOnFrame = -1;
        private int _frame;

        protected override void OnUpdate()
        {
            // The counter goes up on each update whether or not it matches, so the sleep happens
            // once.
            if (_frame++ == SlowOnFrame)
                Thread.Sleep(30);
        }
    }

    /// <summary>
    /// Routines are started on a component, and its type name appears in the recorded piece.
    /// </summary>
    private sealed class Host : Component;

    private static IEnumerator Outer()
    {
        // This first yield keeps the sleep in Inner out of the StartRoutine call, which runs
        // before recording starts.
        yield return null;
        yield return Inner();
    }

    private static IEnumerator Inner()
    {
        Thread.Sleep(30);
        yield return null;
    }

    [Fact]
    public void A_slow_frame_names_the_component_that_spent_it_and_a_fast_frame_keeps_only_its_cost()
    {
        // Index 1 is the second of three frames, so a recorder that numbered frames from one would
        // fail the check on slow.Frame.
        new SceneObject("slow one").AddComponent<SlowUpdate>().SlowOnFrame = 1;
        FrameRecorder.Start(slowFrameMilliseconds: 20);
        TestFrames.Step(3);
        FrameRecorder.Stop();

        Assert.Equal(3, FrameRecorder.FrameMilliseconds.Count);
        var slow = Assert.Single(FrameRecorder.SlowFrames);
        Assert.Equal(1, slow.Frame);
        // The bound is 25 and not 30, because a sleep can measure slightly short on a coarse
        // timer.
        Assert.True(slow.Milliseconds >= 25, $"{slow.Milliseconds} ms");
        var largest = slow.Pieces[0];
        Assert.Equal("update SlowUpdate on slow one", largest.What);
        Assert.True(largest.Milliseconds >= 25 && largest.Milliseconds <= slow.Milliseconds);
    }

    // The window's render handler waits for the display; that wait is no work of the frame.
    [Fact]
    public void A_wait_for_the_display_is_left_out_of_the_frame_and_of_its_piece()
    {
        // Runs in each frame and takes 30 ms, above the limit. If the reported wait were not
        // subtracted, all three frames would count as slow.
        void WaitForDisplay()
        {
            var start = System.Diagnostics.Stopwatch.GetTimestamp();
            Thread.Sleep(30);
            FrameRecorder.NoteDisplayWait(System.Diagnostics.Stopwatch.GetElapsedTime(start).TotalMilliseconds);
        }
        new SceneObject("slow one").AddComponent<SlowUpdate>().SlowOnFrame = 1;
        FrameLoop.Render += WaitForDisplay;
        try
        {
            FrameRecorder.Start(slowFrameMilliseconds: 20);
            TestFrames.Step(3);
            FrameRecorder.Stop();
        }
        finally
        {
            // Render is a static event, so a handler left on it would slow the frames of later
            // tests, even after a failure here.
            FrameLoop.Render -= WaitForDisplay;
        }

        var slow = Assert.Single(FrameRecorder.SlowFrames);
        Assert.Equal(1, slow.Frame);
        Assert.Equal("update SlowUpdate on slow one", slow.Pieces[0].What);
        Assert.DoesNotContain(slow.Pieces, p => p.What.StartsWith("render", StringComparison.Ordinal) && p.Milliseconds >= 5);
    }

    [Fact]
    public void A_slow_routine_step_is_named_by_the_iterators_it_ran_through()
    {
        new SceneObject("host").AddComponent<Host>().StartRoutine(Outer());
        FrameRecorder.Start(slowFrameMilliseconds: 20);
        TestFrames.Step(3);
        FrameRecorder.Stop();

        var slow = Assert.Single(FrameRecorder.SlowFrames);
        // The piece names the chain from the outer iterator to the inner one, so the reader sees
        // where the time went and how it was reached.
        Assert.Equal("resume Host routine: FrameRecorderTests.Outer > FrameRecorderTests.Inner", slow.Pieces[0].What);
    }

    [Fact]
    public void Nothing_is_recorded_while_stopped()
    {
        // The slow update falls in the first frame, after Stop, so a recorder still running would
        // list it.
        new SceneObject("slow one").AddComponent<SlowUpdate>().SlowOnFrame = 0;
        FrameRecorder.Start();
        FrameRecorder.Stop();
        TestFrames.Step(2);

        Assert.Empty(FrameRecorder.FrameMilliseconds);
        Assert.Empty(FrameRecorder.SlowFrames);
    }
}
