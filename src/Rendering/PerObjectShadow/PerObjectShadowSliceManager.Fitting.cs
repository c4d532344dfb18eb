using Zemba.Engine;

public sealed partial class PerObjectShadowSliceManager
{
    public const string s_PerObjectShadowAtlas = "_PerObjectShadowAtlas";
    public const string s_WorldToUVMatrix = "_WorldToUVMatrix";
    public const string s_SliceUVOffsetExtend = "_SliceUVOffsetExtend";
    public const string s_TexelSize = "_PerObjectShadowAtlasTexelSize";
    public const string s_ScreenSpaceShadowmap = "_ScreenSpaceShadowMap";

    internal const string ResolutionError = "Slice min resolution is greater that max resolution. Go ahead and change the settings.";

    // Flat or empty bounds would give a projection of zero depth and matrices full of NaN.
    private const float MinimumExtent = 1e-3f;

    private static readonly Plane[] globalCameraFrustumPlanes = new Plane[Frustum.PlaneCount];
    private static Vector3[]? frustumCubeCorners;

    /// <summary>The unit box "Frustum Cube", one per process; see <see cref="FrustumCube"/>.</summary>
    public static Mesh? frustumCube;

    private Matrix4x4[]? worldToAtlasUVMatrixArray;
    private Matrix4x4[]? frustumLocalToWorldMatrixArray;
    private Vector4[]? sliceUVOffsetExtendArray;
    private (PerObjectShadowSetting.SliceResolution Min, PerObjectShadowSetting.SliceResolution Max)? _reportedResolutions;
    private float? _reportedPadding;

    /// <summary>Atlas width and height in pixels; (0, 0) until <see cref="SetupAtlasProperty"/> first runs.</summary>
    public Vector2Int ShadowMapAtlasResolution { get; private set; }

    public bool ShouldEvenRender => Setting.SlotCount != 0 && ShadowMapAtlasResolution.X > 0 && ShadowMapAtlasResolution.Y > 0;

    /// <summary>(1 / atlas width, 1 / atlas height); (0, 0) while the atlas has no size.</summary>
    public Vector2 TexelSize =>
        ShadowMapAtlasResolution.X > 0 && ShadowMapAtlasResolution.Y > 0 ? new Vector2(1f / ShadowMapAtlasResolution.X, 1f / ShadowMapAtlasResolution.Y) : Vector2.Zero;

    public void SetupAtlasProperty()
    {
        var side = (int)(PerObjectShadowManager.OverrideConfig ? PerObjectShadowManager.OverrideResolution : Setting.sliceMaxResolution);
        ShadowMapAtlasResolution = new Vector2Int(side, side);
    }

    public void SetupRenderingData(Camera camera) => UpdateSliceData(camera);

    /// <summary>Fits every valid slot for the camera; false when the settings forbid drawing this frame.</summary>
    internal bool UpdateSliceData(Camera camera)
    {
        var culling = Setting.frustumCulling;
        if (culling)
            Frustum.CalculatePlanes(camera.ProjectionMatrix * camera.WorldToCameraMatrix, globalCameraFrustumPlanes);
        foreach (var slice in SliceDataList)
        {
            if (!slice.IsValid() || !slice.HasDrawableRenderer())
                continue;
            PrepareBaseBoundsInWorldSpace(slice);
            UpdateSliceDataBeforeCulling(slice, Setting.LightRotation, Setting.padding, Setting.frustumExtend);
            if (culling)
                UpdateSliceDataCulling(slice);
            else
                slice.sliceDataPerFrame.disabled = false;
            if (slice.sliceDataPerFrame.disabled)
                continue;
            if (!UpdateSliceDataAdaptive(slice))
                return false;
        }
        UpdateSliceDataShadowMapAtlasOffsetPacking();
        foreach (var slice in SliceDataList)
        {
            if (slice.ShouldRender)
                UpdateSliceDataPrepareRenderData(slice, ShadowMapAtlasResolution);
        }
        return true;
    }

    private static void PrepareBaseBoundsInWorldSpace(SliceData slice)
    {
        var first = true;
        var bounds = default(Bounds);
        foreach (var renderer in slice.renderers)
        {
            if (!SliceData.IsDrawable(renderer))
                continue;
            if (first)
                bounds = renderer.Bounds;
            else
                bounds.Encapsulate(renderer.Bounds);
            first = false;
        }
        slice.sliceDataPerFrame.boundsWS = bounds;
    }

    private void UpdateSliceDataBeforeCulling(SliceData slice, Quaternion lightRotation, float padding, float frustumExtend)
    {
        ref var data = ref slice.sliceDataPerFrame;
        var view = PerObjectShadowSliceUtils.GetWorldToShadowViewMatrix(data.boundsWS.Center, lightRotation);
        var viewToWorld = view.Inverse;
        data.shadowViewToWorldMatrixForBounds = viewToWorld;
        var inView = PerObjectShadowSliceUtils.GetEncapsulatedBoundsInSpace(data.boundsWS, view);
        inView.Extents = Vector3.Max(inView.Extents, new Vector3(MinimumExtent, MinimumExtent, MinimumExtent));
        data.boundsShadowViewSpace = inView;
        data.nearPlaneCenterWS = viewToWorld.MultiplyPoint3x4(PerObjectShadowSliceUtils.GetBoundsBackCenterPosition(inView));
        data.shadowViewMatrix = PerObjectShadowSliceUtils.GetWorldToShadowViewMatrix(data.nearPlaneCenterWS, lightRotation);
        var e = inView.Extents;
        data.shadowProjMatrix = PerObjectShadowSliceUtils.GetShadowViewToClipMatrix(new Vector3(PaddedExtent(e.X, padding), PaddedExtent(e.Y, padding), e.Z));
        data.frustumLocalToWorldMatrix = data.shadowViewMatrix.Inverse * Matrix4x4.Scale(new Vector3(2 * e.X, 2 * e.Y, 2 * e.Z + frustumExtend));
    }

    /// <summary>
    /// A padding at or past the half size (or not a number) would give a projection of no or negative width:
    /// infinite or mirrored matrices in the shaders. Reported once per padding value.
    /// </summary>
    private float PaddedExtent(float extent, float padding)
    {
        var padded = extent + padding;
        if (padded >= MinimumExtent)
            return padded;
        if (_reportedPadding is not { } reported || !reported.Equals(padding))
            EngineConsole.LogWarning($"Per-object shadow padding {padding.ToString(System.Globalization.CultureInfo.InvariantCulture)} leaves a slice no extent; the slice keeps a minimal one.");
        _reportedPadding = padding;
        return MinimumExtent;
    }

    private static void UpdateSliceDataCulling(SliceData slice)
    {
        var corners = FrustumCubeCorners;
        ref var data = ref slice.sliceDataPerFrame;
        var min = data.frustumLocalToWorldMatrix.MultiplyPoint3x4(corners[0]);
        var max = min;
        for (var i = 1; i < corners.Length; i++)
        {
            var corner = data.frustumLocalToWorldMatrix.MultiplyPoint3x4(corners[i]);
            min = Vector3.Min(min, corner);
            max = Vector3.Max(max, corner);
        }
        data.disabled = !Frustum.TestPlanesBox(globalCameraFrustumPlanes, Bounds.FromMinMax(min, max));
    }

    private bool UpdateSliceDataAdaptive(SliceData slice)
    {
        var max = Setting.sliceMaxResolution;
        var min = Setting.sliceMinResolution;
        if ((int)max < (int)min)
        {
            // Once per settings change, not every frame.
            if (_reportedResolutions != (min, max))
                EngineConsole.LogError(ResolutionError);
            _reportedResolutions = (min, max);
            return false;
        }
        _reportedResolutions = null;
        slice.sliceDataPerFrame.sliceResolution = new Vector2Int((int)max, (int)max);
        return true;
    }

    /// <summary>
    /// Rows from the bottom of the atlas, left to right: a slice that would pass the right edge starts a new row,
    /// one that still does not fit is dropped for the frame (marked culled). A slice never outgrows the atlas.
    /// </summary>
    private void UpdateSliceDataShadowMapAtlasOffsetPacking()
    {
        var atlas = ShadowMapAtlasResolution;
        int x = 0, y = 0, rowHeight = 0;
        foreach (var slice in SliceDataList)
        {
            if (!slice.ShouldRender)
                continue;
            ref var data = ref slice.sliceDataPerFrame;
            var size = new Vector2Int(Math.Min(data.sliceResolution.X, atlas.X), Math.Min(data.sliceResolution.Y, atlas.Y));
            if (size.X <= 0 || size.Y <= 0)
            {
                data.disabled = true;
                continue;
            }
            if (x > 0 && x + size.X > atlas.X)
            {
                x = 0;
                y += rowHeight;
                rowHeight = 0;
            }
            if (y + size.Y > atlas.Y)
            {
                data.disabled = true;
                continue;
            }
            data.sliceResolution = size;
            data.sliceOffset = new Vector2Int(x, y);
            x += size.X;
            rowHeight = Math.Max(rowHeight, size.Y);
        }
    }

    private static void UpdateSliceDataPrepareRenderData(SliceData slice, Vector2Int atlas)
    {
        ref var data = ref slice.sliceDataPerFrame;
        var projection = RenderPipeline.GetDeviceProjectionMatrix(data.shadowProjMatrix, false);
        var m = projection * data.shadowViewMatrix;
        for (var c = 0; c < 4; c++)
        {
            m[0, c] = (m[0, c] + m[3, c]) * 0.5f;
            m[1, c] = (m[1, c] + m[3, c]) * 0.5f;
        }
        if (!RenderPipeline.UsesReversedDepth)
        {
            m.M20 *= -0.5f;
            m.M21 *= -0.5f;
            m.M22 *= -0.5f;
            m.M23 = (1 - m.M23) * 0.5f;
        }
        float width = atlas.X, height = atlas.Y;
        var offset = data.sliceOffset;
        var size = data.sliceResolution;
        data.sliceUVOffsetExtend = new Vector4(offset.X / width, offset.Y / height, size.X / width, size.Y / height);
        data.worldToAtlasUVMatrix = Matrix4x4.Translate(new Vector3(offset.X / width, offset.Y / height, 0))
            * Matrix4x4.Scale(new Vector3(size.X / width, size.Y / height, 1)) * m;
    }

    /// <summary>World to atlas texture coordinates and depth, entry k for the k-th drawn slot; the table's own array.</summary>
    public Matrix4x4[] WorldToShadowMapAtlasUVMatrixArray => Fill(ref worldToAtlasUVMatrixArray, 0, static s => s.sliceDataPerFrame.worldToAtlasUVMatrix);

    /// <summary>Unit box to receiving box, entry k for the k-th drawn slot; the table's own array.</summary>
    public Matrix4x4[] FrustumLocalToWorldMatrixArray => Fill(ref frustumLocalToWorldMatrixArray, 1, static s => s.sliceDataPerFrame.frustumLocalToWorldMatrix);

    /// <summary>Each drawn slot's atlas rectangle in texture coordinates: offset x, offset y, extent x, extent y.</summary>
    public Vector4[] SliceUVOffsetExtendArray => Fill(ref sliceUVOffsetExtendArray, 2, static s => s.sliceDataPerFrame.sliceUVOffsetExtend);

    private T[] Fill<T>(ref T[]? array, int which, Func<SliceData, T> value)
    {
        var count = ValidSliceCount;
        if (array is null || array.Length != count)
            array = Sized(array, which, count);
        var k = 0;
        foreach (var slice in SliceDataList)
        {
            if (slice.ShouldRender && k < count)
                array[k++] = value(slice);
        }
        return array;
    }

    // Each camera may draw another number of slots: the arrays of each length are kept, so that alternating counts
    // allocate only the first time.
    private readonly Dictionary<(int Which, int Length), Array> _arraysByLength = [];

    private T[] Sized<T>(T[]? previous, int which, int count)
    {
        if (previous is not null)
            _arraysByLength[(which, previous.Length)] = previous;
        return _arraysByLength.Remove((which, count), out var kept) ? (T[])kept : new T[count];
    }

    /// <summary>The unit box mesh, built on first use and again if it was destroyed; its data lives on the device only.</summary>
    public static Mesh FrustumCube
    {
        get
        {
            if (frustumCube is { IsDestroyed: false } mesh)
                return mesh;
            mesh = new Mesh("Frustum Cube") { Vertices = FrustumCubeVertices };
            mesh.SetTriangles(FrustumCubeTriangles, 0);
            mesh.UploadMeshData(true);
            frustumCube = mesh;
            return mesh;
        }
    }

    private static Vector3[] FrustumCubeCorners => frustumCubeCorners ??= FrustumCubeVertices[..8];

    private static Vector3[] FrustumCubeVertices =>
    [
        new(-0.5f, 0.5f, 1), new(-0.5f, 0.5f, 0), new(-0.5f, -0.5f, 0), new(-0.5f, -0.5f, 1),
        new(0.5f, 0.5f, 1), new(0.5f, 0.5f, 0), new(0.5f, -0.5f, 0), new(0.5f, -0.5f, 1),
        new(-0.5f, 0.5f, 1), new(0.5f, 0.5f, 1), new(0.5f, 0.5f, 0), new(-0.5f, 0.5f, 0),
        new(-0.5f, -0.5f, 1), new(0.5f, -0.5f, 1), new(0.5f, -0.5f, 0), new(-0.5f, -0.5f, 0),
        new(-0.5f, 0.5f, 0), new(0.5f, 0.5f, 0), new(0.5f, -0.5f, 0), new(-0.5f, -0.5f, 0),
        new(-0.5f, 0.5f, 1), new(0.5f, 0.5f, 1), new(0.5f, -0.5f, 1), new(-0.5f, -0.5f, 1),
    ];

    private static int[] FrustumCubeTriangles =>
    [
        0, 1, 2, 0, 2, 3, 4, 6, 5, 4, 7, 6, 8, 9, 10, 8, 10, 11,
        12, 14, 13, 12, 15, 14, 16, 17, 18, 16, 18, 19, 20, 22, 21, 20, 23, 22,
    ];

    /// <summary>Each drawn slot's light-space bounds, its centre and its near-face centre.</summary>
    public void DrawBoundsGizmos() => ForEachDrawnSlice(static data =>
    {
        Gizmos.color = new Color(1, 235 / 255f, 4 / 255f, 1);
        Gizmos.matrix = data.shadowViewToWorldMatrixForBounds;
        Gizmos.DrawWireCube(data.boundsShadowViewSpace.Center, data.boundsShadowViewSpace.Extents * 2);
        Gizmos.DrawWireSphere(data.boundsShadowViewSpace.Center, 0.05f);
    });

    /// <summary>Each drawn slot's receiving box and its near-face centre.</summary>
    public void DrawFrustumCubeGizmos() => ForEachDrawnSlice(static data =>
    {
        Gizmos.color = Color.White;
        Gizmos.matrix = data.frustumLocalToWorldMatrix;
        Gizmos.DrawMesh(FrustumCube);
    });

    /// <summary>Draws a slot's shape, then its near-face centre through the matrix found; colour and matrix restored after each.</summary>
    private void ForEachDrawnSlice(Action<SliceDataPerFrame> drawShape)
    {
        foreach (var slice in SliceDataList)
        {
            if (!slice.ShouldRender)
                continue;
            var (color, matrix) = (Gizmos.color, Gizmos.matrix);
            drawShape(slice.sliceDataPerFrame);
            Gizmos.matrix = matrix;
            Gizmos.DrawSphere(slice.sliceDataPerFrame.nearPlaneCenterWS, 0.05f);
            (Gizmos.color, Gizmos.matrix) = (color, matrix);
        }
    }

    /// <summary>What the last fitting of a slot found; a slot not fitted in a frame keeps its values.</summary>
    public struct SliceDataPerFrame
    {
        public Bounds boundsWS;
        public Matrix4x4 shadowViewToWorldMatrixForBounds;
        public Matrix4x4 shadowViewMatrix;
        public Matrix4x4 shadowProjMatrix;
        public Vector2Int sliceResolution;
        public Bounds boundsShadowViewSpace;
        public Vector3 nearPlaneCenterWS;
        public Matrix4x4 frustumLocalToWorldMatrix;
        /// <summary>The slot is culled this frame, or found no room in the atlas.</summary>
        public bool disabled;
        public Vector2Int sliceOffset;
        public Matrix4x4 worldToAtlasUVMatrix;
        public Vector4 sliceUVOffsetExtend;
    }
}
