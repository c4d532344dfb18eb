using System.Runtime.CompilerServices;

namespace ZembaHybrid;

/// <summary>
/// Pool work started ahead on an input array, for the operator built later on that same array: the operator takes
/// it once, and only when the terms it would work under are the terms the work was started under. The arrays are
/// held weakly, so work that no operator takes goes with its input.
/// </summary>
internal sealed class WorkAheadTable<TTerms, TWork>
    where TTerms : IEquatable<TTerms>
    where TWork : class
{
    private readonly ConditionalWeakTable<byte[], Entry> _entries = new();

    public void Put(byte[] input, TTerms terms, TWork work) => _entries.AddOrUpdate(input, new Entry(terms, work));

    /// <summary>The work started on <paramref name="input"/> under <paramref name="terms"/>; none otherwise. Either way nothing stays.</summary>
    public TWork? Take(byte[] input, TTerms terms) =>
        _entries.TryGetValue(input, out var entry) && _entries.Remove(input) && entry.Terms.Equals(terms) ? entry.Work : null;

    private sealed record Entry(TTerms Terms, TWork Work);
}
