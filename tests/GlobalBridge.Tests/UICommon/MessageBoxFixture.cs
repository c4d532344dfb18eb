using Zemba.Engine;
using GB = global::GlobalBridge;

namespace Zemba.GlobalBridge.Tests.UICommonTests;

/// <summary>A bundle manager that hands out a message-box template laid out as a game's would be.</summary>
internal sealed class TemplateBundleManager : IBundleManager
{
    public const string Template = """
        { "name": "MessageBox",
          "components": [ { "type": "Zemba.Engine.Canvas" },
            { "type": "MessageBox", "values": {
                "titleLabel": { "$object": "Panel/Title" }, "messageLabel": { "$object": "Panel/Message" },
                "timerLabel": { "$object": "Panel/Timer" },
                "button1": { "$object": "Panel/Button1" }, "button2": { "$object": "Panel/Button2" } } } ],
          "children": [
            { "name": "Mask", "components": [
                { "type": "Zemba.Engine.UIRect", "values": { "AnchorMin": { "x": 0, "y": 0 }, "AnchorMax": { "x": 1, "y": 1 }, "Size": { "x": 0, "y": 0 } } },
                { "type": "Zemba.Engine.UIImage" },
                { "type": "Zemba.Engine.UIButton", "values": { "OnClick": [ { "object": "", "component": "MessageBox", "method": "OnMaskClick" } ] } } ] },
            { "name": "Panel", "components": [
                { "type": "Zemba.Engine.UIRect", "values": { "Size": { "x": 800, "y": 440 } } }, { "type": "Zemba.Engine.UIImage" } ],
              "children": [
                { "name": "Title", "components": [ { "type": "Zemba.Engine.UIRect" }, { "type": "Zemba.Engine.UIText" } ] },
                { "name": "Message", "components": [ { "type": "Zemba.Engine.UIRect" }, { "type": "Zemba.Engine.UIText" } ] },
                { "name": "Timer", "active": false, "components": [ { "type": "Zemba.Engine.UIRect" }, { "type": "Zemba.Engine.UIText" } ] },
                BUTTON1, BUTTON2 ] } ] }
        """;

    private const string Button = """
        { "name": "NAME", "components": [
            { "type": "Zemba.Engine.UIRect", "values": { "Size": { "x": 240, "y": 80 } } }, { "type": "Zemba.Engine.UIImage" },
            { "type": "MessageBoxButton", "values": { "label": { "$object": "Panel/NAME/Label" }, "messageBox": { "$object": "" } } },
            { "type": "Zemba.Engine.UIButton", "values": { "OnClick": [ { "component": "MessageBoxButton", "method": "OnClick" } ] } } ],
          "children": [ { "name": "Label", "components": [ { "type": "Zemba.Engine.UIRect" }, { "type": "Zemba.Engine.UIText", "values": { "RaycastTarget": false } } ] } ] }
        """;

    private readonly ObjectTemplate _template = ObjectTemplate.FromJson(UICommon.MessageBoxTemplateName,
        Template.Replace("BUTTON1", Button.Replace("NAME", "Button1")).Replace("BUTTON2", Button.Replace("NAME", "Button2")));

    public List<(string Name, Type Type, bool DoSmobe)> Requests { get; } = [];

    public static TemplateBundleManager Register()
    {
        var manager = new TemplateBundleManager();
        GB.BundleManager = manager;
        return manager;
    }

    public EngineObject? GetAsset(string name, Type type) => GetAsset(name, type, false);

    public EngineObject? GetAsset(string name, Type type, bool doSmobe)
    {
        Requests.Add((name, type, doSmobe));
        return name == UICommon.MessageBoxTemplateName && type == typeof(ObjectTemplate) ? _template : null;
    }

    public Bundle? GetBundle(string bundle, bool doSmobe) => null;

    public void UnloadBundle(string bundle)
    {
    }

    public void Clear(bool unloadBundles)
    {
    }
}
