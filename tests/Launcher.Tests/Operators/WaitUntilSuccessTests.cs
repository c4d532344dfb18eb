/*
 * Tests how WaitUntilSuccess builds operators in batches until one is accepted or the chooser ends
 * the run. The getter receives the retry count and timeout for each worker, the optional checker
 * judges a successful operator, and the chooser is asked after a batch without an accepted result.
 * Answering true ends the run and false leads to a larger batch. Scripted operators fix each
 * outcome, and the fake clock's frames drive the waits.
 */
using Zemba.Engine;
using ZembaHybrid;
using static Launcher.Tests.Operators.ScriptedOperator;

namespace Launcher.Tests.Operators;

[Collection("Engine")]
public sealed class WaitUntilSuccessTests
{
    /// <summary>
    /// Engine state is static, so it is reset before each test; the shared collection keeps these
    /// tests from running beside others that use it.
    /// </summary>
    public WaitUntilSuccessTests() => EngineRuntime.ResetForTests();

    /// <summary>
    /// Keeps what the getter and the chooser were given, in call order.
    /// </summary>
    private sealed class Recorder
    {
        public readonly List<(int Retry, int Timeout)> Built = [];
        public readonly List<string> Questions = [];
    }

    private static Routine Start(System.Collections.IEnumerator run) => OperatorRunner.Start(run);

    [Fact]
    public void Default_batches_grow_by_two_attempts_and_ten_seconds()
    {
        var record = new Recorder();
        var routine = Start(WaitUntilSuccess<ScriptedOperator>.Run(
            (r, t) =>
            {
                record.Built.Add((r, t));
                // Six failures fill two batches of three, and the seventh operator, first of the
                // third batch, succeeds.
                return new ScriptedOperator(1, 1000, false, record.Built.Count == 7 ? Step.Succeed : Step.Fail);
            },
            null,
            (error, answer) =>
            {
                record.Questions.Add(error);
                answer(false);
            }));
        Assert.True(TestFrames.StepUntil(() => routine.IsDone, 200));
        Assert.Equal([(3, 30), (3, 30), (3, 30), (5, 40), (5, 40), (5, 40), (7, 50)], record.Built);
        // One question per failed batch. Both texts end in 1 because each operator is new, counts
        // its own attempts and has only one.
        Assert.Equal(["scripted failure 1", "scripted failure 1"], record.Questions);
    }

    [Theory]
    [InlineData(12, 1, 12, 3)]
    [InlineData(-1, 5, 3, 5)]
    [InlineData(1, -1, 3, 3)]
    public void First_batch_takes_the_larger_of_the_given_and_the_minimum(int retry, int workers, int expectedRetry, int expectedWorkers)
    {
        // Both minimums are 3: a retry of 12 with 1 worker gives 12 and 3, while -1 with 5 workers
        // gives 3 and 5. Answering true stops after the first batch, so only its values are
        // recorded.
        var built = new List<int>();
        var routine = Start(WaitUntilSuccess<ScriptedOperator>.Run(
            (r, t) =>
            {
                built.Add(r);
                return new ScriptedOperator(1, 1000, false, Step.Fail);
            },
            null,
            (_, answer) => answer(true),
            operationRetry: retry,
            workerCount: workers));
        Assert.True(TestFrames.StepUntil(() => routine.IsDone, 200));
        Assert.Equal(Enumerable.Repeat(expectedRetry, expectedWorkers), built);
    }

    [Fact]
    public void A_rejecting_or_throwing_checker_runs_every_worker_then_asks()
    {
        var checks = 0;
        var asked = 0;
        // The checker rejects the first and third operator and throws on the second; both count as
        // a used worker. The operators themselves succeeded, so there is no error text to show.
        var routine = Start(WaitUntilSuccess<ScriptedOperator>.Run(
            (_, _) => new ScriptedOperator(1, 1000, false, Step.Succeed),
            _ => ++checks == 2 ? throw new InvalidOperationException("checker broke") : false,
            (error, answer) =>
            {
                asked++;
                Assert.Equal("", error);
                answer(true);
            }));
        Assert.True(TestFrames.StepUntil(() => routine.IsDone, 200));
        Assert.Equal(3, checks);
        Assert.Equal(1, asked);
    }

    [Fact]
    public void Missing_or_throwing_getters_count_as_workers_and_the_chooser_gets_an_empty_text()
    {
        var calls = 0;
        string? question = null;
        var routine = Start(WaitUntilSuccess<ScriptedOperator>.Run(
            (_, _) => ++calls == 2 ? throw new InvalidOperationException() : null,
            null,
            (error, answer) =>
            {
                question = error;
                answer(true);
            }));
        // Without an operator there is nothing to wait for, so the run ends inside Start, before
        // any frame.
        Assert.True(routine.IsDone);
        Assert.Equal(3, calls);
        Assert.Equal("", question);
    }

    [Fact]
    public void Accepted_result_ends_the_run_without_asking()
    {
        ScriptedOperator? taken = null;
        var asked = false;
        // The first attempt ends with no outcome and the second succeeds, all within one operator,
        // so the checker sees it only once.
        var routine = Start(WaitUntilSuccess<ScriptedOperator>.Run(
            (_, _) => new ScriptedOperator(3, 1000, true, Step.Nothing, Step.Succeed),
            op =>
            {
                taken = op;
                return true;
            },
            (_, _) => asked = true));
        Assert.True(TestFrames.StepUntil(() => routine.IsDone, 10));
        Assert.True(taken!.Success);
        Assert.False(asked);
    }

    [Fact]
    public void Driver_waits_for_a_late_answer_then_pauses_before_the_next_batch()
    {
        Action<bool>? pending = null;
        var built = 0;
        var routine = Start(WaitUntilSuccess<ScriptedOperator>.Run(
            (_, _) =>
            {
                built++;
                return new ScriptedOperator(1, 1000, false, built > 3 ? Step.Succeed : Step.Fail);
            },
            null,
            (_, answer) => pending = answer));
        // With no answer given, further frames must not build anything.
        TestFrames.Step(10);
        Assert.Equal(3, built);
        Assert.False(routine.IsDone);
        pending!(false);
        // 0.1 s after the answer the pause still holds; another 0.25 s is enough to pass it and
        // run the fourth operator.
        TestFrames.Step(2, 0.05f);
        Assert.Equal(3, built);
        TestFrames.Step(5, 0.05f);
        Assert.Equal(4, built);
        Assert.True(routine.IsDone);
    }

    [Fact]
    public void A_chooser_that_throws_before_answering_does_not_end_the_run()
    {
        var built = 0;
        // The exception counts as a wish to go on: the fourth operator, first of the second batch,
        // is built and succeeds.
        var routine = Start(WaitUntilSuccess<ScriptedOperator>.Run(
            (_, _) => new ScriptedOperator(1, 1000, false, ++built > 3 ? Step.Succeed : Step.Fail),
            null,
            (_, _) => throw new InvalidOperationException("dialog broke")));
        Assert.True(TestFrames.StepUntil(() => routine.IsDone, 100, 0.1f));
        Assert.Equal(4, built);
    }

    [Fact]
    public void Without_a_chooser_a_failing_step_keeps_growing_batches()
    {
        var retries = new List<int>();
        var routine = Start(WaitUntilSuccess<ScriptedOperator>.Run(
            (r, _) =>
            {
                retries.Add(r);
                return null;
            },
            null,
            null));
        // 40 frames of 0.25 s make 10 s of fake time, enough for the pauses between more than four
        // batches.
        TestFrames.Step(40, 0.25f);
        Assert.False(routine.IsDone);
        Assert.True(retries.Count > 12);
        // Dividing by 3 gives the batch number: indexes 0 to 2 expect 3, 3 to 5 expect 5, and 12
        // expects 11.
        Assert.Equal(retries.Select((_, i) => 3 + 2 * (i / 3)), retries);
    }
}
