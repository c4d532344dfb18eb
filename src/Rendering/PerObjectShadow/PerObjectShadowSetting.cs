using System.Text.Json.Serialization;
using Zemba.Engine;

/// <summary>
/// Settings of the whole per-object shadow renderer, carried by the atlas feature in the renderer asset and held
/// by reference by its pass and slot table, so an edit applies from the next frame on.
/// </summary>
[Serializable]
public sealed class PerObjectShadowSetting
{
    internal const string MainLightName = "MainLight";

    public enum SliceResolution
    {
        _128 = 128,
        _256 = 256,
        _512 = 512,
        _1024 = 1024,
        _2048 = 2048,
    }

    public enum Filtering
    {
        None = 0,
        PCF2x2 = 1,
        PCF3x3 = 2,
    }

    public enum ObjectToDraw
    {
        Manually = 0,
        ByTag = 1,
        ByLayer = 2,
        ByAssign = 3,
    }

    public enum UpdateMethod
    {
        Manually = 0,
        OnInit = 1,
        PerFrame = 2,
    }

    public enum LightDirectionType
    {
        MainDirectionalLight = 0,
        EulerAngles = 1,
    }

    /// <summary>Number of slots, 0 to 16; 0 turns the renderer off.</summary>
    public int maxRenderObjects = 4;
    public SliceResolution sliceMaxResolution = SliceResolution._512;
    public SliceResolution sliceMinResolution = SliceResolution._128;
    public ObjectToDraw objectToDraw = ObjectToDraw.ByTag;
    public string tag = "PerObjectShadow";
    public string? layer;
    public UpdateMethod updateMethod = UpdateMethod.PerFrame;
    public LightDirectionType lightDirectionType = LightDirectionType.EulerAngles;
    public Vector3 eulerAngles = new(50, -30, 0);
    /// <summary>How far, in world units, each group's receiving box reaches past the far side of its bounds.</summary>
    public float frustumExtend = 3;
    /// <summary>The shader pass index renderers are drawn into the atlas with.</summary>
    public int usePass = 2;

    // Debug
    public float globalResScaleFactor = 1;
    public bool frustumCulling = true;
    public bool adaptiveRes = true;
    /// <summary>Widening, in light-space units, of each slice's projection in x and y.</summary>
    public float padding = 0.01f;
    public int adaptiveResRemapFactor = 3;

    private Light? findMainLight;

    // Older assets hold the slot count under this key.
    [JsonInclude, JsonPropertyName("maxObjects")]
    private int maxObjects
    {
        get => maxRenderObjects;
        set => maxRenderObjects = value;
    }

    /// <summary>The rotation that takes light-space axes to world axes.</summary>
    public Quaternion LightRotation
    {
        get
        {
            switch (lightDirectionType)
            {
                case LightDirectionType.EulerAngles:
                    return Quaternion.Euler(PerObjectShadowManager.OverrideLightSetting ? PerObjectShadowManager.OverrideLightDirection : eulerAngles);
                case LightDirectionType.MainDirectionalLight:
                    if (findMainLight is { IsDestroyed: false } cached && cached.Owner.ActiveSelf)
                        return Quaternion.Euler(cached.Owner.Transform.EulerAngles);
                    foreach (var light in Light.FindActive())
                    {
                        if (light.Owner.Name == MainLightName)
                        {
                            findMainLight = light;
                            return Quaternion.Euler(light.Owner.Transform.EulerAngles);
                        }
                    }
                    return Quaternion.Euler(eulerAngles);
                default:
                    return Quaternion.Identity;
            }
        }
    }

    public Vector3 LightDirection => LightRotation * Vector3.Up;

    /// <summary>The slot count as the slot table uses it.</summary>
    internal int SlotCount => Math.Clamp(maxRenderObjects, 0, PerObjectShadowSliceManager.MaxSliceCount);
}
