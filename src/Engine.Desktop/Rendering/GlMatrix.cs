namespace Zemba.Engine.Desktop;

/// <summary>
/// The one place engine matrices cross into the GL layer. The bindings hand the carrier type to rlgl as its
/// own matrix, whose fields run row after row as the carrier's do, and rlgl uploads that column by column.
/// </summary>
internal static class GlMatrix
{
    public static System.Numerics.Matrix4x4 ToCarrier(in Matrix4x4 m) => new(
        m.M00, m.M01, m.M02, m.M03,
        m.M10, m.M11, m.M12, m.M13,
        m.M20, m.M21, m.M22, m.M23,
        m.M30, m.M31, m.M32, m.M33);

    /// <summary>Column after column, as a per-instance vertex attribute reads a mat4.</summary>
    public static void WriteColumns(in Matrix4x4 m, Span<float> destination)
    {
        destination[0] = m.M00; destination[1] = m.M10; destination[2] = m.M20; destination[3] = m.M30;
        destination[4] = m.M01; destination[5] = m.M11; destination[6] = m.M21; destination[7] = m.M31;
        destination[8] = m.M02; destination[9] = m.M12; destination[10] = m.M22; destination[11] = m.M32;
        destination[12] = m.M03; destination[13] = m.M13; destination[14] = m.M23; destination[15] = m.M33;
    }
}
