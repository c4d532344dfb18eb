namespace Zemba.Engine;

/// <summary>
/// Names of the global shader values the pipeline sets by itself, beside the lighting: shaders of the game
/// and of the render features read them under these names.
/// </summary>
public static class ShaderGlobals
{
    /// <summary>(1 / width, 1 / height, width, height) of the source of the blit being drawn; set before every blit.</summary>
    public const string MainTexTexelSize = "_MainTex_TexelSize";

    /// <summary>Clip space to world space of the camera being rendered: the inverse of its projection times its view.</summary>
    public const string CameraInverseViewProjection = "_CameraInvViewProjection";

    /// <summary>(1, near, far, 1 / far) of the camera being rendered.</summary>
    public const string ProjectionParams = "_ProjectionParams";

    /// <summary>(t / 20, t, 2t, 3t) with t the scaled seconds since start-up; set once a frame.</summary>
    public const string Time = "_Time";

    /// <summary>The base camera's depth after its opaque objects, GL depth from 0 at the near plane to 1 at the far plane.</summary>
    public const string CameraDepthTexture = "_CameraDepthTexture";
}
