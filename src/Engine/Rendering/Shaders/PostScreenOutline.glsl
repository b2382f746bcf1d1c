// Outlines where the brightness of the picture changes sharply (a Sobel test on neighbours "reslution" pixels away).
#pragma name Hidden/PostProcessing/ScreenOutline
#pragma keywords WHOLE_TEXELS
#pragma zwrite off
#pragma ztest always
#pragma cull off
#define POST_VERTEX_VALUES
#include "PostCommon.glsl"

uniform vec4 _OutlineColor = vec4(0.0, 0.0, 0.0, 1.0);
// (reslution, threshold, offset, 0)
uniform vec4 _Outline_Params = vec4(1.0, 0.1, 0.1, 0.0);

// What depends on the settings and the picture's size alone, worked out by the vertex stage with the same arithmetic
// and handed on unchanged: the step to the neighbours, the last texel, and where the outline is whole.
#ifdef VERTEX
#define OUTLINE_VALUE flat out
#else
#define OUTLINE_VALUE flat in
#endif
#ifdef WHOLE_TEXELS
OUTLINE_VALUE ivec2 v_Step;
OUTLINE_VALUE ivec2 v_LastTexel;
#endif
OUTLINE_VALUE float v_EdgeEnd;

#ifdef VERTEX
void PostVertexValues()
{
#ifdef WHOLE_TEXELS
    v_Step = ivec2(max(_Outline_Params.x, 0.0)) * ivec2(1, 0);
    v_LastTexel = textureSize(_MainTex, 0) - 1;
#endif
    v_EdgeEnd = _Outline_Params.y + max(_Outline_Params.z, 1e-3);
}
#endif

#ifdef FRAGMENT
#ifdef WHOLE_TEXELS
// Neighbours a whole number of texels away sit on texel centres, where a filtered read gives the texel itself: each
// is read alone, clamped to the edge as the filter would be.
float L(ivec2 texel)
{
    return Luma(texelFetch(_MainTex, clamp(texel, ivec2(0), v_LastTexel), 0).rgb);
}
#else
float L(vec2 uv)
{
    return Luma(texture(_MainTex, uv).rgb);
}
#endif

void main()
{
#ifdef WHOLE_TEXELS
    ivec2 t = v_Step;
    ivec2 u = t.yx;
    ivec2 p = ivec2(gl_FragCoord.xy);
    float tl = L(p - t + u), tc = L(p + u), tr = L(p + t + u);
    float ml = L(p - t), mr = L(p + t);
    float bl = L(p - t - u), bc = L(p - u), br = L(p + t - u);
    vec3 c = texelFetch(_MainTex, p, 0).rgb;
#else
    vec2 t = TexelSize(_MainTex) * max(_Outline_Params.x, 0.0);
    float tl = L(v_Uv + t * vec2(-1.0, 1.0)), tc = L(v_Uv + t * vec2(0.0, 1.0)), tr = L(v_Uv + t * vec2(1.0, 1.0));
    float ml = L(v_Uv + t * vec2(-1.0, 0.0)), mr = L(v_Uv + t * vec2(1.0, 0.0));
    float bl = L(v_Uv + t * vec2(-1.0, -1.0)), bc = L(v_Uv + t * vec2(0.0, -1.0)), br = L(v_Uv + t * vec2(1.0, -1.0));
    vec3 c = texture(_MainTex, v_Uv).rgb;
#endif
    float gx = (tr + 2.0 * mr + br) - (tl + 2.0 * ml + bl);
    float gy = (tl + 2.0 * tc + tr) - (bl + 2.0 * bc + br);
    float edge = sqrt(gx * gx + gy * gy);
    float a = smoothstep(_Outline_Params.y, v_EdgeEnd, edge) * _OutlineColor.a;
    o_Color = vec4(mix(c, _OutlineColor.rgb, a), 1.0);
}
#endif
