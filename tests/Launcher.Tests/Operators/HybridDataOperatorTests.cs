using Zemba.Engine;
using static Launcher.Tests.Operators.ScriptedOperator;

namespace Launcher.Tests.Operators;

[Collection("Engine")]
public sealed class HybridDataOperatorTests
{
    public HybridDataOperatorTests() => EngineRuntime.ResetForTests();

    [Theory]
    [InlineData(0, true, 0, "CheckInput failed, maxRetryCount = 0, smaller than 1")]
    [InlineData(-2, true, 0, "CheckInput failed, maxRetryCount = -2, smaller than 1")]
    [InlineData(0, false, 1, "Operation failed, max retry reached :0")]
    [InlineData(3, false, 3, "Operation failed, max retry reached :3")]
    [InlineData(3, true, 3, "Operation failed, max retry reached :3")]
    public void Attempts_stop_at_the_retry_count(int retryCount, bool checkInput, int expectedAttempts, string expectedError)
    {
        var op = OperatorRunner.Run(new ScriptedOperator(retryCount, 1000, checkInput));
        Assert.Equal(expectedAttempts, op.Attempts);
        Assert.False(op.Success);
        Assert.Equal(expectedError, op.Error);
    }

    [Fact]
    public void Operator_past_its_deadline_fails_its_input_check_before_any_attempt()
    {
        var op = new ScriptedOperator(3, 0.5f, true);
        TestFrames.Step(1, 1f);
        OperatorRunner.Run(op);
        Assert.Equal(0, op.Attempts);
        Assert.Equal("CheckInput failed, already timeout", op.Error);
    }

    [Fact]
    public void Deadline_is_checked_between_attempts()
    {
        var op = new ScriptedOperator(1000, 0.25f, false, Enumerable.Repeat(Step.WaitFrame, 1000).ToArray());
        OperatorRunner.Run(op, frameSeconds: 0.1f);
        Assert.Equal("Operation failed, timeout", op.Error);
        Assert.InRange(op.Attempts, 2, 4);
        Assert.True(op.FinishTime > op.Deadline);
    }

    [Fact]
    public void Retry_text_wins_when_both_limits_are_reached_after_the_same_attempt()
    {
        var op = new ScriptedOperator(1, 0.05f, false, Step.WaitFrame);
        OperatorRunner.Run(op, frameSeconds: 0.1f);
        Assert.Equal("Operation failed, max retry reached :1", op.Error);
    }

    [Fact]
    public void An_attempt_that_throws_is_a_failed_attempt_without_a_text()
    {
        var op = OperatorRunner.Run(new ScriptedOperator(3, 1000, true, Step.Throw, Step.Throw, Step.Succeed));
        Assert.True(op.Success);
        Assert.Equal(3, op.Attempts);
        Assert.Equal("", op.Error);
    }

    [Fact]
    public void An_attempt_whose_nested_routine_throws_still_releases_what_it_holds()
    {
        var op = OperatorRunner.Run(new ScriptedOperator(3, 1000, true, Step.ThrowNested, Step.ThrowNested, Step.Succeed));

        Assert.True(op.Success);
        Assert.Equal(2, op.Released);
    }

    [Fact]
    public void First_end_wins()
    {
        var failed = OperatorRunner.Run(new ScriptedOperator(3, 1000, true, Step.Fail));
        failed.ForceSucceed();
        Assert.False(failed.Success);
        Assert.Equal("scripted failure 1", failed.Error);

        var succeeded = OperatorRunner.Run(new ScriptedOperator(3, 1000, true, Step.Succeed));
        var finishTime = succeeded.FinishTime;
        succeeded.ForceFail("late");
        Assert.True(succeeded.Success);
        Assert.Equal("", succeeded.Error);
        Assert.Equal(finishTime, succeeded.FinishTime);
    }

    [Fact]
    public void A_failed_attempt_with_a_text_ends_the_operator_at_once()
    {
        var op = OperatorRunner.Run(new ScriptedOperator(5, 1000, true, Step.Nothing, Step.Fail, Step.Succeed));
        Assert.Equal(2, op.Attempts);
        Assert.Equal("scripted failure 2", op.Error);
    }
}
