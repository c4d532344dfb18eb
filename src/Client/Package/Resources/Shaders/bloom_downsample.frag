#version 330
// Bloom pass 4: halving by a box of four texels.
in vec2 vUv;
uniform sampler2D _MainTex;
uniform vec4 _MainTex_TexelSize;
out vec4 fragColor;

void main()
{
    vec4 d = _MainTex_TexelSize.xyxy * vec4(-0.5, -0.5, 0.5, 0.5);
    vec3 sum = texture(_MainTex, vUv + d.xy).rgb + texture(_MainTex, vUv + d.zy).rgb
             + texture(_MainTex, vUv + d.xw).rgb + texture(_MainTex, vUv + d.zw).rgb;
    fragColor = vec4(sum * 0.25, 1.0);
}
