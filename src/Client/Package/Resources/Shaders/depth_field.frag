#version 330
// Depth of field: mixes the sharp image toward the blurred one (_BlurTex) by how far the depth lies from
// the focal distance (_DepthFar), scaled by the aperture.
in vec2 vUv;
uniform sampler2D _MainTex;
uniform sampler2D _BlurTex;
uniform sampler2D _CameraDepthTexture;
uniform vec4 _ProjectionParams;
uniform float _DepthFar;
uniform float _DepthAperture;
out vec4 fragColor;

float eyeDepth(float depth)
{
    float near = _ProjectionParams.y;
    float far = _ProjectionParams.z;
    float z = depth * 2.0 - 1.0;
    return 2.0 * near * far / (far + near - z * (far - near));
}

void main()
{
    vec3 sharp = texture(_MainTex, vUv).rgb;
    vec3 blurred = texture(_BlurTex, vUv).rgb;
    float eye = eyeDepth(texture(_CameraDepthTexture, vUv).r);
    float amount = clamp(abs(eye - _DepthFar) / max(_DepthFar, 0.001) * _DepthAperture, 0.0, 1.0);
    fragColor = vec4(mix(sharp, blurred, amount), 1.0);
}
