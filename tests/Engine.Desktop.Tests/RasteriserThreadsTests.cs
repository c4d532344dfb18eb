/*
 * Checks what RasteriserThreads.LeaveCoresFree leaves in LP_NUM_THREADS when the variable starts
 * unset and when it is already 3. The variable is read and written through libc, because on Unix
 * .NET changes its own copy of the environment, which native getenv does not see. It belongs to
 * the whole process, so each case puts back what it found.
 */
using System.Runtime.InteropServices;
using Zemba.Engine.Desktop;

namespace Zemba.Engine.Desktop.Tests;

public sealed partial class RasteriserThreadsTests
{
    private const string Variable = "LP_NUM_THREADS";

    // The driver reads the process's own environment, so that is where the choice must land, and a count the user
    // gave must survive it.
    [Theory]
    [InlineData(null)]
    [InlineData("3")]
    public void The_driver_gets_all_cores_but_two_unless_the_environment_chose(string? chosen)
    {
        var before = Read();
        try
        {
            if (chosen is null)
                _ = unsetenv(Variable);
            else
                _ = setenv(Variable, chosen, 1);

            RasteriserThreads.LeaveCoresFree();

            // With 8 processors the expected text is "6"; with 1 or 2 the floor makes it "1".
            var expected = chosen ?? Math.Max(1, Environment.ProcessorCount - 2).ToString(System.Globalization.CultureInfo.InvariantCulture);
            Assert.Equal(expected, Read());
        }
        finally
        {
            if (before is null)
                _ = unsetenv(Variable);
            else
                _ = setenv(Variable, before, 1);
        }
    }

    /// <summary>
    /// For an unset variable getenv returns a null pointer, which becomes a null string, so unset
    /// and empty stay distinct.
    /// </summary>
    private static string? Read() => Marshal.PtrToStringUTF8(getenv(Variable));

    [LibraryImport("libc.so.6", StringMarshalling = StringMarshalling.Utf8)]
    private static partial IntPtr getenv(string name);

    [LibraryImport("libc.so.6", StringMarshalling = StringMarshalling.Utf8)]
    private static partial int setenv(string name, string value, int overwrite);

    [LibraryImport("libc.so.6", StringMarshalling = StringMarshalling.Utf8)]
    private static partial int unsetenv(string name);
}
