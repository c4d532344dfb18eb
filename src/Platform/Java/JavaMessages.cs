using System.Reflection;
using Zemba.Engine;

namespace Zemba.Platform.Java;

/// <summary>Text messages from the Java side to a named scene object's method, delivered on the main thread.</summary>
public static class JavaMessages
{
    /// <summary>Queues the message from any thread; the next frame calls the method on the object's components.</summary>
    public static void Send(string objectName, string methodName, string text) =>
        MainThread.Post(() => Deliver(objectName, methodName, text));

    internal static void Deliver(string objectName, string methodName, string text)
    {
        var target = SceneObject.Find(objectName);
        if (target is null)
        {
            EngineConsole.LogWarning($"Java message {methodName} to \"{objectName}\": no such object.");
            return;
        }
        var delivered = false;
        foreach (var component in target.Components.ToArray())
        {
            var method = component.GetType().GetMethod(methodName, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, [typeof(string)]);
            if (method is null)
                continue;
            method.Invoke(component, [text]);
            delivered = true;
        }
        if (!delivered)
            EngineConsole.LogWarning($"Java message {methodName} to \"{objectName}\" has no receiver.");
    }
}
