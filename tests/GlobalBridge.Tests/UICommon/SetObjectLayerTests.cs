using Zemba.Engine;

namespace Zemba.GlobalBridge.Tests.UICommonTests;

[Collection("Engine")]
public sealed class SetObjectLayerTests
{
    public SetObjectLayerTests() => EngineRuntime.ResetForTests();

    // Root 0 with children A (3, with grandchild A1 on 4) and B (8, with grandchild B1 on 2); layer 8 is the target.
    [Theory]
    [InlineData(0, "8,8,8,8,2")]
    [InlineData(8, "8,3,4,8,2")]
    public void Objects_follow_except_below_one_already_on_the_layer(int rootLayer, string expected)
    {
        var root = new SceneObject("Root") { Layer = rootLayer };
        var a = new SceneObject("A", root) { Layer = 3 };
        var a1 = new SceneObject("A1", a) { Layer = 4 };
        var b = new SceneObject("B", root) { Layer = 8 };
        var b1 = new SceneObject("B1", b) { Layer = 2 };

        UICommon.SetObjectLayer(root, 8);

        Assert.Equal(expected, string.Join(",", new[] { root, a, a1, b, b1 }.Select(o => o.Layer)));
    }

    [Fact]
    public void Layer_outside_the_table_is_logged_and_nothing_moves()
    {
        var root = new SceneObject("Root") { Layer = 3 };
        using var console = EngineConsole.Capture();

        UICommon.SetObjectLayer(root, -1);

        Assert.Equal(3, root.Layer);
        Assert.True(console.Contains("-1 is not a layer"));
    }
}
