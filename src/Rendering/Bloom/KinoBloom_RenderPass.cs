using Zemba.Engine;

/// <summary>
/// Bloom for the cameras registered for it: a soft-threshold prefilter at full size, a pyramid of four levels from
/// half size down, an upsampling pass back through it adding each level, and a combine with the unblurred image,
/// written back into the camera's own target. The material comes from the game's resource manager.
/// </summary>
public sealed class KinoBloom_RenderPass : RenderPass
{
    public const string MaterialName = "mat_screenBloom.mat";
    public const int kMaxIterations = 16;
    private const int Levels = 4;

    // Passes of the bloom material, in the order its shader offers them.
    internal const int PassPrefilter = 0;
    internal const int PassPrefilterAntiFlicker = 1;
    internal const int PassFirstDownsample = 2;
    internal const int PassFirstDownsampleAntiFlicker = 3;
    internal const int PassDownsample = 4;
    internal const int PassUpsample = 5;
    internal const int PassUpsampleHighQuality = 6;
    internal const int PassCombine = 7;
    internal const int PassCombineHighQuality = 8;

    public static readonly string k_RenderTag = "bloom pass";

    /// <summary>Shared by every bloom pass; fetched again whenever found missing.</summary>
    public static Material? Mat;

    public Setting setting = new();
    public RenderTargetIdentifier source;
    public RenderTargetHandle[] _blurBuffer1 = Handles("Blur 1");
    public RenderTargetHandle[] _blurBuffer2 = Handles("Blur 2");
    public RenderTargetHandle prefiltered = new("prefiltered");
    public int targetWidth;
    public int targetHeight;

    static KinoBloom_RenderPass() => EngineRuntime.RegisterResetHook(() => Mat = null);

    public KinoBloom_RenderPass() : base(k_RenderTag) => Event = RenderPassEvent.AfterRenderingPostProcessing;

    /// <summary>A camera's bloom settings; the threshold is stored as a gamma-space value.</summary>
    [Serializable]
    public sealed class Setting
    {
        public RenderPassEvent rpEvent = RenderPassEvent.AfterRenderingPostProcessing;
        public float _threshold = 0.8f;
        public float _softKnee = 0.5f;
        public float _radius = 2.5f;
        public float _intensity = 0.8f;
        public bool _highQuality = true;
        public bool _antiFlicker = true;

        public float thresholdGamma
        {
            get => Math.Max(_threshold, 0);
            set => _threshold = value;
        }

        public float thresholdLinear
        {
            get => GammaToLinear(Math.Max(_threshold, 0));
            set => _threshold = LinearToGamma(value);
        }

        public float softKnee { get => _softKnee; set => _softKnee = value; }
        public float radius { get => _radius; set => _radius = value; }
        public float intensity { get => Math.Max(_intensity, 0); set => _intensity = value; }
        public bool highQuality { get => _highQuality; set => _highQuality = value; }
        public bool antiFlicker { get => _antiFlicker; set => _antiFlicker = value; }

        private static float LinearToGamma(float x) =>
            x <= 0.0031308f ? 12.92f * x : 1.055f * MathF.Pow(x, 1 / 2.4f) - 0.055f;

        private static float GammaToLinear(float x) =>
            x <= 0.04045f ? x / 12.92f : MathF.Pow((x + 0.055f) / 1.055f, 2.4f);
    }

    /// <summary>The values the bloom material reads, from a setting and the target's height.</summary>
    internal readonly record struct Inputs(float Threshold, Vector4 Curve, float PrefilterOffs, float SampleScale, float Intensity)
    {
        public static Inputs From(Setting setting, int targetHeight)
        {
            var t = Math.Max(setting._threshold, 0);
            var k = t * setting._softKnee + 0.00001f;
            // The radius is given for a 256-pixel-high image; a height below one would have no logarithm.
            var x = setting._radius + MathF.Log2(Math.Max(1, targetHeight)) - 8;
            return new Inputs(t, new Vector4(t - k, 2 * k, 0.25f / k, 0),
                setting._highQuality || !setting._antiFlicker ? 0 : -0.5f,
                x + 0.5f - MathF.Truncate(x),
                Math.Max(setting._intensity, 0));
        }
    }

    /// <summary>The sizes of the four pyramid levels: half the target, then halved again, none below one pixel.</summary>
    internal static void PyramidSizes(int targetWidth, int targetHeight, Span<(int Width, int Height)> sizes)
    {
        var w = Math.Max(1, targetWidth / 2);
        var h = Math.Max(1, targetHeight / 2);
        for (var level = 0; level < Levels; level++)
        {
            sizes[level] = (w, h);
            w = Math.Max(1, (int)(w * 0.5f));
            h = Math.Max(1, (int)(h * 0.5f));
        }
    }

    public override void OnCameraSetup(CommandBuffer cmd, RenderingData renderingData) => source = renderingData.Renderer.CameraColorTarget;

    public override void Configure(CommandBuffer cmd, RenderTextureDescriptor cameraTextureDescriptor)
    {
        var (width, height) = ScreenEffect_RenderPass.CameraPixelSize(cameraTextureDescriptor);
        targetWidth = Math.Max(1, width);
        targetHeight = Math.Max(1, height);
        // On the stack: this runs for every camera in every frame.
        Span<(int Width, int Height)> sizes = stackalloc (int, int)[Levels];
        PyramidSizes(targetWidth, targetHeight, sizes);
        for (var level = 0; level < Levels; level++)
            cmd.GetTemporaryRT(_blurBuffer1[level].Name, sizes[level].Width, sizes[level].Height, 0, FilterMode.Point, RenderTextureFormat.Default);
        for (var level = 0; level < Levels; level++)
            cmd.GetTemporaryRT(_blurBuffer2[level].Name, sizes[level].Width, sizes[level].Height, 0, FilterMode.Point, RenderTextureFormat.Default);
        cmd.GetTemporaryRT(prefiltered.Name, targetWidth, targetHeight, 0, FilterMode.Point, RenderTextureFormat.Default);
        ConfigureTarget(prefiltered.Identifier());
    }

    public override void Execute(RenderContext context, RenderingData renderingData)
    {
        if (!EngineObject.IsAlive(Mat))
            Mat = EffectMaterials.FromBridge(MaterialName);
        if (Mat is null)
            return;
        var cmd = CommandBufferPool.Get(k_RenderTag);
        try
        {
            Record(cmd, Mat);
            context.ExecuteCommandBuffer(cmd);
        }
        finally
        {
            CommandBufferPool.Release(cmd);
        }
    }

    /// <summary>Sets the material's values at once and records the blits of one camera's bloom.</summary>
    internal void Record(CommandBuffer cmd, Material material)
    {
        var inputs = Inputs.From(setting, targetHeight);
        material.SetFloat("_Threshold", inputs.Threshold);
        material.SetVector("_Curve", inputs.Curve);
        material.SetFloat("_PrefilterOffs", inputs.PrefilterOffs);
        material.SetFloat("_SampleScale", inputs.SampleScale);
        material.SetFloat("_Intensity", inputs.Intensity);

        var antiFlicker = setting._antiFlicker;
        var highQuality = setting._highQuality;
        cmd.Blit(source, prefiltered.Identifier(), material, antiFlicker ? PassPrefilterAntiFlicker : PassPrefilter);

        var last = prefiltered.Identifier();
        for (var level = 0; level < Levels; level++)
        {
            var pass = level > 0 ? PassDownsample : antiFlicker ? PassFirstDownsampleAntiFlicker : PassFirstDownsample;
            cmd.Blit(last, _blurBuffer1[level].Identifier(), material, pass);
            last = _blurBuffer1[level].Identifier();
        }

        for (var level = Levels - 2; level >= 0; level--)
        {
            cmd.SetGlobalTexture("_BaseTex", _blurBuffer1[level].Identifier());
            cmd.Blit(last, _blurBuffer2[level].Identifier(), material, highQuality ? PassUpsampleHighQuality : PassUpsample);
            last = _blurBuffer2[level].Identifier();
        }

        cmd.Blit(source, prefiltered.Identifier());
        cmd.SetGlobalTexture("_BaseTex", prefiltered.Identifier());
        cmd.Blit(last, source, material, highQuality ? PassCombineHighQuality : PassCombine);
    }

    // The eight pyramid targets go with the camera's other temporaries when its rendering ends.
    public override void FrameCleanup(CommandBuffer cmd) => cmd.ReleaseTemporaryRT(prefiltered.Name);

    private static RenderTargetHandle[] Handles(string prefix) =>
        Enumerable.Range(0, Levels).Select(level => new RenderTargetHandle(prefix + level.ToString(System.Globalization.CultureInfo.InvariantCulture))).ToArray();
}
