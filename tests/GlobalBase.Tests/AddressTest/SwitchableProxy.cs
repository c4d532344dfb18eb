using System.Net;
using System.Runtime.CompilerServices;

namespace Zemba.GlobalBase.Tests.SSOTester;

/// <summary>
/// The process's system proxy, switchable by tests. The HTTP stack reads the system proxy once, at a client's
/// first request, so it is put in place before any test runs and passes through to the real one by default.
/// </summary>
public sealed class SwitchableProxy : IWebProxy
{
    private static readonly IWebProxy _system = HttpClient.DefaultProxy;

    public static SwitchableProxy Instance { get; } = new();

    public static IWebProxy? Target { get; set; }

    [ModuleInitializer]
    internal static void Install() => HttpClient.DefaultProxy = Instance;

    public ICredentials? Credentials
    {
        get => (Target ?? _system).Credentials;
        set => (Target ?? _system).Credentials = value;
    }

    public Uri? GetProxy(Uri destination) => (Target ?? _system).GetProxy(destination);

    public bool IsBypassed(Uri host) => (Target ?? _system).IsBypassed(host);
}
