using ZembaHot.SSOTester;

namespace Zemba.GlobalBase.Tests.SSOTester;

/// <summary>A tester without a network: each address's outcome and cost are set by the test.</summary>
public sealed class ScriptedTester : SSOTesterBase<ScriptedTester>
{
    /// <summary>Outcome per address index; an address without one stays pending until the deadline.</summary>
    internal static Dictionary<int, (TestStatus Status, long Cost)> Outcomes { get; } = [];

    internal int Starts { get; private set; }

    internal long StartedRound { get; private set; }

    protected override string TesterName => "Scripted";

    protected override void DoStartTest()
    {
        Starts++;
        StartedRound = CurrentRound;
        if (Outcomes.TryGetValue(Index, out var outcome))
            FinishTest(outcome.Status, outcome.Status == TestStatus.Success ? null : "scripted", null);
    }

    protected override void DoStopTest() => FinishTest(TestStatus.Timeout, "Time out", null);

    protected override void OnFinish()
    {
        if (Outcomes.TryGetValue(Index, out var outcome))
            TickCost = outcome.Cost;
    }

    /// <summary>A probe answer arriving for an earlier round.</summary>
    internal bool FinishLate(long round) => FinishTest(TestStatus.Success, null, "late", round);

    internal static void Passing(params long[] costs)
    {
        Outcomes.Clear();
        for (var i = 0; i < costs.Length; i++)
            Outcomes[i] = (TestStatus.Success, costs[i]);
    }
}
