// Interface geometry over one opaque colour of its picture, with opaque vertices: neither texel read nor blend.
#pragma name UI/SolidOpaque
#pragma blend off
#pragma zwrite off
#pragma ztest always
#pragma cull off

#include "UIVertex.glsl"
uniform vec4 _Color = vec4(1.0);

#ifdef FRAGMENT
out vec4 o_Color;

void main()
{
    o_Color = v_Color * _Color;
}
#endif
