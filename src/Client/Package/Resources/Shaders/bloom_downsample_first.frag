#version 330
// Bloom passes 2 and 3: the first halving, a box of four texels weighted down where bright.
in vec2 vUv;
uniform sampler2D _MainTex;
uniform vec4 _MainTex_TexelSize;
out vec4 fragColor;

float weight(vec3 c)
{
    return 1.0 / (1.0 + max(c.r, max(c.g, c.b)));
}

void main()
{
    vec4 d = _MainTex_TexelSize.xyxy * vec4(-0.5, -0.5, 0.5, 0.5);
    vec3 a = texture(_MainTex, vUv + d.xy).rgb;
    vec3 b = texture(_MainTex, vUv + d.zy).rgb;
    vec3 c = texture(_MainTex, vUv + d.xw).rgb;
    vec3 e = texture(_MainTex, vUv + d.zw).rgb;
    float wa = weight(a), wb = weight(b), wc = weight(c), we = weight(e);
    fragColor = vec4((a * wa + b * wb + c * wc + e * we) / (wa + wb + wc + we), 1.0);
}
