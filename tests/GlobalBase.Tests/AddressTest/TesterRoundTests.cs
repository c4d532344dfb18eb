/*
 * Specifies how a round of address tests runs, using ScriptedTester for the outcomes and
 * ManualDeadlines for the time. A typical test scripts outcomes, calls Init with addresses and
 * then TestUrls, fires a deadline if some testers are still pending, and checks the static state
 * of the tester type. The tests cover ranking and rotation of addresses, the end of a round by
 * completion or deadline, and the rule that events of an earlier round must not touch a later one.
 * That state is shared, hence the "Engine" collection.
 */
using Zemba.Engine;
using ZembaHot.SSOTester;

namespace Zemba.GlobalBase.Tests.SSOTester;

[Collection("Engine")]
public sealed class TesterRoundTests
{
    private readonly ManualDeadlines _deadlines;

    public TesterRoundTests()
    {
        // The reset comes first because it also puts the real deadline timer back; done after
        // ManualDeadlines.For, it would remove the manual one. Outcomes is a static of
        // ScriptedTester and is cleared separately.
        EngineRuntime.ResetForTests();
        ScriptedTester.Outcomes.Clear();
        _deadlines = ManualDeadlines.For<ScriptedTester>();
    }

    private static string[] Addresses(int count) => Enumerable.Range(0, count).Select(i => $"http://s{i}/").ToArray();

    [Fact]
    public void Empty_list_runs_no_round_and_hands_out_nothing()
    {
        ScriptedTester.Init([]);
        ScriptedTester.TestUrls();

        Assert.False(ScriptedTester.Testing);
        // With no testers, no deadline is armed at all, so nothing remains that could fire later.
        Assert.Equal(0, _deadlines.Count);
        Assert.True(ScriptedTester.AllFinished);
        Assert.False(ScriptedTester.AnyPassed);
        Assert.False(ScriptedTester.HasNext());
        Assert.Empty(ScriptedTester.PassedCollection);
        Assert.Equal(-1, ScriptedTester.NextSafeIndex());
    }

    [Fact]
    public void Before_init_the_queries_that_allow_it_answer_nothing()
    {
        // Both calls must be harmless without a preceding Init; an exception here would fail the
        // test.
        ScriptedTester.TestUrls();
        ScriptedTester.Clear();

        Assert.False(ScriptedTester.HasNext());
        Assert.False(ScriptedTester.AnyPassed);
        Assert.Equal(-1, ScriptedTester.NextIndex());
    }

    [Fact]
    public void Probe_address_is_the_server_address_followed_directly_by_the_operation()
    {
        ScriptedTester.Init(["http://a/sso/", "http://b", ""]);

        Assert.Equal(["http://a/sso/ssoGetIP", "http://bssoGetIP", "ssoGetIP"], ScriptedTester.Testers.Select(t => t.Url));
        Assert.Equal([0, 1, 2], ScriptedTester.Testers.Select(t => t.Index));
    }

    [Fact]
    public void Fastest_passed_address_comes_first_and_equal_costs_go_by_index()
    {
        ScriptedTester.Passing(5, 3, 3);
        ScriptedTester.Init(Addresses(3));
        ScriptedTester.TestUrls();

        // Indexes 1 and 2 tie at cost 3 and go by index, then index 0 follows at cost 5. Each
        // address is handed out once per round, so the fourth call gives -1.
        Assert.Equal([1, 2, 0, -1], Enumerable.Range(0, 4).Select(_ => ScriptedTester.NextIndex()));
    }

    [Fact]
    public void Safe_index_rotates_over_the_passed_addresses_from_the_fastest_again()
    {
        ScriptedTester.Passing(5, 3, 3);
        ScriptedTester.Init(Addresses(3));
        ScriptedTester.TestUrls();

        // Same order as NextIndex, but it starts over at the fastest address instead of giving -1.
        Assert.Equal([1, 2, 0, 1, 2], Enumerable.Range(0, 5).Select(_ => ScriptedTester.NextSafeIndex()));
    }

    [Fact]
    public void Safe_index_skips_failed_addresses_when_some_passed()
    {
        // The failed address has the lowest cost, which proves that status is considered before
        // cost. Index 2 at cost 4 then alternates with index 1 at cost 9.
        ScriptedTester.Outcomes[0] = (TestStatus.Error, 1);
        ScriptedTester.Outcomes[1] = (TestStatus.Success, 9);
        ScriptedTester.Outcomes[2] = (TestStatus.Success, 4);
        ScriptedTester.Init(Addresses(3));
        ScriptedTester.TestUrls();

        Assert.Equal([2, 1, 2, 1], Enumerable.Range(0, 4).Select(_ => ScriptedTester.NextSafeIndex()));
        Assert.Equal([1, 2], ScriptedTester.PassedCollection);
    }

    [Fact]
    public void Safe_index_without_a_passed_address_is_round_robin_in_list_order()
    {
        ScriptedTester.Init(Addresses(3));
        ScriptedTester.TestUrls();
        // No outcome is scripted, so all three testers are pending until this deadline fails them.
        _deadlines.FireLatest();

        Assert.Equal([0, 1, 2, 0, 1], Enumerable.Range(0, 5).Select(_ => ScriptedTester.NextSafeIndex()));
    }

    [Fact]
    public void Round_deadline_is_twelve_seconds_unless_shortened()
    {
        ScriptedTester.Init(Addresses(1));
        ScriptedTester.TestUrls();
        ScriptedTester.Init(Addresses(1));
        // Set between Init and TestUrls, because the value is read when the round arms its
        // deadline. The first round was armed with the default and keeps it.
        ScriptedTester.DeadlineMilliseconds = 300;
        ScriptedTester.TestUrls();

        Assert.Equal(12_000, _deadlines.MillisecondsOf(0));
        Assert.Equal(300, _deadlines.MillisecondsOf(1));
    }

    [Fact]
    public void Round_ends_as_soon_as_every_tester_finished_and_releases_its_deadline()
    {
        ScriptedTester.Passing(1, 2);
        ScriptedTester.Init(Addresses(2));

        ScriptedTester.TestUrls();

        // No waiting is needed: testers with a scripted outcome finish inside DoStartTest, so the
        // round is already over when TestUrls returns.
        Assert.True(ScriptedTester.AllFinished);
        Assert.False(ScriptedTester.Testing);
        Assert.True(_deadlines.IsDisposed(0));
    }

    [Fact]
    public void Deadline_times_out_the_unfinished_testers_only()
    {
        ScriptedTester.Outcomes[0] = (TestStatus.Success, 1);
        ScriptedTester.Init(Addresses(2));
        ScriptedTester.TestUrls();
        Assert.True(ScriptedTester.Testing);
        Assert.True(ScriptedTester.HasNext());

        _deadlines.FireLatest();

        Assert.False(ScriptedTester.Testing);
        Assert.Equal([TestStatus.Success, TestStatus.Timeout], ScriptedTester.Testers.Select(t => t.Status));
        Assert.Equal([null, "Time out"], ScriptedTester.Testers.Select(t => t.Error));
    }

    [Fact]
    public void Only_the_first_finish_of_a_round_counts()
    {
        ScriptedTester.Init(Addresses(1));
        ScriptedTester.TestUrls();
        var tester = ScriptedTester.Testers[0];
        _deadlines.FireLatest();

        // The round number passed is the current one, so the refusal can only come from the tester
        // having finished already. The null Result below shows that the late answer was not stored
        // either.
        Assert.False(tester.FinishLate(tester.StartedRound));

        Assert.Equal(TestStatus.Timeout, tester.Status);
        Assert.Null(tester.Result);
    }

    [Fact]
    public void Late_deadline_of_an_earlier_round_does_not_stop_the_next_round()
    {
        ScriptedTester.Init(Addresses(2));
        ScriptedTester.TestUrls();
        ScriptedTester.Init(Addresses(2));
        ScriptedTester.TestUrls();

        // Init has ended round 0 already, but the manual deadline fires even after disposal. This
        // plays a timer callback that was under way when the round was aborted; it must recognise
        // that its round is over.
        _deadlines.Fire(0);

        Assert.True(ScriptedTester.Testing);
        Assert.All(ScriptedTester.Testers, t => Assert.Equal(TestStatus.Pending, t.Status));
        _deadlines.Fire(1);
        Assert.All(ScriptedTester.Testers, t => Assert.Equal(TestStatus.Timeout, t.Status));
    }

    [Fact]
    public void Late_answer_of_an_earlier_round_does_not_finish_the_next_round_of_the_same_tester()
    {
        ScriptedTester.Init(Addresses(1));
        ScriptedTester.TestUrls();
        var tester = ScriptedTester.Testers[0];
        var firstRound = tester.StartedRound;
        _deadlines.FireLatest();
        // Without a new Init the same tester objects run again, so the round number is all that
        // tells the old answer from a current one.
        ScriptedTester.TestUrls();

        Assert.False(tester.FinishLate(firstRound));

        Assert.Equal(TestStatus.Pending, tester.Status);
        Assert.False(tester.Finished);
    }

    [Fact]
    public void Init_aborts_the_running_round_so_the_next_round_starts_its_testers()
    {
        ScriptedTester.Init(Addresses(2));
        ScriptedTester.TestUrls();
        // Copied before the second Init replaces the testers, so that the aborted ones can still
        // be examined. They end as Timeout because the abort goes through DoStopTest.
        var earlier = ScriptedTester.Testers.ToArray();

        ScriptedTester.Init(Addresses(2));
        Assert.False(ScriptedTester.Testing);
        ScriptedTester.TestUrls();

        Assert.All(earlier, t => Assert.Equal(TestStatus.Timeout, t.Status));
        Assert.All(ScriptedTester.Testers, t => Assert.Equal(1, t.Starts));
        Assert.True(_deadlines.IsDisposed(0));
    }

    [Fact]
    public void Clear_aborts_the_running_round_and_drops_the_testers()
    {
        ScriptedTester.Init(Addresses(2));
        ScriptedTester.TestUrls();
        var earlier = ScriptedTester.Testers.ToArray();

        ScriptedTester.Clear();

        Assert.False(ScriptedTester.Testing);
        Assert.False(ScriptedTester.HasNext());
        Assert.All(earlier, t => Assert.True(t.Finished));
    }

    [Fact]
    public void New_round_makes_every_address_unused_again()
    {
        ScriptedTester.Passing(1, 2);
        ScriptedTester.Init(Addresses(2));
        ScriptedTester.TestUrls();
        ScriptedTester.NextIndex();
        ScriptedTester.NextIndex();
        // Two passed addresses and two calls to NextIndex use up the list. Starting another round,
        // even without Init, makes both available again.
        Assert.False(ScriptedTester.AnyNotUsed);

        ScriptedTester.TestUrls();

        Assert.True(ScriptedTester.AnyPassedNotUsed);
        Assert.Equal(0, ScriptedTester.NextIndex());
    }

    [Fact]
    public void Real_deadline_fires_on_the_pool_after_the_set_time()
    {
        // Drops the manual deadlines installed by the constructor. The address has no outcome, so
        // the real 50 ms deadline is what ends the round.
        EngineRuntime.ResetForTests();
        ScriptedTester.DeadlineMilliseconds = 50;
        ScriptedTester.Init(Addresses(1));
        ScriptedTester.TestUrls();

        Assert.True(SpinWait.SpinUntil(() => !ScriptedTester.Testing, TimeSpan.FromSeconds(5)));
        Assert.Equal(TestStatus.Timeout, ScriptedTester.Testers[0].Status);
    }
}
