/*
 * Get pops a cleared buffer or makes one and names it; Release empties it and puts it back on the
 * shared stack.
 */
namespace Zemba.Engine;

/// <summary>Reuses command buffers across frames.</summary>
public static class CommandBufferPool
{
    private static readonly Stack<CommandBuffer> _free = new();

    static CommandBufferPool() => EngineRuntime.RegisterResetHook(() => _free.Clear());

    public static CommandBuffer Get(string name = "")
    {
        var buffer = _free.Count > 0 ? _free.Pop() : new CommandBuffer();
        buffer.Name = name;
        return buffer;
    }

    public static void Release(CommandBuffer buffer)
    {
        ArgumentNullException.ThrowIfNull(buffer);
        buffer.Clear();
        // Releasing a buffer twice must not push it twice, or two Get calls would share it.
        if (!_free.Contains(buffer))
            _free.Push(buffer);
    }
}
