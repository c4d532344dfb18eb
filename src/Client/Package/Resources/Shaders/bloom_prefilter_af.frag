#version 330
// Bloom pass 1: the prefilter on the median of five taps, so single bright pixels do not flicker. The taps
// are filtered by hand from texels fetched once: a software rasteriser pays more for five filtered reads.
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

#define AT(x, y) texelFetch(_MainTex, clamp(t + ivec2(x, y), ivec2(0), last), 0).rgb

void main()
{
    vec2 p = (vUv + _MainTex_TexelSize.xy * _PrefilterOffs) * _MainTex_TexelSize.zw - 0.5;
    ivec2 last = ivec2(_MainTex_TexelSize.zw) - 1;
    vec2 f = fract(p);
    ivec2 t = ivec2(floor(p));
    // The five taps share their fraction, so twelve texels make them all.
    vec3 a0 = AT(0, 0), a1 = AT(1, 0), b0 = AT(0, 1), b1 = AT(1, 1);
    vec3 row0 = mix(a0, a1, f.x), row1 = mix(b0, b1, f.x);
    vec3 left = mix(mix(AT(-1, 0), a0, f.x), mix(AT(-1, 1), b0, f.x), f.y);
    vec3 right = mix(mix(a1, AT(2, 0), f.x), mix(b1, AT(2, 1), f.x), f.y);
    vec3 down = mix(mix(AT(0, -1), AT(1, -1), f.x), row0, f.y);
    vec3 up = mix(row1, mix(AT(0, 2), AT(1, 2), f.x), f.y);
    vec3 m = median3(median3(mix(row0, row1, f.y), left, right), down, up);
    fragColor = vec4(aboveKnee(m), 1.0);
}
