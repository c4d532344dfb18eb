using Zemba.Engine;

/// <summary>
/// Draws one large horizontal square with a cloud-shadow material, after the transparent objects, for every camera
/// but preview cameras and, unless asked for, the scene view. What the square shows is the material's.
/// </summary>
public sealed class FakeCloudShadowFeature : RenderFeature
{
    public FakeCloudShadowSetting fakeCloudShadowSetting = new();
    private FakeCloudShadowPass? fakeCloudShadowPass;

    public override void Create()
    {
        // The pass being replaced takes its square with it: nothing else would free it on the device.
        fakeCloudShadowPass?.DestroyMesh();
        fakeCloudShadowPass = new FakeCloudShadowPass(fakeCloudShadowSetting)
        {
            Event = fakeCloudShadowSetting.renderPassEvent,
        };
    }

    public override void AddRenderPasses(ForwardRenderer renderer, RenderingData renderingData)
    {
        if (fakeCloudShadowPass is not null)
            renderer.EnqueuePass(fakeCloudShadowPass);
    }

    /// <summary>The square this feature's pass draws, or none before its first draw.</summary>
    internal Mesh? GeneratedMesh => fakeCloudShadowPass?.GeneratedMesh;

    [Serializable]
    public sealed class FakeCloudShadowSetting
    {
        public RenderPassEvent renderPassEvent = RenderPassEvent.AfterRenderingTransparents;
        public Material? fakeCloudShadowMat;
        public Vector3 meshWorldPosition;
        public float meshSize = 250;
        /// <summary>Also draw in the editor's scene-view cameras.</summary>
        public bool debugMesh;
    }

    private sealed class FakeCloudShadowPass : RenderPass
    {
        // Each pass keeps its own square: one shared by every feature would show the size of whichever
        // generated last in all of them.
        private Mesh? generateMesh;
        private Vector4 generateMeshInfo;

        public FakeCloudShadowPass(FakeCloudShadowSetting settings) : base("FakeCloudShadowPass") => Settings = settings;

        public FakeCloudShadowSetting Settings { get; }

        public Mesh? GeneratedMesh => generateMesh;

        public void DestroyMesh()
        {
            EngineObject.Destroy(generateMesh);
            generateMesh = null;
        }

        public override void Execute(RenderContext context, RenderingData renderingData)
        {
            if (renderingData.IsPreviewCamera || Settings.fakeCloudShadowMat is not { IsDestroyed: false } material
                || (renderingData.IsSceneViewCamera && !Settings.debugMesh))
                return;
            var cmd = CommandBufferPool.Get();
            try
            {
                using (new ProfilingScope(cmd, ProfilingName))
                {
                    if (generateMesh is not { IsDestroyed: false } || generateMeshInfo.W != Settings.meshSize)
                    {
                        EngineObject.Destroy(generateMesh);
                        generateMesh = GenerateFakeCloudShadowMesh(Settings.meshSize);
                        generateMeshInfo = new Vector4(Settings.meshWorldPosition, Settings.meshSize);
                    }
                    cmd.DrawMesh(generateMesh, Matrix4x4.Translate(Settings.meshWorldPosition), material, 0, 0);
                }
                context.ExecuteCommandBuffer(cmd);
            }
            finally
            {
                CommandBufferPool.Release(cmd);
            }
        }

        /// <summary>A square of side <paramref name="size"/> in the xz plane, facing up, texture coordinates 0 to 1.</summary>
        private static Mesh GenerateFakeCloudShadowMesh(float size)
        {
            var h = size / 2;
            var mesh = new Mesh("FakeCloudShadowMesh")
            {
                Vertices = [new(-h, 0, -h), new(h, 0, -h), new(-h, 0, h), new(h, 0, h)],
                Uv = [new(0, 0), new(1, 0), new(0, 1), new(1, 1)],
            };
            mesh.SetTriangles([0, 2, 1, 2, 3, 1], 0);
            return mesh;
        }
    }
}
