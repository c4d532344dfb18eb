#version 330
// Blur pass 1: nine Gaussian taps down the image. Taps lie _BlurRadius + 10 * _Offset texels apart
// (the blur and focus effects set the radius, depth of field the offset).
in vec2 vUv;
uniform sampler2D _MainTex;
uniform vec4 _MainTex_TexelSize;
uniform float _BlurRadius;
uniform float _Offset;
out vec4 fragColor;

const float weights[5] = float[](0.2270270270, 0.1945945946, 0.1216216216, 0.0540540541, 0.0162162162);

void main()
{
    vec2 stride = vec2(0.0, _MainTex_TexelSize.y) * (_BlurRadius + 10.0 * _Offset);
    vec4 sum = texture(_MainTex, vUv) * weights[0];
    for (int i = 1; i < 5; i++)
        sum += (texture(_MainTex, vUv + stride * float(i)) + texture(_MainTex, vUv - stride * float(i))) * weights[i];
    fragColor = sum;
}
