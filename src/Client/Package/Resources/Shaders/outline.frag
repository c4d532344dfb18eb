#version 330
// Outline: an edge filter on brightness draws _OutlineColor where the image changes sharply.
in vec2 vUv;
uniform sampler2D _MainTex;
uniform vec4 _MainTex_TexelSize;
uniform vec4 _OutlineColor;
uniform float _OutlineWidth;
out vec4 fragColor;

float brightness(vec2 uv)
{
    return dot(texture(_MainTex, uv).rgb, vec3(0.299, 0.587, 0.114));
}

void main()
{
    vec2 t = _MainTex_TexelSize.xy * max(_OutlineWidth, 1.0);
    float tl = brightness(vUv + vec2(-t.x, t.y)), tc = brightness(vUv + vec2(0.0, t.y)), tr = brightness(vUv + t);
    float ml = brightness(vUv - vec2(t.x, 0.0)), mr = brightness(vUv + vec2(t.x, 0.0));
    float bl = brightness(vUv - t), bc = brightness(vUv - vec2(0.0, t.y)), br = brightness(vUv + vec2(t.x, -t.y));
    float gx = (tr + 2.0 * mr + br) - (tl + 2.0 * ml + bl);
    float gy = (tl + 2.0 * tc + tr) - (bl + 2.0 * bc + br);
    float edge = clamp(length(vec2(gx, gy)), 0.0, 1.0);
    vec3 c = texture(_MainTex, vUv).rgb;
    fragColor = vec4(mix(c, _OutlineColor.rgb, edge * _OutlineColor.a), 1.0);
}
