using ZembaHot;

namespace GlobalBase.Tests.Helpers;

public sealed class JsonHelperTests
{
    public sealed class Row
    {
        public string name = "";
        public int count;
    }

    [Fact]
    public void Array_of_arrays_of_texts_is_read_in_order()
    {
        var arrays = JsonHelper.GetJsonArrays<string>("[[\"ok\",\"Retry\"],[\"a b\"]]");
        Assert.Equal([["ok", "Retry"], ["a b"]], arrays);
    }

    [Theory]
    [InlineData("[[1,2],[3]]", 2)]
    [InlineData("[]", 0)]
    [InlineData("[[[1]]]", 0)]
    [InlineData("[[\"a]\"]]", 0)]
    [InlineData("[[1],[2", 0)]
    [InlineData("", 0)]
    public void Array_of_arrays_gives_all_or_nothing(string json, int expectedArrays)
    {
        Assert.Equal(expectedArrays, JsonHelper.GetJsonArrays<int>(json).Length);
    }

    [Fact]
    public void Missing_text_gives_an_empty_result()
    {
        Assert.Empty(JsonHelper.GetJsonArrays<int>(null!));
    }

    [Fact]
    public void Single_array_reader_errors_reach_the_caller()
    {
        Assert.ThrowsAny<System.Text.Json.JsonException>(() => JsonHelper.GetJsonArray<int>("[1,"));
    }

    [Fact]
    public void Records_written_compactly_read_back()
    {
        var text = JsonHelper.ToJsonArray(new[] { new Row { name = "a", count = 1 }, new Row { name = "b", count = 2 } });
        Assert.Equal("[{\"name\":\"a\",\"count\":1},{\"name\":\"b\",\"count\":2}]", text);
        var rows = JsonHelper.GetJsonArray<Row>(text);
        Assert.Equal(["a", "b"], rows.Select(r => r.name));
        Assert.Equal("[]", JsonHelper.ToJsonArray(Array.Empty<Row>()));
    }
}
