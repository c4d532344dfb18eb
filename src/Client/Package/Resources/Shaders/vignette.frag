#version 330
// Vignette: darkens toward the corners, from _VignetteRadius (0 the centre, 1 a corner) outwards.
in vec2 vUv;
uniform sampler2D _MainTex;
uniform float _VignetteStrength;
uniform float _VignetteRadius;
out vec4 fragColor;

void main()
{
    vec4 c = texture(_MainTex, vUv);
    float r = length(vUv - 0.5) * 1.41421356;
    float keep = 1.0 - _VignetteStrength * smoothstep(_VignetteRadius, 1.0, r);
    fragColor = vec4(c.rgb * keep, c.a);
}
