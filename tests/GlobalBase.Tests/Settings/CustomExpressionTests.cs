/*
 * Pins down how CustomExpression turns a 64-bit number into short base 57 text. The tests fix the
 * character table, check codes worked out from its positions, and show that decimal text leads to
 * the same code as the number itself.
 */
namespace GlobalBase.Tests.Settings;

public sealed class CustomExpressionTests
{
    private const string Table = CustomExpression._CODEMAP;

    [Fact]
    public void Code_table_is_the_one_that_names_folders_on_devices()
    {
        // Changing it strands every installed player's local resources: never edit this line.
        Assert.Equal("gWvxQMzJKmYqhNB65DUiXZtSkFTR3nr97uoAecfyCpaGPEb8jVdH42wsL", Table);
        // The characters must differ, or two digits would share a code and different values could
        // give the same text.
        Assert.Equal(57, Table.Distinct().Count());
        Assert.True(Table.All(char.IsAsciiLetterOrDigit));
        Assert.Equal((57L, 56L, "L"), (CustomExpression._BASE, CustomExpression._IDX, CustomExpression.ZERO));
    }

    /// <summary>
    /// Digits count down from the end of the table. 742 is 13 * 57 + 1, so it uses positions 43 and
    /// 55. The magnitude of long.MinValue is one above long.MaxValue, so only the last character
    /// differs, besides the minus sign.
    /// </summary>
    public static TheoryData<long, string> Codes => new()
    {
        { 0, Table[56].ToString() },
        { 1, Table[55].ToString() },
        { 56, Table[0].ToString() },
        { 57, $"{Table[55]}{Table[56]}" },
        { -1, $"-{Table[55]}" },
        { 57 * 57, $"{Table[55]}{Table[56]}{Table[56]}" },
        { 742, $"{Table[56 - 13]}{Table[55]}" },
        { long.MaxValue, "9n8uBe8dbHW" },
        { long.MinValue, "-9n8uBe8dbHg" },
    };

    [Theory]
    [MemberData(nameof(Codes))]
    public void Value_is_written_most_significant_digit_first_with_digit_d_as_table_character_56_minus_d(long value, string expected) =>
        Assert.Equal(expected, new CustomExpression(value).ToString());

    [Theory]
    [InlineData("2021345", 2021345L)]
    [InlineData("-57", -57L)]
    [InlineData("0", 0L)]
    public void Decimal_text_gives_the_same_code_as_its_value(string text, long value) =>
        Assert.Equal(new CustomExpression(value).ToString(), new CustomExpression(text).ToString());

    /// <summary>
    /// The last row has twenty digits and exceeds long.MaxValue. ThrowsAny accepts derived
    /// exception types, so the rows may fail with different errors.
    /// </summary>
    [Theory]
    [InlineData("12a")]
    [InlineData("")]
    [InlineData("99999999999999999999")]
    public void Text_that_is_not_a_64_bit_decimal_is_refused(string text) =>
        Assert.ThrowsAny<Exception>(() => new CustomExpression(text));
}
