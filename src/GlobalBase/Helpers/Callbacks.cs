using Zemba.Engine;

namespace ZembaHot;

// Results are passed back through these; where the argument is a text, an empty one means failure or cancellation.
public delegate void Callback();

public delegate void Callback<in T>(T obj);

public delegate void Callback2<in T, in U>(T obj, U obj2);

public delegate void CallbackObj(EngineObject obj);
