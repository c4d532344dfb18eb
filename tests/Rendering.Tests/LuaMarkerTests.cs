/*
 * Checks by reflection that each engine type listed below carries the marker attribute that lets
 * Lua scripts call it; each InlineData row runs the theory once, so a lost marker fails only the
 * row of its own type.
 */
using Zemba.Engine;

namespace Rendering.Tests;

public sealed class LuaMarkerTests
{
    // The game's Lua scripts bind to these by name; without the marker they cannot reach them.
    [Theory]
    [InlineData(typeof(PerObjectShadowManager))]
    [InlineData(typeof(CameraCtrl_Base))]
    [InlineData(typeof(CameraCtrl_OverLay))]
    [InlineData(typeof(CommonRender_GrabScreen))]
    [InlineData(typeof(CommonRender_KinoBloom))]
    [InlineData(typeof(CommonRender_RenderObject))]
    [InlineData(typeof(CommonRender_ScreenEffect))]
    [InlineData(typeof(Common_BlurScreen))]
    [InlineData(typeof(Common_DepthOfField))]
    [InlineData(typeof(Common_FocusObject))]
    [InlineData(typeof(Common_ScreenOutline))]
    [InlineData(typeof(Common_ScreenVol))]
    public void Types_the_game_scripts_use_are_marked_callable_from_Lua(Type type)
    {
        // With inherit false a marker on a base class does not count, so the type itself must
        // carry it.
        Assert.True(Attribute.IsDefined(type, typeof(LuaCallableAttribute), inherit: false), $"{type.Name} is not marked");
    }
}
