#version 330
// Bloom pass 0: keeps what lies above the soft threshold.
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

void main()
{
    vec2 uv = vUv + _MainTex_TexelSize.xy * _PrefilterOffs;
    fragColor = vec4(aboveKnee(texture(_MainTex, uv).rgb), 1.0);
}
