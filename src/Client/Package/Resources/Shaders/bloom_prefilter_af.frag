#version 330
// Bloom pass 1: the prefilter on the median of five taps, so single bright pixels do not flicker.
in vec2 vUv;
uniform sampler2D _MainTex;
uniform vec4 _MainTex_TexelSize;
uniform float _Threshold;
uniform vec4 _Curve;
uniform float _PrefilterOffs;
out vec4 fragColor;

vec3 aboveKnee(vec3 c)
{
    float brightness = max(c.r, max(c.g, c.b));
    float soft = clamp(brightness - _Curve.x, 0.0, _Curve.y);
    soft = _Curve.z * soft * soft;
    return c * max(soft, brightness - _Threshold) / max(brightness, 1e-5);
}

vec3 median3(vec3 a, vec3 b, vec3 c)
{
    return a + b + c - min(min(a, b), c) - max(max(a, b), c);
}

void main()
{
    vec2 uv = vUv + _MainTex_TexelSize.xy * _PrefilterOffs;
    vec2 dx = vec2(_MainTex_TexelSize.x, 0.0);
    vec2 dy = vec2(0.0, _MainTex_TexelSize.y);
    vec3 centre = texture(_MainTex, uv).rgb;
    vec3 m = median3(median3(centre, texture(_MainTex, uv - dx).rgb, texture(_MainTex, uv + dx).rgb),
                     texture(_MainTex, uv - dy).rgb, texture(_MainTex, uv + dy).rgb);
    fragColor = vec4(aboveKnee(m), 1.0);
}
