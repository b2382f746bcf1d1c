// Interface geometry whose every texel and vertex is opaque: the same picture as the default, written without
// blending, as alpha blending of a fully opaque fragment gives that fragment.
#pragma name UI/Opaque
#pragma blend off
#pragma zwrite off
#pragma ztest always
#pragma cull off

#include "UIVertex.glsl"
uniform sampler2D _MainTex;
uniform vec4 _Color = vec4(1.0);

#ifdef FRAGMENT
out vec4 o_Color;

void main()
{
    o_Color = texture(_MainTex, v_Uv) * v_Color * _Color;
}
#endif
