/*
 * Builds four single-pass shaders and registers them by name. Two of them darken the scene inside
 * shadow boxes by comparing rebuilt scene points with the shadow atlas, one multiplies a ready
 * shadow image over the screen, and one draws drifting cloud shade. The GLSL takes its shadow,
 * camera and time uniform names from the constants used on the C# side, so renaming one there
 * keeps both in step. All four write a grey factor, where 1 leaves the scene unchanged.
 */
using Zemba.Engine;

namespace Zemba.Rendering;

/// <summary>
/// GLSL stand-ins for the game's shaders of the shadow and cloud features. What binds the game is only the property
/// names, the pass indices and the meaning of the matrices; the shading itself is ours. Materials name these
/// shaders; <see cref="Register"/> makes them findable before any material is loaded.
/// </summary>
public static class StandInShaders
{
    public const string Receiver = "Zemba/PerObjectShadow/Receiver";
    public const string ReceiverMap = "Zemba/PerObjectShadow/Receiver Map";
    public const string ScreenSpaceShadowBlit = "Zemba/PerObjectShadow/Screen Space Blit";
    public const string FakeCloudShadow = "Zemba/FakeCloudShadow";

    /// <summary>
    /// The GLSL strings are static fields, so they are built before this body reads them, although
    /// they are declared below it.
    /// </summary>
    public static void Register()
    {
        // The receiving boxes are drawn from inside (front faces culled), over whatever the scene holds there.
        var receiverState = new RenderState(CullMode.Front, DepthTest: false, DepthWrite: false, BlendMode.Multiply);
        Shader.Register(new Shader(Receiver, [ReceiverPass(receiverState)]));
        // Min keeps the darker factor where boxes overlap, while Multiply compounds them: two full
        // shadows of 0.45 give 0.45 here, but about 0.2 with the shader above.
        Shader.Register(new Shader(ReceiverMap, [ReceiverPass(receiverState with { Blend = BlendMode.Min })]));
        Shader.Register(new Shader(ScreenSpaceShadowBlit,
        [
            new ShaderPass("ScreenSpaceShadowBlit", ShaderPrograms.Blit, RenderState.Overlay with { Blend = BlendMode.Multiply })
            {
                FragmentSource = BlitFragment,
            },
        ]));
        // The depth test lets nearer geometry hide the cloud shade, and without depth writes the
        // patch hides nothing drawn later.
        Shader.Register(new Shader(FakeCloudShadow,
        [
            new ShaderPass("FakeCloudShadow", ShaderPrograms.Lit, new RenderState(CullMode.Back, DepthTest: true, DepthWrite: false, BlendMode.Multiply))
            {
                FragmentSource = CloudFragment,
            },
        ], Shader.TransparentQueue));
    }

    /// <summary>
    /// Both receiver shaders share this source and differ only in the blend of the state passed in.
    /// </summary>
    private static ShaderPass ReceiverPass(RenderState state) => new("PerObjectShadowReceiver", ShaderPrograms.Lit, state)
    {
        FragmentSource = ReceiverFragment,
    };

    /// <summary>
    /// The instance index picks the matrix and the atlas rectangle (low corner in xy, size in zw),
    /// so it must stay below MaxSliceCount. Nine taps around the point are clamped half a texel
    /// inside that rectangle, or they would read a neighbouring slice's depth. A tap counts as
    /// shadowed when the point lies farther from the light than the occluder by more than BIAS:
    /// with an occluder at 0.7, a point at 0.6 is shadowed and one at 0.698 is not. Three shadowed
    /// taps give 1 - 0.55 * 3 / 9, about 0.82; all nine give 0.45.
    /// </summary>
    private static readonly string ReceiverFragment = $$"""
        #version 330
        flat in int vInstance;
        uniform sampler2D {{ShaderGlobals.CameraDepthTexture}};
        uniform sampler2D {{PerObjectShadowSliceManager.s_PerObjectShadowAtlas}};
        uniform mat4 {{ShaderGlobals.CameraInverseViewProjection}};
        uniform mat4 {{PerObjectShadowSliceManager.s_WorldToUVMatrix}}[{{PerObjectShadowSliceManager.MaxSliceCount}}];
        uniform vec4 {{PerObjectShadowSliceManager.s_SliceUVOffsetExtend}}[{{PerObjectShadowSliceManager.MaxSliceCount}}];
        uniform vec4 {{PerObjectShadowSliceManager.s_TexelSize}};
        out vec4 fragColor;

        const float DARKNESS = 0.55;
        const float BIAS = 0.004;

        void main()
        {
            // The scene point behind this pixel, rebuilt from the camera's depth.
            vec2 screenUv = gl_FragCoord.xy / vec2(textureSize({{ShaderGlobals.CameraDepthTexture}}, 0));
            float depth = texture({{ShaderGlobals.CameraDepthTexture}}, screenUv).r;
            // Nothing was drawn there: the background receives no shadow.
            if (depth >= 1.0)
                discard;
            vec4 world = {{ShaderGlobals.CameraInverseViewProjection}} * vec4(screenUv * 2.0 - 1.0, depth * 2.0 - 1.0, 1.0);
            world /= world.w;

            // Atlas coordinates, and depth from 1 at the slice's near face to 0 at its far face.
            vec3 atlas = ({{PerObjectShadowSliceManager.s_WorldToUVMatrix}}[vInstance] * vec4(world.xyz, 1.0)).xyz;
            vec4 slice = {{PerObjectShadowSliceManager.s_SliceUVOffsetExtend}}[vInstance];
            if (atlas.x < slice.x || atlas.y < slice.y || atlas.x > slice.x + slice.z || atlas.y > slice.y + slice.w)
                discard;

            vec2 texel = {{PerObjectShadowSliceManager.s_TexelSize}}.xy;
            vec2 low = slice.xy + texel * 0.5;
            vec2 high = slice.xy + slice.zw - texel * 0.5;
            float shadow = 0.0;
            for (int y = -1; y <= 1; y++)
            {
                for (int x = -1; x <= 1; x++)
                {
                    vec2 uv = clamp(atlas.xy + vec2(x, y) * texel, low, high);
                    // The atlas holds GL depth, 0 nearest the light; the occluder in the matrix's convention.
                    float occluder = 1.0 - texture({{PerObjectShadowSliceManager.s_PerObjectShadowAtlas}}, uv).r;
                    shadow += atlas.z < occluder - BIAS ? 1.0 : 0.0;
                }
            }
            float lit = 1.0 - DARKNESS * shadow / 9.0;
            fragColor = vec4(lit, lit, lit, 1.0);
        }
        """;

    /// <summary>
    /// Only the red channel is read, as the light factor: 0.45 there leaves 45 percent of the scene
    /// colour.
    /// </summary>
    private static readonly string BlitFragment = """
        #version 330
        in vec2 vUv;
        uniform sampler2D _MainTex;
        out vec4 fragColor;
        void main()
        {
            float shadow = texture(_MainTex, vUv).r;
            fragColor = vec4(shadow, shadow, shadow, 1.0);
        }
        """;

    /// <summary>
    /// The lumps term runs from 0 to 1, so the shade at the patch centre lies between 0.84 and
    /// 0.68. From a UV distance of 0.5 outwards, which includes the corners, the patch is 0 and the
    /// shade exactly 1. The pattern follows world x and z, so moving the square slides it across
    /// the lumps.
    /// </summary>
    private static readonly string CloudFragment = $$"""
        #version 330
        in vec2 vUv;
        in vec3 vWorldPosition;
        uniform vec4 {{ShaderGlobals.Time}};
        out vec4 fragColor;
        void main()
        {
            // A round patch that fades out well inside the square, so the square's edges never show; inside it,
            // lumps of denser cloud that drift with time.
            float patch = 1.0 - smoothstep(0.2, 0.5, length(vUv - 0.5));
            vec2 p = vWorldPosition.xz * 0.9 + vec2({{ShaderGlobals.Time}}.y * 0.35, {{ShaderGlobals.Time}}.y * 0.12);
            float lumps = 0.5 + 0.5 * sin(p.x) * sin(p.y * 1.3 + sin(p.x * 0.7));
            float shade = 1.0 - patch * (0.16 + 0.16 * lumps);
            fragColor = vec4(shade, shade, shade, 1.0);
        }
        """;
}
