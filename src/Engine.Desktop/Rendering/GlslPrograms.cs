namespace Zemba.Engine.Desktop;

/// <summary>
/// GLSL 330 sources of the device's own programs. Scene programs read aPosition, aUv, aNormal and the
/// per-instance object-to-world matrix aInstance, and hand on vUv, vNormal, vWorldPosition and the instance index
/// vInstance (flat int); full-screen programs make their triangle from gl_VertexID and hand on vUv.
/// Every program gets uViewProjection; material, block and global values arrive as uniforms of their names.
/// </summary>
internal static class GlslPrograms
{
    public const string SceneVertex = """
        #version 330
        layout(location = 0) in vec3 aPosition;
        layout(location = 1) in vec2 aUv;
        layout(location = 2) in vec3 aNormal;
        layout(location = 6) in mat4 aInstance;
        uniform mat4 uViewProjection;
        out vec2 vUv;
        out vec3 vNormal;
        out vec3 vWorldPosition;
        flat out int vInstance;
        void main()
        {
            vUv = aUv;
            vNormal = mat3(aInstance) * aNormal;
            vec4 world = aInstance * vec4(aPosition, 1.0);
            vWorldPosition = world.xyz;
            vInstance = gl_InstanceID;
            gl_Position = uViewProjection * world;
        }
        """;

    public const string LitFragment = """
        #version 330
        in vec2 vUv;
        in vec3 vNormal;
        uniform sampler2D _MainTex;
        uniform vec4 _Color;
        uniform vec4 _MainLightDirection;
        uniform vec4 _MainLightColor;
        out vec4 fragColor;
        void main()
        {
            vec3 n = normalize(vNormal);
            float diffuse = max(dot(n, normalize(_MainLightDirection.xyz)), 0.0);
            vec3 light = vec3(0.2) + diffuse * _MainLightColor.rgb;
            vec4 albedo = texture(_MainTex, vUv) * _Color;
            fragColor = vec4(albedo.rgb * light, albedo.a);
        }
        """;

    public const string UnlitFragment = """
        #version 330
        in vec2 vUv;
        uniform sampler2D _MainTex;
        uniform vec4 _Color;
        out vec4 fragColor;
        void main()
        {
            fragColor = texture(_MainTex, vUv) * _Color;
        }
        """;

    public const string DepthFragment = """
        #version 330
        out vec4 fragColor;
        void main()
        {
            fragColor = vec4(gl_FragCoord.z);
        }
        """;

    public const string FullScreenVertex = """
        #version 330
        out vec2 vUv;
        void main()
        {
            vec2 corner = vec2((gl_VertexID << 1) & 2, gl_VertexID & 2);
            vUv = corner;
            gl_Position = vec4(corner * 2.0 - 1.0, 0.0, 1.0);
        }
        """;

    public static (string Vertex, string Fragment)? ForProgram(string program) => program switch
    {
        ShaderPrograms.Lit => (SceneVertex, LitFragment),
        ShaderPrograms.Unlit => (SceneVertex, UnlitFragment),
        ShaderPrograms.DepthOnly => (SceneVertex, DepthFragment),
        ShaderPrograms.Blit => (FullScreenVertex, UnlitFragment),
        _ => null,
    };
}
