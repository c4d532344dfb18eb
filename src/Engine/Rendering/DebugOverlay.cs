/*
 * Collect resets the shared list for the camera, publishes it as Current, and runs RunDebugDraw on
 * each component whose type has a callback. DebugGUI and Gizmos write to Current, so their calls
 * do nothing outside that loop. The returned list is overwritten by the next Collect.
 */
using System.Reflection;

namespace Zemba.Engine;

/// <summary>Runs the debug callbacks of the components that have them, once a frame, into one reused list.</summary>
internal static class DebugOverlay
{
    /// <summary>
    /// Caches the reflection result per type, so the lookup runs once for each.
    /// </summary>
    private static readonly Dictionary<Type, bool> _drawsDebug = [];
    private static readonly DebugDrawList _list = new();

    static DebugOverlay() => EngineRuntime.RegisterResetHook(() => Current = null);

    /// <summary>The list being filled, only while the callbacks run.</summary>
    public static DebugDrawList? Current { get; private set; }

    public static DebugDrawList Collect(Camera? camera)
    {
        _list.Reset(camera);
        Current = _list;
        try
        {
            // By index: a callback may add components.
            var components = World.Components;
            for (var i = 0; i < components.Count; i++)
            {
                var component = components[i];
                if (!DrawsDebug(component.GetType()))
                    continue;
                Gizmos.color = Color.White;
                Gizmos.matrix = Matrix4x4.Identity;
                component.RunDebugDraw();
            }
        }
        finally
        {
            // Runs even when a callback throws, so later draw calls cannot reach the list.
            Current = null;
            Gizmos.color = Color.White;
            Gizmos.matrix = Matrix4x4.Identity;
        }
        return _list;
    }

    private static bool DrawsDebug(Type type)
    {
        if (!_drawsDebug.TryGetValue(type, out var draws))
        {
            const BindingFlags Flags = BindingFlags.Instance | BindingFlags.NonPublic;
            // A type is skipped only when both callbacks resolve to Component's own declarations;
            // overriding either one is enough.
            draws = type.GetMethod("OnGUI", Flags, Type.EmptyTypes)?.DeclaringType != typeof(Component)
                || type.GetMethod("OnDrawGizmos", Flags, Type.EmptyTypes)?.DeclaringType != typeof(Component);
            _drawsDebug[type] = draws;
        }
        return draws;
    }
}
