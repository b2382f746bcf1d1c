// Edges of the normals-and-depth picture "_DepthMap": where a neighbour "_SampleRange" pixels away turns by more than
// "_NormalDiffThreshold" or lies deeper by more than "_DepthDiffThreshold" (both scaled so that 1 is a firm edge), the
// pixel takes "_OutlineColor" with the edge's strength as alpha; elsewhere it is clear.
#pragma name KX/Effect/Outline-DepthNormalsBased
#pragma zwrite off
#pragma ztest always
#pragma cull off
#include "PostCommon.glsl"

uniform sampler2D _DepthMap;
uniform vec4 _OutlineColor = vec4(0.0, 0.0, 0.0, 1.0);
uniform float _SampleRange = 0.5;
uniform float _NormalDiffThreshold = 1.0;
uniform float _DepthDiffThreshold = 1.0;

#ifdef FRAGMENT
float EdgeTo(vec4 centre, vec2 uv)
{
    vec4 other = texture(_DepthMap, uv);
    // A clear pixel (the sky) has depth 1.
    vec3 n0 = centre.rgb * 2.0 - 1.0;
    vec3 n1 = other.rgb * 2.0 - 1.0;
    float normalEdge = (1.0 - dot(n0, n1)) * 4.0 / max(_NormalDiffThreshold, 1e-3);
    float depthEdge = abs(other.a - centre.a) / max(centre.a, 1e-3) * 8.0 / max(_DepthDiffThreshold, 1e-3);
    return max(normalEdge, depthEdge);
}

void main()
{
    vec2 t = TexelSize(_DepthMap) * max(_SampleRange * 2.0, 0.5);
    vec4 c = texture(_DepthMap, v_Uv);
    float e = EdgeTo(c, v_Uv + vec2(t.x, 0.0));
    e = max(e, EdgeTo(c, v_Uv - vec2(t.x, 0.0)));
    e = max(e, EdgeTo(c, v_Uv + vec2(0.0, t.y)));
    e = max(e, EdgeTo(c, v_Uv - vec2(0.0, t.y)));
    float a = smoothstep(0.5, 1.0, e) * _OutlineColor.a;
    o_Color = vec4(_OutlineColor.rgb, a);
}
#endif
