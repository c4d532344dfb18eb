/*
 * Checks the routine scheduler: when each kind of wait resumes, how routines wait on each other,
 * and how they end through completion, failure, stopping or the loss of their owner. Routines are
 * C# iterators started on a Host component, and TestFrames.Step moves the frames on by hand, so
 * results are exact frame counts. Tests note progress in lists or counters captured by the
 * iterators and compare these after stepping.
 */
using System.Collections;

namespace Zemba.Engine.Tests.Routines;

[Collection("Engine")]
public sealed class RoutineTests
{
    public RoutineTests() => EngineRuntime.ResetForTests();

    /// <summary>
    /// Has no behaviour of its own and exists only because routines are started on a component.
    /// </summary>
    private sealed class Host : Component;

    private sealed class Flag : IKeepWaiting
    {
        public bool Waiting = true;
        /// <summary>
        /// Goes up on each read of KeepWaiting, which shows how often the scheduler polls.
        /// </summary>
        public int Asked;
        public bool KeepWaiting
        {
            get
            {
                Asked++;
                return Waiting;
            }
        }
    }

    private static Host NewHost() => new SceneObject("host").AddComponent<Host>();

    /// <summary>Runs the body and reports the frame on which it reached its end.</summary>
    private static int FramesUntilDone(Func<IEnumerator> body, int maxFrames = 1000, float frameSeconds = 0.1f)
    {
        var routine = NewHost().StartRoutine(body());
        // The check comes before the step, so a routine that finishes inside StartRoutine counts
        // as frame 0, and one that resumes on the first step as frame 1.
        for (var frame = 0; frame <= maxFrames; frame++)
        {
            if (routine.IsDone)
                return frame;
            TestFrames.Step(1, frameSeconds);
        }
        // Still running after the last allowed frame. No real count is negative, so callers can
        // tell the two apart.
        return -1;
    }

    /// <summary>
    /// Frame counts at 0.1 seconds a frame. A wait of 0.45 seconds is unmet after four frames (0.4)
    /// and met after five (0.5). The predicates succeed on their third call, one call a frame. The
    /// nested iterator yields twice, and entering or leaving it costs no extra frame.
    /// </summary>
    public static TheoryData<string, int> Waits => new()
    {
        { "null", 1 },
        { "seconds", 5 },
        { "real-seconds", 5 },
        { "until", 3 },
        { "while", 3 },
        { "nested", 2 },
    };

    [Theory]
    [MemberData(nameof(Waits))]
    public void Each_wait_resumes_on_the_expected_frame(string wait, int expectedFrames)
    {
        // Shared by the two predicate cases, which raise it on each call. That makes the result
        // depend on how often the scheduler asks.
        var counter = 0;
        IEnumerator Inner()
        {
            yield return null;
            yield return null;
        }
        IEnumerator Body()
        {
            switch (wait)
            {
                case "null": yield return null; break;
                case "seconds": yield return new WaitSeconds(0.45f); break;
                case "real-seconds": yield return new WaitRealSeconds(0.45f); break;
                case "until": yield return new WaitUntil(() => ++counter >= 3); break;
                case "while": yield return new WaitWhile(() => ++counter < 3); break;
                case "nested": yield return Inner(); break;
            }
        }
        Assert.Equal(expectedFrames, FramesUntilDone(Body));
    }

    [Fact]
    public void Scaled_wait_follows_the_time_scale_and_real_wait_does_not()
    {
        // Each 0.1 second frame now adds only 0.05 scaled seconds, so 0.5 seconds take ten frames
        // by the scaled clock and five in real time.
        Clock.TimeScale = 0.5f;
        IEnumerator Scaled() { yield return new WaitSeconds(0.5f); }
        IEnumerator Real() { yield return new WaitRealSeconds(0.5f); }
        Assert.Equal(10, FramesUntilDone(Scaled));
        Assert.Equal(5, FramesUntilDone(Real));
    }

    [Fact]
    public void Routine_runs_to_its_first_wait_at_once_and_waits_on_another_routine()
    {
        var host = NewHost();
        var log = new List<string>();
        IEnumerator Child()
        {
            log.Add("child-start");
            yield return new WaitSeconds(0.25f);
            log.Add("child-end");
        }
        IEnumerator Parent()
        {
            log.Add("parent-start");
            // The child is a routine of its own on the same host, and the parent waits on the
            // handle that StartRoutine returns.
            yield return host.StartRoutine(Child());
            log.Add("parent-end");
        }
        var parent = host.StartRoutine(Parent());
        // No frame has been stepped yet: StartRoutine runs the body up to its first wait before it
        // returns, and the nested start does the same.
        Assert.Equal(["parent-start", "child-start"], log);
        // The limit of 20 frames is ample, as the child needs about three to pass 0.25 seconds.
        TestFrames.StepUntil(() => parent.IsDone, 20, 0.1f);
        Assert.Equal(["parent-start", "child-start", "child-end", "parent-end"], log);
    }

    [Fact]
    public void Keep_waiting_object_is_asked_each_frame()
    {
        var flag = new Flag();
        IEnumerator Body() { yield return flag; }
        var routine = NewHost().StartRoutine(Body());
        TestFrames.Step(4);
        Assert.False(routine.IsDone);
        // One question per frame over four frames, and none at the moment the routine started.
        Assert.Equal(4, flag.Asked);
        flag.Waiting = false;
        TestFrames.Step();
        Assert.True(routine.IsDone);
    }

    [Fact]
    public void Routines_end_with_their_component_and_a_throwing_routine_only_ends_itself()
    {
        var host = NewHost();
        var ticks = 0;
        IEnumerator Forever()
        {
            while (true)
            {
                ticks++;
                yield return null;
            }
        }
        IEnumerator Throws()
        {
            yield return null;
            throw new InvalidOperationException("routine failed");
        }
        // Shares its host with the throwing routine, so it would end too if a failure stopped
        // everything on the component.
        var forever = host.StartRoutine(Forever());
        using var console = EngineConsole.Capture();
        var throwing = host.StartRoutine(Throws());
        // The first step resumes the routine past its wait and into the throw. The other two show
        // that the neighbour keeps running.
        TestFrames.Step(3);
        Assert.True(throwing.IsDone);
        Assert.True(console.Contains("routine failed"));
        Assert.False(forever.IsDone);

        host.Owner.SetActive(false);
        // Taken after the deactivation, so any later tick would come from a routine that should
        // have ended.
        var before = ticks;
        TestFrames.Step(3);
        Assert.True(forever.IsDone);
        Assert.Equal(before, ticks);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Stopping_a_routine_or_destroying_its_owner_runs_the_finally_blocks_of_its_nested_iterators(bool destroyOwner)
    {
        var released = new List<string>();
        IEnumerator Inner()
        {
            try
            {
                // This condition never comes true, so the finally blocks can run only because the
                // routine is ended from outside.
                yield return new WaitUntil(() => false);
            }
            finally
            {
                released.Add("inner");
            }
        }
        IEnumerator Outer()
        {
            try
            {
                yield return Inner();
            }
            finally
            {
                released.Add("outer");
            }
        }
        var host = NewHost();
        var routine = host.StartRoutine(Outer());
        TestFrames.Step(2);
        // Both iterators are suspended inside their try blocks here, so nothing may have been
        // released yet.
        Assert.Empty(released);

        if (destroyOwner)
            EngineObject.Destroy(host.Owner);
        else
            host.StopRoutine(routine);
        // A frame passes before the check, so it holds whether the release happens within the call
        // or during the next frame.
        TestFrames.Step();

        // Innermost first, the order in which nested try blocks unwind.
        Assert.Equal(["inner", "outer"], released);
    }

    // A guarded routine inside another: its nested iterator's failure ends it alone, after the finally blocks ran.
    [Fact]
    public void A_failure_deep_in_a_guarded_routine_ends_only_it_and_releases_what_it_held()
    {
        var seen = new List<string>();
        IEnumerator Inner()
        {
            try
            {
                yield return null;
                // Reached on the frame after the wait, so the failure comes up while the scheduler
                // is driving the nested iterator and not during the start.
                throw new InvalidOperationException("inner failed");
            }
            finally
            {
                seen.Add("inner released");
            }
        }
        IEnumerator Middle()
        {
            try
            {
                yield return Inner();
            }
            finally
            {
                seen.Add("middle released");
            }
        }
        IEnumerator Outer()
        {
            // Guarded takes the iterator method itself and a handler for the exception. Outer sees
            // only a wait that ends normally.
            yield return NestedSteps.Guarded(Middle, e => seen.Add("failure: " + e.Message));
            seen.Add("outer goes on");
            // Shows that Outer can still wait and be resumed after the failure inside it.
            yield return new WaitSeconds(0.5f);
            seen.Add("outer ends");
        }

        // Any frame count will do here, as -1 alone would mean that Outer never finished.
        Assert.NotEqual(-1, FramesUntilDone(Outer));

        // The throw runs Inner's finally block on its way out, before the handler hears of it.
        // Middle is only suspended at its yield, and its finally block runs after the handler but
        // before Outer goes on.
        Assert.Equal(["inner released", "failure: inner failed", "middle released", "outer goes on", "outer ends"], seen);
    }
}
