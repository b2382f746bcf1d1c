// Lays the outline texture that the screen-space outline publishes ("_OutlineTex") over the picture.
#pragma name Hidden/PostProcessing/OutlineBlend
#pragma zwrite off
#pragma ztest always
#pragma cull off
#include "PostCommon.glsl"

uniform sampler2D _OutlineTex;

#ifdef FRAGMENT
void main()
{
    vec3 c = texture(_MainTex, v_Uv).rgb;
    vec4 o = texture(_OutlineTex, v_Uv);
    o_Color = vec4(mix(c, o.rgb, o.a), 1.0);
}
#endif
