namespace Zemba.Platform.Java;

/// <summary>Java value kinds that cross the bridge.</summary>
internal enum JavaType
{
    Void,
    Boolean,
    Int,
    String,
    Bytes,
    Object,
}
