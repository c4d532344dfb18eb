/*
 * Checks that JavaText turns text into big-endian UTF-16 bytes and back, with empty text crossing
 * as null and half units refused.
 */
using Zemba.Platform.Java;

namespace Zemba.Platform.Tests.Java;

public sealed class JavaTextTests
{
    [Theory]
    [InlineData("A", new byte[] { 0x00, 0x41 })]
    [InlineData("A€", new byte[] { 0x00, 0x41, 0x20, 0xAC })]
    [InlineData("😀", new byte[] { 0xD8, 0x3D, 0xDE, 0x00 })]
    public void Text_crosses_as_big_endian_utf16_without_byte_order_mark(string text, byte[] expected)
    {
        // For example, the euro sign U+20AC becomes 20 AC, and the emoji becomes the surrogate
        // pair D83D DE00.
        Assert.Equal(expected, JavaText.ToJavaBytes(text));
        Assert.Equal(text, JavaText.FromJavaBytes(expected));
    }

    [Theory]
    [InlineData(null)]
    [InlineData("")]
    public void Empty_text_crosses_as_no_array(string? text)
    {
        // Null and "" both become null, which reads back as "", so null does not survive a round
        // trip.
        Assert.Null(JavaText.ToJavaBytes(text));
        Assert.Equal("", JavaText.FromJavaBytes(null));
    }

    [Fact]
    public void Odd_length_bytes_are_refused()
    {
        // Three bytes leave half a UTF-16 unit over.
        Assert.Throws<ArgumentException>(() => JavaText.FromJavaBytes([0x00, 0x41, 0x00]));
    }
}
