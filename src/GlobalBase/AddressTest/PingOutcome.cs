using System.Net.NetworkInformation;

namespace ZembaHybrid;

/// <summary>The outcome of one ICMP echo: its status and the round trip in milliseconds.</summary>
internal readonly record struct PingOutcome(IPStatus Status, long RoundtripMilliseconds);
