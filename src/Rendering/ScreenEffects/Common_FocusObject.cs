using Zemba.Engine;

/// <summary>
/// Blurs the scene while a second camera draws one object sharp: while registered, the object and its descendants
/// sit on the layer "FocusSp", which the focus camera alone draws. Unregistering gives each moved object back its
/// own layer and switches the focus camera off.
/// </summary>
[LuaCallable]
public sealed class Common_FocusObject : CommonRender_ScreenEffect
{
    public const string FocusLayerName = "FocusSp";
    /// <summary>The blur material's path in the package's resources, under the render pipeline's folder.</summary>
    public const string MaterialPath = "RenderPipeline/" + BlurChain.MaterialName;

    public float blurRadius;
    public int iteration = 3;
    public int downSample = 1;
    public SceneObject? focusGo;
    public Camera? focusCam;

    private Material? blurMat;
    private int layer;
    private readonly List<(SceneObject Target, int Layer)> _moved = [];
    private bool _focused;

    protected override void OnAddCamera()
    {
        if (!IsAlive(focusGo) || !IsAlive(focusCam))
            return;
        var focusLayer = LayerMask.NameToLayer(FocusLayerName);
        if (focusLayer < 0)
        {
            EngineConsole.LogError($"Focus effect on '{Owner.Name}': the layer table has no layer '{FocusLayerName}'; '{focusGo!.Name}' is left where it is.", this);
            return;
        }
        layer = focusGo!.Layer;
        _moved.Clear();
        NoteMoves(focusGo, focusLayer);
        UICommon.SetObjectLayer(focusGo, focusLayer);
        focusCam!.CullingMask = 1 << focusLayer;
        focusCam.Enabled = true;
        _focused = true;
    }

    protected override void OnRemoveCamera()
    {
        if (!_focused)
            return;
        _focused = false;
        foreach (var (target, own) in _moved)
        {
            if (!target.IsDestroyed)
                target.Layer = own;
        }
        _moved.Clear();
        if (IsAlive(focusCam))
            focusCam!.Enabled = false;
    }

    protected override void RenderAction(CommandBuffer cmd, RenderingData renderingData, ScreenEffect_RenderPass renderPass)
    {
        if (!IsAlive(blurMat))
            blurMat = EffectMaterials.FromResources(MaterialPath);
        if (blurMat is not null)
            BlurChain.Record(cmd, renderingData, renderPass, blurMat, blurRadius, downSample, iteration);
    }

    // The objects the layer setter will move, each with the layer it had: below an object already on the layer nothing moves.
    private void NoteMoves(SceneObject node, int focusLayer)
    {
        if (node.IsDestroyed || node.Layer == focusLayer)
            return;
        _moved.Add((node, node.Layer));
        foreach (var child in node.Children)
            NoteMoves(child, focusLayer);
    }
}
