// A separable Gaussian blur: pass 0 across, pass 1 up, "sampleCount" taps "blurSize" pixels apart.
#pragma name Hidden/PostProcessing/GaussianBlur
#pragma zwrite off
#pragma ztest always
#pragma cull off
#include "PostCommon.glsl"

// (blurSize, sampleCount, stdDeviation, 0)
uniform vec4 _Blur_Params = vec4(1.0, 9.0, 3.0, 0.0);

#ifdef FRAGMENT
void main()
{
#if PASS == 0
    vec2 axis = vec2(1.0, 0.0);
#else
    vec2 axis = vec2(0.0, 1.0);
#endif
    vec2 step = TexelSize(_MainTex) * _Blur_Params.x * axis;
    int n = clamp(int(_Blur_Params.y), 1, 32);
    float sigma = max(_Blur_Params.z, 0.1);
    vec3 sum = vec3(0.0);
    float total = 0.0;
    for (int i = 0; i < n; i++)
    {
        float k = float(i) - float(n - 1) * 0.5;
        float w = exp(-(k * k) / (2.0 * sigma * sigma));
        sum += texture(_MainTex, v_Uv + step * k).rgb * w;
        total += w;
    }
    o_Color = vec4(sum / total, 1.0);
}
#endif
