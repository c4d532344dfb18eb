namespace Zemba.Engine;

/// <summary>
/// One recorded step of a <see cref="CommandBuffer"/>; data only, run by a <see cref="RenderContext"/>. A buffer
/// refills its own command objects when it is recorded again after a clear, so that steady frames allocate none:
/// a command read from a buffer holds its values until that buffer records over it.
/// </summary>
public abstract record RenderCommand;
