namespace ZembaHot;

/// <summary>A holder of one byte array.</summary>
public sealed class StringBytes(byte[] bytes)
{
    public byte[] bytes = bytes;
}
