// Bloom: pass 0 keeps what is brighter than the threshold (with a soft knee) at half size, pass 1 halves an image
// again, pass 2 spreads a smaller image back up with a tent filter and adds the image of that size from the way down.
#pragma name Hidden/PostProcessing/Bloom
#pragma zwrite off
#pragma ztest always
#pragma cull off
#include "PostCommon.glsl"

uniform sampler2D _BloomTex;
// (threshold, threshold - knee, 2 knee, 0.25 / knee)
uniform vec4 _Threshold = vec4(0.8, 0.4, 0.8, 0.625);

#ifdef FRAGMENT
vec3 Box4(sampler2D tex, vec2 uv)
{
    vec2 t = TexelSize(tex);
    vec3 s = texture(tex, uv + t * vec2(-0.5, -0.5)).rgb;
    s += texture(tex, uv + t * vec2(0.5, -0.5)).rgb;
    s += texture(tex, uv + t * vec2(-0.5, 0.5)).rgb;
    s += texture(tex, uv + t * vec2(0.5, 0.5)).rgb;
    return s * 0.25;
}

void main()
{
#if PASS == 0
    vec3 c = Box4(_MainTex, v_Uv);
    float br = max(c.r, max(c.g, c.b));
    float rq = clamp(br - _Threshold.y, 0.0, _Threshold.z);
    rq = _Threshold.w * rq * rq;
    c *= max(rq, br - _Threshold.x) / max(br, 1e-4);
    o_Color = vec4(c, 1.0);
#elif PASS == 1
    o_Color = vec4(Box4(_MainTex, v_Uv), 1.0);
#else
    vec2 t = TexelSize(_MainTex);
    vec3 s = texture(_MainTex, v_Uv + t * vec2(-1.0, -1.0)).rgb;
    s += texture(_MainTex, v_Uv + t * vec2(0.0, -1.0)).rgb * 2.0;
    s += texture(_MainTex, v_Uv + t * vec2(1.0, -1.0)).rgb;
    s += texture(_MainTex, v_Uv + t * vec2(-1.0, 0.0)).rgb * 2.0;
    s += texture(_MainTex, v_Uv).rgb * 4.0;
    s += texture(_MainTex, v_Uv + t * vec2(1.0, 0.0)).rgb * 2.0;
    s += texture(_MainTex, v_Uv + t * vec2(-1.0, 1.0)).rgb;
    s += texture(_MainTex, v_Uv + t * vec2(0.0, 1.0)).rgb * 2.0;
    s += texture(_MainTex, v_Uv + t * vec2(1.0, 1.0)).rgb;
    o_Color = vec4(s / 16.0 + texture(_BloomTex, v_Uv).rgb, 1.0);
#endif
}
#endif
