namespace Zemba.Platform.Java;

/// <summary>An error raised on the Java side (a missing class or method, or a Java exception), seen by the caller.</summary>
public sealed class JavaException : Exception
{
    public const string ClassNotFound = "java.lang.ClassNotFoundException";
    public const string NoSuchMethod = "java.lang.NoSuchMethodError";
    public const string NoSuchField = "java.lang.NoSuchFieldError";
    public const string NullPointer = "java.lang.NullPointerException";
    public const string IllegalState = "java.lang.IllegalStateException";
    public const string IllegalArgument = "java.lang.IllegalArgumentException";

    public JavaException(string javaExceptionClass, string message)
        : base($"{javaExceptionClass}: {message}")
    {
        JavaExceptionClass = javaExceptionClass;
    }

    /// <summary>The fully qualified name of the Java exception's class.</summary>
    public string JavaExceptionClass { get; }
}
