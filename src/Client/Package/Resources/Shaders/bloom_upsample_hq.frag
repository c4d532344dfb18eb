#version 330
// Bloom pass 6: the level below, spread by a nine-tap tent, added to this level (_BaseTex).
// The targets are point-filtered, so the taps interpolate by hand.
in vec2 vUv;
uniform sampler2D _MainTex;
uniform vec4 _MainTex_TexelSize;
uniform sampler2D _BaseTex;
uniform float _SampleScale;
out vec4 fragColor;

vec3 tapAt(vec2 uv)
{
    vec2 p = uv * _MainTex_TexelSize.zw - 0.5;
    vec2 f = fract(p);
    vec2 base = (floor(p) + 0.5) * _MainTex_TexelSize.xy;
    vec3 a = texture(_MainTex, base).rgb;
    vec3 b = texture(_MainTex, base + vec2(_MainTex_TexelSize.x, 0.0)).rgb;
    vec3 c = texture(_MainTex, base + vec2(0.0, _MainTex_TexelSize.y)).rgb;
    vec3 e = texture(_MainTex, base + _MainTex_TexelSize.xy).rgb;
    return mix(mix(a, b, f.x), mix(c, e, f.x), f.y);
}

void main()
{
    vec4 d = _MainTex_TexelSize.xyxy * vec4(1.0, 1.0, -1.0, 0.0) * _SampleScale;
    vec3 s = tapAt(vUv - d.xy) + tapAt(vUv - d.wy) * 2.0 + tapAt(vUv - d.zy)
           + tapAt(vUv + d.zw) * 2.0 + tapAt(vUv) * 4.0 + tapAt(vUv + d.xw) * 2.0
           + tapAt(vUv + d.zy) + tapAt(vUv + d.wy) * 2.0 + tapAt(vUv + d.xy);
    fragColor = vec4(texture(_BaseTex, vUv).rgb + s / 16.0, 1.0);
}
