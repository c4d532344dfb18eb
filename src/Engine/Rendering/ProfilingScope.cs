namespace Zemba.Engine;

/// <summary>Brackets commands in a named profiling sample: <c>using (new ProfilingScope(cmd, "name")) { ... }</c>.</summary>
public readonly struct ProfilingScope : IDisposable
{
    private readonly CommandBuffer _buffer;
    private readonly string _name;

    public ProfilingScope(CommandBuffer buffer, string name)
    {
        _buffer = buffer;
        _name = name;
        buffer.BeginSample(name);
    }

    public void Dispose() => _buffer?.EndSample(_name);
}
